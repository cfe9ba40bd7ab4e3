using Tolvena.App.Core;
using Tolvena.Engine.UI;

namespace Tolvena.Journeys.Shell;

public class StartUpJourneys
{
    [Fact]
    public void The_splash_counts_its_steps_then_hands_over_to_Home()
    {
        using var phone = Phone.LaunchApp();
        var shown = new List<string>();
        // What each frame showed, read as it ends.
        void Record()
        {
            var loader = SceneObject.FindObjects<AppInitializer>().FirstOrDefault()?.LoaderScreenText;
            if (loader is { Value.Length: > 0 } && (shown.Count == 0 || shown[^1] != loader.Value))
                shown.Add(loader.Value);
        }
        phone.Host.Engine.FrameEnded += Record;
        phone.Until(() => shown.Count >= 2, "the second step").Shot("splash");
        phone.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Home, "Home");
        phone.Host.Engine.FrameEnded -= Record;
        phone.OnScreen(TolvenaScenes.Home).Shot("home");

        Assert.Equal(AppInitializer.StepTexts, shown);
        Assert.Equal([TolvenaScenes.Splash], SceneLoader.sceneHistory);
        Assert.False(NavBarController.Instance!.IsShown);
    }
}
