/*
 * Walks through the world, scanner and face screens in three languages and gathers each text or
 * tool that is not drawn whole. For each language, the local function Look examines the current
 * screen upright and then on its side, and the journey returns to Home between screens. Findings
 * go into one shared list that is judged only at the end, so a single run reports them all.
 */
using Tolvena.App.Core;
using Tolvena.Engine.UI;
using Tolvena.Journeys.AR;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;
using Xunit.Abstractions;

namespace Tolvena.Journeys.Look;

/// <summary>The screens over the camera in languages of three scripts, upright and on their side, with no text cut.</summary>
public class CameraScreenLanguageJourneys(ITestOutputHelper output)
{
    [Fact]
    public void The_AR_marker_and_face_screens_show_their_texts_whole_in_German_Armenian_and_Chinese()
    {
        using var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "camera,microphone" });
        phone.OnScreen(TolvenaScenes.Home);
        var cut = new List<string>();
        foreach (var language in new[] { AppLanguages.German, AppLanguages.Armenian, AppLanguages.Chinese })
        {
            LanguageController.SelectLanguage(language);
            // Must be called with the phone upright: it turns the phone once for the landscape
            // round and turns it back afterwards, so the next screen starts in portrait again.
            void Look(string screen)
            {
                foreach (var landscape in new[] { false, true })
                {
                    var turn = landscape ? "landscape" : "portrait";
                    if (landscape)
                        phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control);
                    phone.Frames(30).Shot($"camera-{language}-{turn}-{screen}".ToLowerInvariant());
                    cut.AddRange(LanguageWalkJourneys.CutTexts($"{language} {turn} {screen}"));
                    // Every tool of the bar is round, so one drawn wholly is as tall as it is wide.
                    foreach (var tool in SceneObject.Find("Tool Bar") is { ActiveInHierarchy: true } bar ? bar.Transform.Children.Where(t => t.SceneObject.ActiveSelf) : [])
                    {
                        // A tool that cannot be found on screen counts as cut. One pixel is
                        // allowed for rounding: at 48 wide, a height of 47 passes and 40 is
                        // reported.
                        if (UiQuery.Find(tool.SceneObject) is not { } place || place.Height < place.Width - 1)
                            cut.Add($"{language} {turn} {screen}: the tool {tool.SceneObject.Name} is not drawn whole");
                    }
                    if (landscape)
                        phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(30);
                }
            }

            ApplicationController.MediaIDToBeLoadedInAR = "paper-fox";
            SceneLoader.LoadARScene();
            phone.OnScreen(TolvenaScenes.ARScene);
            // Looked at before and after placement, because the scanning messages are gone once
            // the experience stands.
            Look("world-scanning");
            WorldTrackingJourneys.PlaceOnTheFloor(phone, "paper-fox");
            Look("world-placed");
            SceneLoader.LoadScene(TolvenaScenes.Home);
            phone.OnScreen(TolvenaScenes.Home);

            SceneLoader.LoadScene(TolvenaScenes.Scanner);
            phone.OnScreen(TolvenaScenes.Scanner).Frames(30);
            Look("scanner");
            SceneLoader.LoadScene(TolvenaScenes.Home);
            phone.OnScreen(TolvenaScenes.Home);

            ApplicationController.MediaIDToBeLoadedInAR = "party-hat";
            SceneLoader.LoadScene(TolvenaScenes.FaceTracking, enableBlur: true);
            phone.OnScreen(TolvenaScenes.FaceTracking).Frames(30);
            Look("faces");
            SceneLoader.LoadScene(TolvenaScenes.Home);
            phone.OnScreen(TolvenaScenes.Home);
        }
        // Written out before the assertion, which would otherwise end the journey with the full
        // list unseen.
        foreach (var line in cut)
            output.WriteLine(line);
        Assert.Empty(cut);
        Assert.Empty(phone.UnexpectedErrors());
    }
}
