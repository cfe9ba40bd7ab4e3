/*
 * Checks the pop-ups that PopUp builds: their button texts, what a press runs, how long they live
 * and when a toast takes their place. The constructor loads Home first, because on the map a plain
 * message gives no pop-up object. Buttons are pressed by invoking OnClick, and the tests then run
 * a frame before they look whether the pop-up is gone.
 */
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Shell;

public sealed class PopUpTests : IDisposable
{
    readonly ShellFixture app = new();

    public PopUpTests()
    {
        SceneLoader.LoadScene(TolvenaScenes.Home);
        app.Run.Frame();
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void A_message_shows_OK_when_no_text_is_given_and_a_given_text_as_it_stands()
    {
        var plain = PopUp.GeneratePopUp("Saved")!;
        var named = PopUp.GeneratePopUp("Saved", "_retry")!;
        Assert.Equal("OK", plain.PositiveButtonText!.Value);
        Assert.Equal("_retry", named.PositiveButtonText!.Value);
        Assert.False(plain.NegativeButton!.SceneObject.ActiveSelf);
        Assert.False(plain.Close!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_buttons_run_their_action_once_and_close_only_dismisses()
    {
        var runs = 0;
        // An empty button text is accepted like a missing one, and the close button appears
        // because it is asked for here.
        var popUp = PopUp.GeneratePopUp("Saved", "", () => runs++, enableCloseButton: true)!;
        Assert.True(popUp.Close!.SceneObject.ActiveSelf);
        popUp.Close.OnClick.Invoke();
        app.Run.Frame();
        Assert.Equal(0, runs);
        Assert.False(popUp.Exists());

        popUp = PopUp.GeneratePopUp("Saved", "", () => runs++)!;
        popUp.PositiveButton!.OnClick.Invoke();
        // Both presses come before the next frame, as a quick double tap would, and the action may
        // still run only once.
        popUp.BackgroundButton!.OnClick.Invoke();
        app.Run.Frame();
        Assert.Equal(1, runs);
        Assert.False(popUp.Exists());
    }

    [Fact]
    public void On_the_map_a_message_becomes_a_toast_and_its_action_never_runs()
    {
        SceneLoader.LoadScene(TolvenaScenes.Map);
        var ran = false;
        // A toast has no buttons, so GeneratePopUp returns null and drops the action; callers have
        // to allow for the null. A question needs an answer and therefore still opens as a pop-up
        // on the map, as the last assertion shows.
        Assert.Null(PopUp.GeneratePopUp("No connection", "", () => ran = true));
        Assert.Equal(["No connection"], app.Toasts);
        Assert.False(ran);
        Assert.NotNull(PopUp.GenerateQuestionPopUp("Leave?", null, null));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_question_can_be_dismissed_outside_only_without_a_no_action(bool withNo)
    {
        var answers = new List<string>();
        var popUp = PopUp.GenerateQuestionPopUp("Delete?", () => answers.Add("yes"), withNo ? () => answers.Add("no") : null);
        // With a "no" action the background is locked, so the user has to choose and the action
        // cannot be skipped. Without one, pressing No runs nothing and must not throw.
        Assert.Equal(!withNo, popUp.BackgroundButton!.Interactable);
        Assert.Equal(["Yes", "No"], [popUp.PositiveButtonText!.Value, popUp.NegativeButtonText!.Value]);
        popUp.NegativeButton!.OnClick.Invoke();
        Assert.Equal(withNo ? ["no"] : [], answers);
    }

    [Fact]
    public void Pop_ups_go_with_their_screen_unless_kept()
    {
        var passing = PopUp.GeneratePopUp("Gone")!;
        var kept = PopUp.GeneratePopUp("Stays", dontDestroyOnLoad: true)!;
        SceneLoader.LoadScene(TolvenaScenes.Store);
        // The old screen's objects go while these frames run. The pop-up made with
        // dontDestroyOnLoad has to outlive the change.
        app.Run.Frames(2);
        Assert.False(passing.Exists());
        Assert.True(kept.Exists());
    }

    [Fact]
    public void Colours_change_only_where_given()
    {
        var popUp = PopUp.GenerateQuestionPopUp("Sign in?", null, null);
        // Read before the change, because the call below gives only the two positive colours and
        // the negative label must keep the one it had.
        var negativeLabel = popUp.NegativeButtonText!.Color;
        popUp.ChangeButtonColors(Color.FromBytes(30, 160, 90), Color.White);
        Assert.Equal(Color.FromBytes(30, 160, 90), popUp.PositiveButton!.Colors.Normal);
        Assert.Equal(Color.White, popUp.PositiveButtonText!.Color);
        Assert.Equal(negativeLabel, popUp.NegativeButtonText.Color);
    }
}
