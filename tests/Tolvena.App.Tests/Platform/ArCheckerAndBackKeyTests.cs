/*
 * Covers two platform features: the check for native AR support and the back key. The AR tests
 * register a FakeArSupport, start a check and run frames while they change the fake's state,
 * because the checker works across frames and keeps its answer in a static. The back key tests
 * post key events and record which button was clicked. Each test gets its own TestEngine and a
 * FakeSystemUi that collects the toasts.
 */
using Tolvena.App.Core;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Platform;

public sealed class ArCheckerAndBackKeyTests : IDisposable
{
    readonly TestEngine test = new();
    readonly FakeSystemUi system = new();

    /// <summary>
    /// Field initialisers run before this body, so the engine is already up when the fake is
    /// registered.
    /// </summary>
    public ArCheckerAndBackKeyTests() => Services.Set<ISystemUi>(system);

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Returns the list before it is filled: answers arrive in it later, and its length shows how
    /// often the callback ran.
    /// </summary>
    List<bool> Check()
    {
        var answers = new List<bool>();
        NativeARCompatibilityChecker.CheckDeviceNativeARCompatibility(answers.Add);
        return answers;
    }

    [Theory]
    [InlineData(ArServiceState.Ready, true)]
    [InlineData(ArServiceState.SessionTracking, true)]
    [InlineData(ArServiceState.Unsupported, false)]
    public void The_first_check_finds_the_answer_and_later_ones_answer_at_once(ArServiceState found, bool supported)
    {
        // The state starts at None and becomes found only when the checker calls
        // CheckAvailability.
        var ar = new FakeArSupport(ArServiceState.None) { AfterCheck = found };
        Services.Set<IArSupport>(ar);
        var first = Check();
        test.Frames(2);
        Assert.Equal([supported], first);
        // The checker works on a scene object of this name, which must be gone once it has
        // answered.
        Assert.False(SceneObject.Find(nameof(NativeARCompatibilityChecker)).Exists());

        // No frame runs here, so the answer has to come from the stored result; the count of 1
        // confirms that the service was not asked again.
        Assert.Equal([supported], Check());
        Assert.Equal(1, ar.Checks);
        Assert.Equal(supported, NativeARCompatibilityChecker.isSupported);
    }

    [Theory]
    [InlineData(ArServiceState.Ready, true)]
    [InlineData(ArServiceState.NeedsInstall, false)]
    public void A_service_that_needs_installing_asks_for_it_and_the_state_afterwards_decides(ArServiceState afterInstall, bool supported)
    {
        var ar = new FakeArSupport(ArServiceState.NeedsInstall);
        Services.Set<IArSupport>(ar);
        var answers = Check();
        test.Frames(3);
        Assert.Empty(answers);
        // Null means not known yet, which is different from false.
        Assert.Null(NativeARCompatibilityChecker.isSupported);
        Assert.Equal(["Please install ARCore Apk from Google Play for having good experience"], system.Toasts);

        // The state is set before the install task completes, because the checker reads it again
        // once the task is done.
        ar.State = afterInstall;
        ar.Install!.SetResult();
        test.Frames(2);
        Assert.Equal([supported], answers);
    }

    [Fact]
    public void A_service_being_installed_is_waited_for()
    {
        var ar = new FakeArSupport(ArServiceState.Installing);
        Services.Set<IArSupport>(ar);
        var answers = Check();
        test.Frames(3);
        Assert.Empty(answers);
        Assert.Single(system.Toasts);
        Assert.Contains("for having  good experience", system.Toasts[0]);
        // No install task is involved here: changing the state is enough for the waiting checker
        // to notice in the next frames.
        ar.State = ArServiceState.Ready;
        test.Frames(2);
        Assert.Equal([true], answers);
    }

    static Button BackButton(List<string> clicks, string name)
    {
        var o = new SceneObject(name);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        o.AddComponent<NativeBackButton>();
        return button;
    }

    /// <summary>
    /// Press and release each get a frame, so that the next call counts as a new press.
    /// </summary>
    void PressBack()
    {
        Input.Post(new KeyEvent(Key.Escape, true));
        test.Frame();
        Input.Post(new KeyEvent(Key.Escape, false));
        test.Frame();
    }

    [Fact]
    public void The_back_key_clicks_only_the_latest_back_button_and_then_the_one_beneath()
    {
        var clicks = new List<string>();
        BackButton(clicks, "screen");
        var page = BackButton(clicks, "page");
        test.Frame();

        PressBack();
        Assert.Equal(["page"], clicks);
        // A deactivated button gives way to the one beneath it. Activating it again below puts it
        // back on top.
        page.SceneObject.SetActive(false);
        PressBack();
        Assert.Equal(["page", "screen"], clicks);
        page.SceneObject.SetActive(true);
        PressBack();
        Assert.Equal(["page", "screen", "page"], clicks);
    }
}
