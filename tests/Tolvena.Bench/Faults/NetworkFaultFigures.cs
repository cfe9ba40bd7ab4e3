using System.Diagnostics;
using System.Globalization;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Desktop.Startup;
using Tolvena.Engine.UI;
using Tolvena.Journeys;
using Tolvena.Journeys.Faults;
using Tolvena.Journeys.Shell;
using Tolvena.LocalService;

namespace Tolvena.Bench.Faults;

/// <summary>
/// The main road (start to Home, the catalogue, an experience, its files) with a fault-doing proxy in front of the
/// local service. A clean run notes the road's requests; then each kind of request in turn is dropped, stalled, cut
/// short and answered with 500, on a fresh app each time. The app must then ask again by itself, or tell the user
/// (a pop-up, a toast, a banner or a dialog); and there must be a way on: the road goes on, or once the message is
/// answered, Home is reached and the road can be walked to its end. A fault kind runs in a process of its own.
/// </summary>
public sealed class NetworkFaultFigures : IBenchGroup
{
    const string Experience = "welcome-sign";
    const string RoadVariable = "TOLVENA_BENCH_ROAD";

    /// <summary>Seconds a user waits on a screen whose call stalled: past the app's half a minute.</summary>
    const double StallPatience = 40;

    public string Name => "faults.network";

    enum Outcome
    {
        /// <summary>The app asked again and went on.</summary>
        Retried,

        /// <summary>The user was told, and went on.</summary>
        Told,

        /// <summary>The road went on, but the user was never told of what was lost.</summary>
        Silent,

        /// <summary>No way on.</summary>
        Stuck,

        /// <summary>This start made no request of the kind, so nothing was done to it.</summary>
        NotMade,
    }

    public IEnumerable<Figure> Run()
    {
        if (Environment.GetEnvironmentVariable(ChildProcess.SeedVariable) is { } only)
            return RunFault((NetworkFault)int.Parse(only, CultureInfo.InvariantCulture));
        var watch = Stopwatch.StartNew();
        var template = AppFolders.MakeTemplate();
        var roadFile = Path.Combine(template, "road.txt");
        try
        {
            var road = Attempt(template, null, out _, out _);
            File.WriteAllLines(roadFile, road);
            Console.Error.WriteLine($"bench: the main road makes {road.Count} kinds of request: {string.Join(", ", road)}");
            var figures = ChildProcess.RunSeeds(Name, [.. Enum.GetValues<NetworkFault>().Select(f => (int)f)], new Dictionary<string, string>
            {
                [AppFolders.TemplateVariable] = template,
                [RoadVariable] = roadFile,
            });
            figures.Insert(0, new Figure("faults.network.road-requests", road.Count, "kinds"));
            figures.Add(new Figure("faults.network.time", watch.Elapsed.TotalSeconds, "s"));
            return figures;
        }
        finally
        {
            AppFolders.Delete(template);
        }
    }

    static IEnumerable<Figure> RunFault(NetworkFault fault)
    {
        var template = Environment.GetEnvironmentVariable(AppFolders.TemplateVariable)!;
        var road = File.ReadAllLines(Environment.GetEnvironmentVariable(RoadVariable)!);
        var counts = new Dictionary<Outcome, int>();
        foreach (var kind in road)
        {
            Attempt(template, (kind, fault), out var outcome, out var where);
            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            Console.Error.WriteLine($"bench: {fault} on {kind}: {outcome}{(outcome is Outcome.Silent or Outcome.Stuck ? " on " + where : "")}");
        }
        var name = fault.ToString().ToLowerInvariant();
        return
        [
            new Figure($"faults.network.{name}.retried", counts.GetValueOrDefault(Outcome.Retried), "requests"),
            new Figure($"faults.network.{name}.told", counts.GetValueOrDefault(Outcome.Told), "requests"),
            new Figure($"faults.network.{name}.silent", counts.GetValueOrDefault(Outcome.Silent), "requests"),
            new Figure($"faults.network.{name}.stuck", counts.GetValueOrDefault(Outcome.Stuck), "requests"),
            new Figure($"faults.network.{name}.not-made", counts.GetValueOrDefault(Outcome.NotMade), "requests"),
        ];
    }

    /// <summary>Walks the road on a fresh copy of the template, with the fault armed; the kinds of request it made.</summary>
    static List<string> Attempt(string template, (string Kind, NetworkFault Fault)? fault, out Outcome outcome, out string where)
    {
        var folder = AppFolders.CopyOf(template);
        var version = new Tolvena.Desktop.Window.HostOptions { DataFolder = folder }.Version;
        var backend = LocalBackend.StartAsync(new LocalBackendOptions { DataFolder = folder, AppVersion = version }).GetAwaiter().GetResult();
        var proxy = new FaultProxy(backend.BaseUrl);
        if (fault is { } f)
            proxy.Arm(f.Kind, f.Fault);
        var phone = Phone.LaunchApp(new AppStartOptions { ServiceUrl = proxy.Url }, folder);
        var told = false;
        try
        {
            var watcher = new Watcher(phone, () => told |= proxy.Struck);
            // A stalled call ends by the app's own limit; the user waits on its screen until then, as anyone would.
            watcher.Waiting = () => fault?.Fault == NetworkFault.Stall && proxy.Struck && !told
                && System.Diagnostics.Stopwatch.GetElapsedTime(proxy.StruckAt).TotalSeconds < StallPatience;
            var wayOn = Walk(phone, watcher, fromStart: true);
            // What the app says as the road ends (a toast as the experience shows) counts too.
            watcher.Until(() => false, 2);
            if (!wayOn && told)
            {
                // Answer what the app said, then try the road again from Home.
                Answer(phone);
                wayOn = ReachHome(phone, watcher) && Walk(phone, watcher, fromStart: false);
            }
            outcome = !wayOn ? Outcome.Stuck : fault is not null && !proxy.Struck ? Outcome.NotMade : proxy.Retried || fault is null ? Outcome.Retried : told ? Outcome.Told : Outcome.Silent;
            where = SceneLoader.CurrentLoadedScene.ToString();
            if (fault is null && outcome != Outcome.Retried)
                throw new InvalidOperationException("bench: the main road cannot be walked even without faults; the screen is " + SceneLoader.CurrentLoadedScene);
        }
        finally
        {
            // Faults make the app log errors on purpose; what it logs is its own affair here.
            foreach (var entry in phone.UnexpectedErrors())
                phone.ExpectError(System.Text.RegularExpressions.Regex.Escape(entry.Message));
            phone.Dispose();
            proxy.Dispose();
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
            AppFolders.Delete(folder);
        }
        return [.. proxy.Seen.Distinct()];
    }

    /// <summary>Runs frames while noting anything said to the user; the app's clock keeps up with the wall's, as on a phone.</summary>
    sealed class Watcher(Phone phone, Action told)
    {
        /// <summary>While this holds, the road stays on the screen it reached.</summary>
        public Func<bool> Waiting { get; set; } = () => false;

        /// <summary>Lets the screen settle: a few seconds, or longer while a stalled call is still out.</summary>
        public void Settle()
        {
            Until(() => false, 3);
            Until(() => !Waiting(), StallPatience + 5);
        }

        public bool Until(Func<bool> condition, double seconds)
        {
            var watch = Stopwatch.StartNew();
            var last = 0.0;
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > seconds)
                    return false;
                var now = watch.Elapsed.TotalSeconds;
                phone.Clock.Advance(Math.Max(0, now - last - Phone.FrameSeconds));
                last = now;
                phone.Frames(1);
                Thread.Sleep(2);
                if (SaysSomething(phone))
                    told();
            }
            return true;
        }
    }

    static bool SaysSomething(Phone phone) =>
        SceneObject.FindObjects<PopUp>().Any(p => p.SceneObject.ActiveInHierarchy)
        || phone.SystemLayer.Toast is not null || phone.SystemLayer.Banner is not null || phone.SystemLayer.Modal is not null;

    static bool AtHome() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Home && Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Home;

    /// <summary>Start (when asked) to Home, the catalogue, the experience placed and built; whether the road was walked.</summary>
    static bool Walk(Phone phone, Watcher watcher, bool fromStart)
    {
        if (fromStart && !watcher.Until(AtHome, 120))
            return false;
        // Home's rows and pictures come in after the screen.
        watcher.Settle();
        SceneLoader.LoadScene(TolvenaScenes.Store);
        if (!watcher.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Store && Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Store, 60))
            return false;
        watcher.Settle();
        ApplicationController.MediaIDToBeLoadedInAR = Experience;
        SceneLoader.LoadARScene();
        if (!watcher.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene && ARController.Instance is not null, 60))
            return false;
        if (!watcher.Until(() => ARController.Instance.Exists() && ARController.Instance!.PlaneController.Indicator.ActiveSelf, 60))
            return false;
        phone.Tap(phone.Size / 2);
        return watcher.Until(() => SceneObject.FindObjects<ARScene>().Any(s => s.ReadyToShow), 90);
    }

    /// <summary>Answers every pop-up with its first button, and a dialog of the system with the back key.</summary>
    static void Answer(Phone phone)
    {
        for (var i = 0; i < 5 && SaysSomething(phone); i++)
        {
            if (SceneObject.FindObjects<PopUp>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy) is { } popUp
                && (popUp.PositiveButton ?? popUp.Close) is { } button && UiQuery.Find(button.SceneObject) is { } place)
                phone.Tap(place.Center);
            else if (phone.SystemLayer.Modal is not null)
                phone.Back();
            phone.Frames(30);
            if (phone.SystemLayer.Modal is null && !SceneObject.FindObjects<PopUp>().Any(p => p.SceneObject.ActiveInHierarchy))
                break;
        }
    }

    /// <summary>Back presses, then the nav bar's Home, until Home shows.</summary>
    static bool ReachHome(Phone phone, Watcher watcher)
    {
        for (var i = 0; i < 6 && !AtHome(); i++)
        {
            if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Splash)
                break;
            phone.Back();
            watcher.Until(AtHome, 5);
        }
        if (!AtHome() && NavBarController.Instance?.HomeText is { } home && UiQuery.Find(home.SceneObject) is { } place)
            phone.Tap(place.Center);
        return watcher.Until(AtHome, 60);
    }
}
