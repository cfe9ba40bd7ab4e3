using System.Diagnostics;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Desktop.AR;
using Tolvena.Desktop.Capture;
using Tolvena.Desktop.Input;
using Tolvena.Desktop.Platform;
using Tolvena.Desktop.Speech;
using Tolvena.Desktop.Startup;
using Tolvena.Desktop.Web;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Bench;

/// <summary>
/// Opening a large model whose file is already in the download cache: the whole app with its local service, from
/// the tap that places the experience on the floor to the first frame that shows it (the description fetched, the
/// file read from the cache, decoded off the main thread and built), against a bare loop from the file's bytes to
/// its first frame. The model stands in for a demo experience's own, so that the catalogue serves it.
/// </summary>
public sealed class OpenFigures : IBenchGroup
{
    const string File = ModelFigures.File;
    const string Experience = "still-life";
    const int Opens = 4;
    const double FrameSeconds = 1 / 60.0;

    public string Name => "open";

    public IEnumerable<Figure> Run()
    {
        if (!System.IO.File.Exists(File))
        {
            Console.Error.WriteLine("bench: the open figure needs the assimp-testmodels package");
            return [];
        }
        var bytes = System.IO.File.ReadAllBytes(File);
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-open-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        Tolvena.Engine.Log.MessageReceived += e => { if (e.Level is Tolvena.Engine.LogLevel.Error or Tolvena.Engine.LogLevel.Exception or Tolvena.Engine.LogLevel.Warning) Console.Error.WriteLine("bench: " + e.Message); };
        var (host, app) = Launch(folder, clock);
        try
        {
            // The demo's files are kept as they are found, so the large model is served in the experience's place.
            var model = Directory.GetFiles(Path.Combine(folder, "service", "files"), "model.glb", SearchOption.AllDirectories)
                .Single(f => Path.GetFileName(Path.GetDirectoryName(f)) == Experience);
            System.IO.File.WriteAllBytes(model, bytes);

            var times = new List<double>();
            for (var i = 0; i <= Opens; i++)
            {
                var seconds = Open(host, clock, Experience);
                // The first opening downloads the file into the cache; the others find it there.
                if (i > 0)
                    times.Add(seconds * 1000);
            }

            var bare = new List<double>();
            for (var i = 0; i <= Opens; i++)
            {
                var watch = Stopwatch.StartNew();
                using var loop = new ModelFigures.BareLoop(host.Device.Gl, bytes);
                loop.Draw();
                if (i > 0)
                    bare.Add(watch.Elapsed.TotalMilliseconds);
            }
            host.Device.ResetSkiaState();
            var open = ModelFigures.Median(times);
            var bareOpen = ModelFigures.Median(bare);
            return
            [
                new Figure("open.cached.first-frame", open, "ms"),
                new Figure("open.bare.first-frame", bareOpen, "ms"),
                new Figure("open.ratio", open / bareOpen, "x"),
            ];
        }
        finally
        {
            app.Dispose();
            host.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The whole app with its local service on an offscreen phone, its data in the folder, settled on Home.</summary>
    internal static (DesktopHost Host, AppStart App) Launch(string folder, ManualClock clock)
    {
        var host = DesktopHost.Open(new HostOptions
        {
            DataFolder = folder,
            Clock = clock,
            VideoDriver = "offscreen",
            WindowSize = HostOptions.PhoneSize,
            Launch = new LaunchEvents(null, null),
            Settings = new DesktopSettings(new Dictionary<string, string> { [SettingKeys.Allow] = "notifications" }),
        });
        AppStart? app = null;
        try
        {
            DesktopPlatform.Register(host);
            DesktopCapture.Register(host.Engine, host.Settings, folder);
            DesktopSpeech.Register(host.Engine, host.Settings);
            DesktopAr.Register(host.Engine, host.Settings, () => app?.ServiceUrl);
            DesktopWeb.Register(host.Engine, host.Settings);
            app = AppStart.Begin(host, new AppStartOptions());
            OnHome(host, clock);
            return (host, app);
        }
        catch
        {
            app?.Dispose();
            host.Dispose();
            throw;
        }
    }

    /// <summary>Opens the experience on the world-tracking screen and places it; seconds from the tap to its first frame.</summary>
    static double Open(DesktopHost host, ManualClock clock, string experience)
    {
        var seconds = Place(host, clock, experience);
        SceneLoader.LoadScene(TolvenaScenes.Home);
        OnHome(host, clock);
        return seconds;
    }

    /// <summary>
    /// Opens the experience on the world-tracking screen and places it, staying there; seconds from the tap to its
    /// first frame. Each frame's time in milliseconds, from the tap on, goes into <paramref name="frames"/> when given.
    /// </summary>
    internal static double Place(DesktopHost host, ManualClock clock, string experience, List<double>? frames = null)
    {
        ApplicationController.MediaIDToBeLoadedInAR = experience;
        SceneLoader.LoadARScene();
        Until(host, clock, () => SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene && ARController.Instance is not null, "the AR screen");
        Until(host, clock, () => ARController.Instance!.PlaneController.Indicator.ActiveSelf, "the placement indicator");
        var centre = host.Mapper.Centre;
        var watch = Stopwatch.StartNew();
        host.Mapper.MouseDown(MouseButton.Left, centre, KeyModifiers.None);
        Step(host, clock, frames);
        host.Mapper.MouseUp(MouseButton.Left, centre);
        Until(host, clock, () => SceneObject.FindObjects<ARScene>().Any(s => s.ReadyToShow), "the experience", frames);
        // The frame after the build ends is the first that draws it.
        Step(host, clock, frames);
        host.Device.Gl.Finish();
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>Waits until Home has loaded and settled: the screen's name changes at the call, before it loads.</summary>
    internal static void OnHome(DesktopHost host, ManualClock clock)
    {
        Until(host, clock, () => SceneLoader.CurrentLoadedScene == TolvenaScenes.Home && Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Home, "Home");
        for (var i = 0; i < 30; i++)
            Step(host, clock);
    }

    /// <summary>One frame; its time in milliseconds goes into <paramref name="frames"/> when given.</summary>
    internal static void Step(DesktopHost host, ManualClock clock, List<double>? frames = null)
    {
        var watch = Stopwatch.StartNew();
        clock.Advance(FrameSeconds);
        host.Step();
        if (frames is not null)
        {
            // Software GL draws when asked to finish: the frame has taken its time only then.
            host.Device.Gl.Finish();
            frames.Add(watch.Elapsed.TotalMilliseconds);
        }
    }

    internal static void Until(DesktopHost host, ManualClock clock, Func<bool> condition, string what, List<double>? frames = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 60)
                throw new TimeoutException($"bench: still waiting for {what} after a minute; the screen is {SceneLoader.CurrentLoadedScene}, AR controller {ARController.Instance is not null}");
            Step(host, clock, frames);
        }
    }
}
