/*
 * Drives the model-making screen through a launched phone: signing up, writing a prompt, waiting
 * for modeling and texturing, saving, viewing in AR, going on after a relaunch, and being held at
 * the store when signed out. The helpers take the phone, move it one stage on and return it, so a
 * journey chains them as SignUp, a tap on Home, OpenMavik, Generate and UntilResult. What the app
 * did is read from static state: the controller's Instance, the task's keys in Preferences and the
 * current scene. Each test launches and disposes its own phone.
 */
using System.Text.RegularExpressions;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Screens;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.Mavik;

/// <summary>Mavik used as a new user would: from a sentence to a textured model of one's own, seen in AR.</summary>
public class MavikJourneys
{
    /// <summary>
    /// Looked up afresh at each use, because a restart of the screen puts a new controller in
    /// Instance and a kept reference would then describe the old one.
    /// </summary>
    static MavikAIController Screen => MavikAIController.Instance!;

    /// <summary>Makes an account through the Profile screen and comes back Home signed in.</summary>
    internal static Phone SignUp(Phone phone, string name, string email)
    {
        // Must start on Home. It ends on the Profile scene with the profile page active, so
        // callers tap Home themselves before they go on.
        phone.OnScreen(TolvenaScenes.Home).Tap("Profile").OnScreen(TolvenaScenes.Profile);
        phone.Tap("Sign Up").Frames(10);
        phone.Tap("Full name").Type(name).Press(Key.Tab).Type(email).Press(Key.Tab).Type("a long secret 7").Press(Key.Enter);
        var page = ProfileUIController.Instance!;
        phone.Until(() => page.ActivateAccount!.ActiveSelf, "the code page");
        string? code = null;
        // The code is read from the system banner: the first run of 4 to 8 digits standing alone.
        // While there is no banner the search runs on an empty text, the match's value is empty
        // and the wait goes on; the assignment inside the condition keeps the value that ended it.
        phone.Until(() => (code = Regex.Match(phone.SystemLayer.Banner ?? "", @"\b\d{4,8}\b").Value) is { Length: > 0 }, "the mailed code");
        phone.Tap("Verification code").Type(code!).Press(Key.Enter);
        phone.Until(() => page.ProfilePage!.ActiveSelf, "the profile page").Frames(10);
        return phone;
    }

    static Phone OpenMavik(Phone phone)
    {
        // Needs a signed-in user. Signed out, the tap on Mavik leaves the Store scene in place and
        // the second wait would not be met.
        phone.Tap("Store").OnScreen(TolvenaScenes.Store);
        phone.Tap("Mavik").OnScreen(TolvenaScenes.Mavik);
        return phone;
    }

    /// <summary>
    /// All three conditions must hold together, for up to 60 seconds, since the pages and the model
    /// change at different moments. Start it only after the processing page has been seen.
    /// </summary>
    static Phone UntilResult(Phone phone, string what) =>
        phone.Until(() => !Screen.ProcessingPage!.ActiveSelf && Screen.ResultPage!.ActiveSelf && Screen.ShownModel.Exists(), what, 60).Frames(40);

    static Phone Generate(Phone phone, string prompt)
    {
        // The prompt is typed in two parts to catch the button on both sides of its minimum: after
        // "a g" it is still off, after the whole sentence it is on. The prompt therefore needs
        // more than three characters, and the slice throws on fewer than three.
        phone.Tap("A red robot with big round eyes").Type(prompt[..3]).Frames(2);
        Assert.False(Screen.GenerateButton!.Interactable);
        phone.Type(prompt[3..]).Frames(2);
        Assert.True(Screen.GenerateButton.Interactable);
        // The counter shows the typed length before the limit, so "a green owl with orange wings"
        // must begin it with 29.
        Assert.Equal($"{prompt.Length}/{MavikLayout.PromptLimit}", Screen.LimitText!.Value);
        return phone;
    }

    [Fact]
    public void A_sentence_becomes_a_textured_model_that_is_saved_and_opens_in_AR()
    {
        using var phone = Phone.LaunchApp();
        SignUp(phone, "Mira Kovac", "mira.kovac@example.org");
        phone.Tap("Home").OnScreen(TolvenaScenes.Home);
        OpenMavik(phone);
        Generate(phone, "a green owl with orange wings");
        phone.Tap("Cartoon").Tap("On").Frames(10).Shot("mavik-prompt");
        Assert.Equal(("cartoon", "on"), (Screen.artStyle, Screen.symmetry));

        phone.Tap("Generate");
        phone.Until(() => Screen.ProcessingPage!.ActiveSelf, "the processing page");
        // The stage is kept in Preferences, where it outlives the running app; it must change from
        // modeling to texturing as the task moves on.
        Assert.Equal(MavikAIController.Modeling, Preferences.GetString(MavikAIController.MAVIK_TASK_STAGE));
        phone.Until(() => Screen.Percentage!.Value is not ("0%" or ""), "some progress", 60).Shot("mavik-modeling");
        UntilResult(phone, "the untextured model").Shot("mavik-untextured");
        var clay = Screen.ShownModel!.GetComponentInChildren<MeshRenderer>()!;
        // The material's name tells the two results apart: the first model wears the clay, and the
        // textured one must not.
        Assert.Equal("Mavik clay", clay.SharedMaterial!.Name);
        Assert.Equal("Apply textures", Screen.NextStepText!.Value);

        phone.Tap("Apply textures");
        // This wait has to come before UntilResult, because the untextured result may still be on
        // show right after the tap and would pass for the textured one.
        phone.Until(() => Screen.ProcessingPage!.ActiveSelf, "texturing");
        Assert.Equal(MavikAIController.Texturing, Preferences.GetString(MavikAIController.MAVIK_TASK_STAGE));
        UntilResult(phone, "the textured model").Shot("mavik-textured");
        Assert.NotEqual("Mavik clay", Screen.ShownModel!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Name);

        // The back key closes the save pop-up as a tap outside it does, and keeps the screen and its model.
        phone.Tap("Save").Frames(20);
        phone.Back().Frames(10);
        Assert.Equal((TolvenaScenes.Mavik, false, true), (SceneLoader.CurrentLoadedScene, Screen.SavePopUp!.ActiveSelf, Screen.ModelRoot!.SceneObject.ActiveSelf));
        phone.Tap("Save").Frames(20);
        phone.Tap("Object name").Type("Owl of the garden").TapObject("Publish").Frames(10).Shot("mavik-save");
        phone.TapObject("Save Model");
        phone.Until(() => Screen.ModelSavedPopUp!.ActiveSelf, "the saved pop-up", 60).Frames(20).Shot("mavik-saved");
        // Taken now, while the result is at hand, to compare later with the id handed to the AR
        // scene.
        var id = Screen.finalResult!.experience!;
        // The stored id is what a later start resumes, so a saved task must leave none behind.
        Assert.False(Preferences.HasKey(MavikAIController.MAVIK_TASK_ID));
        phone.Tap("OK").Frames(10);
        Assert.Equal("View in AR", Screen.NextStepText!.Value);

        // The new experience is among the user's own.
        var own = UserModelsController.CreatePage();
        phone.Until(() => !own.PageLoader!.ActiveSelf && own.CreatedItems.Count > 0, "the user's own models").Frames(30).Shot("mavik-own");
        Assert.NotNull(Tolvena.Engine.UI.UiQuery.FindText("Owl of the garden by Mira Kovac"));
        phone.TapObject("Back").Frames(10);

        phone.Tap("View in AR").OnScreen(TolvenaScenes.ARScene);
        Assert.Equal(id, ApplicationController.MediaIDToBeLoadedInAR);
        var planes = ARController.Instance!.PlaneController;
        phone.Until(() => planes.Indicator.ActiveSelf, "the placement indicator");
        // A tap in the middle of the screen places the creation, which is why the indicator has to
        // be showing first.
        phone.Tap(phone.Size / 2);
        phone.Until(() => SceneObject.FindObjects<ARScene>().Any(s => s.ReadyToShow), "the creation in AR", 60).Frames(30).Shot("mavik-in-ar");
        phone.Back().OnScreen(TolvenaScenes.Mavik).Frames(60).Shot("mavik-back-from-ar");
        Assert.Empty(phone.UnexpectedErrors());
    }

    [Fact]
    public void A_task_goes_on_after_a_restart_and_start_again_forgets_it()
    {
        using var phone = Phone.LaunchApp();
        SignUp(phone, "Tomas Berg", "tomas.berg@example.org");
        phone.Tap("Home").OnScreen(TolvenaScenes.Home);
        OpenMavik(phone);
        Generate(phone, "a blue robot").Tap("Generate");
        phone.Until(() => Screen.ProcessingPage!.ActiveSelf, "the processing page");
        var task = Preferences.GetString(MavikAIController.MAVIK_TASK_ID);
        Assert.NotEmpty(task);

        phone.Relaunch();
        // Home alone is not enough: the Mavik entry turns signed-out users away, so the profile
        // check must have finished too.
        phone.Until(() => ProfileController.ProfileChecked && SceneLoader.CurrentLoadedScene == TolvenaScenes.Home, "the restart", 60).Frames(30);
        OpenMavik(phone);
        // No prompt was entered since the relaunch, so the processing page can only come from the
        // stored task, whose id must be unchanged.
        Assert.True(Screen.ProcessingPage!.ActiveSelf);
        Assert.Equal(task, Preferences.GetString(MavikAIController.MAVIK_TASK_ID));
        UntilResult(phone, "the model of the task begun before the restart").Shot("mavik-after-restart");

        var before = Screen;
        // The old controller would satisfy a plain null check at once, so the wait asks for an
        // instance other than the one held before the tap.
        phone.TapObject("Restart").Until(() => MavikAIController.Instance is { } fresh && fresh != before, "the fresh screen").Frames(10);
        Assert.False(Preferences.HasKey(MavikAIController.MAVIK_TASK_ID));
        Assert.False(Screen.ProcessingPage!.ActiveSelf);
        Assert.False(Screen.ResultPage!.ActiveSelf);
    }

    [Fact]
    public void Signed_out_the_Mavik_entry_asks_to_sign_in()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        phone.Tap("Mavik").Frames(20).Shot("mavik-signed-out");
        Assert.Equal(TolvenaScenes.Store, SceneLoader.CurrentLoadedScene);
        var analytics = File.ReadAllLines(Path.Combine(phone.Folder, "logs", "analytics.jsonl"));
        // Both pieces must stand in one line of the log, so a "false" belonging to another event
        // does not count.
        Assert.Contains(analytics, line => line.Contains("\"Mavik_Click\"", StringComparison.Ordinal) && line.Contains("false", StringComparison.Ordinal));
        phone.Tap("OK").OnScreen(TolvenaScenes.Profile);
    }
}
