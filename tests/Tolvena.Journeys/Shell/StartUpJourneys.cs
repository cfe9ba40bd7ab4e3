/*
 * Follows a launch from the window's first frame to Home, checking the splash colour in raw pixels
 * and the step texts in the order they appear.
 */
using Tolvena.App.Core;
using Tolvena.Engine.UI;

namespace Tolvena.Journeys.Shell;

public class StartUpJourneys
{
    [Fact]
    public void The_window_shows_the_splash_colour_from_its_first_frame()
    {
        using var phone = Phone.LaunchApp();
        var splash = Tolvena.App.Screens.SplashLayout.Background;
        // Colour parts run from 0 to 1 and are scaled to bytes to match the captured frame: 0.2
        // becomes 51.
        var expected = new[] { splash.R, splash.G, splash.B }.Select(c => (int)MathF.Round(c * 255)).ToArray();
        foreach (var frame in new[] { phone.OpenedFrame, phone.FirstFrame, phone.Host.StepAndCapture() })
        {
            // Every corner, where nothing of the splash's own is drawn.
            var (w, h) = (phone.Host.Device.Width, phone.Host.Device.Height);
            foreach (var (x, y) in new[] { (2, 2), (w - 3, 2), (2, h - 3), (w - 3, h - 3) })
            {
                // Frames hold four bytes a pixel, row after row: at a width of 1080, point (2, 2)
                // starts at byte (2 * 1080 + 2) * 4 = 8648. The fourth byte is not compared.
                var i = (y * w + x) * 4;
                Assert.Equal(expected, new[] { (int)frame[i], frame[i + 1], frame[i + 2] });
            }
        }
    }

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
        // Recording on each frame's end catches texts too brief for a later look; repeats in a row
        // are kept once.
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
