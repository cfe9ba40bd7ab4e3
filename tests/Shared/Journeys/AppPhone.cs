using System.Diagnostics;
using Tolvena.App.Core;
using Xunit.Sdk;

namespace Tolvena.Journeys.Shell;

/// <summary>Waiting on the whole app, whose local service and requests run in real time beside the phone's clock.</summary>
static class AppPhone
{
    /// <summary>
    /// Runs frames until the condition holds; gives up once <paramref name="seconds"/> have passed both in real time
    /// (the service, downloads and encoders) and on the phone's clock (animations, timers), so that a slow machine,
    /// whose frames take longer, never cuts short what the app does by its own clock.
    /// </summary>
    public static Phone Until(this Phone phone, Func<bool> condition, string what, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds && frames * Phone.FrameSeconds > seconds)
                throw new XunitException($"Still waiting for {what} after {seconds} s; the screen is {SceneLoader.CurrentLoadedScene}");
            phone.Frames(1);
            frames++;
            Thread.Sleep(2);
        }
        return phone;
    }

    /// <summary>Taps the middle of the object of that name (an icon button has no label to find it by).</summary>
    public static Phone TapObject(this Phone phone, string name)
    {
        var place = Tolvena.Engine.UI.UiQuery.FindObject(name) ?? throw new XunitException($"No object \"{name}\" is drawn");
        return phone.Tap(place.Center);
    }

    /// <summary>Waits until a screen has loaded and its transitions have settled.</summary>
    public static Phone OnScreen(this Phone phone, TolvenaScenes screen) =>
        phone.Until(() => SceneLoader.CurrentLoadedScene == screen && Runtime.Current.Scenes.Active.BuildIndex == (int)screen, screen.ToString()).Frames(30);
}
