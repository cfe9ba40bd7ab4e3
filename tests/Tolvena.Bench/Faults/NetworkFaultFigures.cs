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
/// Every kind of request the app makes, on every screen, with a fault-doing proxy in front of the local service. The
/// main road (start to Home, the catalogue, an experience, its files) and the roads of the other screens (accounts,
/// favourites, history, own content, Mavik, the map, the scanner, objects, places, the partner's hall, the talking
/// guides) are walked clean first, noting their requests' kinds; then each kind in turn is dropped, stalled, cut short
/// and answered with 500, on a fresh app each time, on the first road that makes it (from the launch on the main road,
/// from Home on the others). The app must then ask again by itself, or tell the user (a pop-up, a toast, a banner or
/// a dialog); and there must be a way on: the road goes on, or once the message is answered, Home is reached and the
/// road can be walked to its end. Each kind and fault runs in a process of its own.
/// </summary>
public sealed class NetworkFaultFigures : IBenchGroup
{
    public const string Experience = "welcome-sign";
    const string KindsVariable = "TOLVENA_BENCH_KINDS";

    /// <summary>Seconds a user waits on a screen whose call stalled: past the app's half a minute.</summary>
    const double StallPatience = 40;

    /// <summary>Children at a time: each runs the whole app and its service.</summary>
    const int Parallel = 8;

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

        /// <summary>This walk made no request of the kind, so nothing was done to it.</summary>
        NotMade,
    }

    /// <summary>The main road, walked from the launch, then every other road from Home.</summary>
    static readonly NetworkRoads.Road[] Roads = [new("main", (phone, watcher) => Walk(phone, watcher, fromStart: false)), .. NetworkRoads.All];

    public IEnumerable<Figure> Run()
    {
        if (Environment.GetEnvironmentVariable(ChildProcess.SeedVariable) is { } only)
        {
            var seed = int.Parse(only, CultureInfo.InvariantCulture);
            return RunFault(seed / 10, (NetworkFault)(seed % 10));
        }
        var watch = Stopwatch.StartNew();
        var template = AppFolders.MakeTemplate();
        var kindsFile = Path.Combine(template, "kinds.txt");
        try
        {
            // Each kind is faulted on the first road that makes it.
            var owners = new Dictionary<string, int>();
            var lines = new List<string>();
            // TOLVENA_BENCH_ROADS="map,scanner" walks only those roads; TOLVENA_BENCH_CLEAN=1 only walks them clean.
            var chosen = Environment.GetEnvironmentVariable("TOLVENA_BENCH_ROADS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            for (var r = 0; r < Roads.Length; r++)
            {
                if (chosen is not null && !chosen.Contains(Roads[r].Name))
                    continue;
                var kinds = Attempt(template, Roads[r], null, out _, out _);
                Console.Error.WriteLine($"bench: the {Roads[r].Name} road makes {kinds.Count} kinds of request: {string.Join(", ", kinds)}");
                foreach (var kind in kinds)
                {
                    if (owners.TryAdd(kind, r))
                        lines.Add(r.ToString(CultureInfo.InvariantCulture) + " " + kind);
                }
            }
            File.WriteAllLines(kindsFile, lines);
            if (Environment.GetEnvironmentVariable("TOLVENA_BENCH_CLEAN") is "1")
                return [new Figure("faults.network.kinds", owners.Count, "kinds")];
            // A child a kind and fault, so that the long roads' faults spread over the children as the short ones' do.
            // TOLVENA_BENCH_KIND="recognition" faults only the kinds that hold that text; TOLVENA_BENCH_FAULTS="stall,cut"
            // does only those faults.
            var holding = Environment.GetEnvironmentVariable("TOLVENA_BENCH_KIND") ?? "";
            var faults = Environment.GetEnvironmentVariable("TOLVENA_BENCH_FAULTS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(f => Enum.Parse<NetworkFault>(f, ignoreCase: true)).ToArray() ?? Enum.GetValues<NetworkFault>();
            var seeds = Enumerable.Range(0, lines.Count).Where(k => lines[k].Contains(holding, StringComparison.Ordinal))
                .SelectMany(k => faults.Select(f => k * 10 + (int)f)).ToList();
            var figures = ChildProcess.RunSeeds(Name, seeds, new Dictionary<string, string>
            {
                [AppFolders.TemplateVariable] = template,
                [KindsVariable] = kindsFile,
            }, Parallel);
            figures = Summed(figures);
            figures.Insert(0, new Figure("faults.network.kinds", owners.Count, "kinds"));
            figures.Insert(1, new Figure("faults.network.road-requests", owners.Count(o => o.Value == 0), "kinds"));
            figures.Add(new Figure("faults.network.time", watch.Elapsed.TotalSeconds, "s"));
            return figures;
        }
        finally
        {
            AppFolders.Delete(template);
        }
    }

    /// <summary>The children's figures of one name added up: each child reports its fault's outcome and its kind's stuck count.</summary>
    static List<Figure> Summed(List<Figure> figures) =>
        [.. figures.GroupBy(f => (f.Name, f.Unit)).Select(g => new Figure(g.Key.Name, g.Sum(f => f.Value), g.Key.Unit))];

    /// <summary>Faults one kind of request, the kinds file's line <paramref name="line"/>, on the road that makes it.</summary>
    static IEnumerable<Figure> RunFault(int line, NetworkFault fault)
    {
        var template = Environment.GetEnvironmentVariable(AppFolders.TemplateVariable)!;
        var entry = File.ReadAllLines(Environment.GetEnvironmentVariable(KindsVariable)!)[line];
        var space = entry.IndexOf(' ', StringComparison.Ordinal);
        var road = Roads[int.Parse(entry[..space], CultureInfo.InvariantCulture)];
        var kind = entry[(space + 1)..];
        var name = fault.ToString().ToLowerInvariant();
        Attempt(template, road, (kind, fault), out var outcome, out var where);
        Console.Error.WriteLine($"bench: {fault} on {kind} ({road.Name}): {outcome}{(outcome is Outcome.Silent or Outcome.Stuck ? " on " + where : "")}");
        var figures = new List<Figure> { new($"faults.network.stuck.{Slug(kind)}", outcome == Outcome.Stuck ? 1 : 0, "faults") };
        foreach (var each in Enum.GetValues<Outcome>())
        {
            var label = each == Outcome.NotMade ? "not-made" : each.ToString().ToLowerInvariant();
            figures.Add(new Figure($"faults.network.{name}.{label}", each == outcome ? 1 : 0, "requests"));
        }
        return figures;
    }

    /// <summary>A kind as one word of a figure's name: "GET /api/v1.2/favorites/" becomes "get-api-v1.2-favorites".</summary>
    static string Slug(string kind) =>
        string.Join('-', kind.ToLowerInvariant().Split([' ', '/', '*'], StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Walks a road on a fresh copy of the template, with the fault armed; the kinds of request the road made.</summary>
    static List<string> Attempt(string template, NetworkRoads.Road road, (string Kind, NetworkFault Fault)? fault, out Outcome outcome, out string where)
    {
        var main = road == Roads[0];
        var folder = AppFolders.CopyOf(template);
        var version = new Tolvena.Desktop.Window.HostOptions { DataFolder = folder }.Version;
        var backend = LocalBackend.StartAsync(new LocalBackendOptions { DataFolder = folder, AppVersion = version }).GetAwaiter().GetResult();
        NetworkRoads.LastMail = "";
        backend.MailSent += mail => NetworkRoads.LastMail = mail.Subject + "\n" + mail.Body;
        var proxy = new FaultProxy(backend.BaseUrl);
        // The main road is faulted from the launch on; the others from Home, once the start's own requests are done.
        if (main && fault is { } early)
            proxy.Arm(early.Kind, early.Fault);
        // The talking avatar's services and keys, which the app takes from a service of its own, come from this one,
        // through the proxy.
        var settings = new Dictionary<string, string>(road.Settings ?? [])
        {
            ["conversation_url"] = proxy.Url,
            ["voice_url"] = proxy.Url,
            ["avatar_signing_key"] = backend.AvatarKeys.SigningKey,
            ["avatar_salt"] = backend.AvatarKeys.Salt,
            ["speech_key"] = backend.AvatarKeys.SpeechKey,
        };
        var phone = Phone.LaunchApp(new AppStartOptions { ServiceUrl = proxy.Url }, folder, settings: settings);
        var told = false;
        var from = 0;
        try
        {
            var watcher = new NetworkWatcher(phone, () => told |= proxy.Struck);
            watcher.Stalled = () => fault?.Fault == NetworkFault.Stall && proxy.Struck && !told;
            watcher.StruckAt = () => proxy.StruckAt;
            var wayOn = watcher.Until(AtHome, 120);
            if (wayOn)
            {
                watcher.Settle();
                from = proxy.Seen.Count;
                if (!main && fault is { } f)
                    proxy.Arm(f.Kind, f.Fault);
                wayOn = road.Walk(phone, watcher);
            }
            // What the app says as the road ends (a toast as the experience shows) counts too, and so does a call
            // asked again once a stalled one timed out behind the road's back.
            watcher.Settle();
            // A call that failed unseen may be asked again a while later (once a client of its own gives up on it):
            // that is waited for, up to half a minute.
            if (fault is not null && proxy.Struck && !proxy.Retried && !told)
                watcher.Until(() => proxy.Retried, 30);
            // Asked again by the app itself, before the bench answered anything or walked the road again.
            var retried = proxy.Retried;
            if (!wayOn && told)
            {
                // Answer what the app said, then try the road again from Home.
                Answer(phone);
                wayOn = ReachHome(phone, watcher);
                if (!wayOn)
                    Console.Error.WriteLine($"bench: Home could not be reached once the message was answered; the screen is {SceneLoader.CurrentLoadedScene}");
                wayOn = wayOn && road.Walk(phone, watcher);
            }
            outcome = !wayOn ? Outcome.Stuck : fault is not null && !proxy.Struck ? Outcome.NotMade : retried || fault is null ? Outcome.Retried : told ? Outcome.Told : Outcome.Silent;
            where = SceneLoader.CurrentLoadedScene.ToString();
            // TOLVENA_BENCH_LOG=1 shows what the app logged on a walk that left the user stuck or untold; =all, on every walk.
            if (Environment.GetEnvironmentVariable("TOLVENA_BENCH_LOG") is { } show && (show == "all" || (show == "1" && outcome is Outcome.Stuck or Outcome.Silent)))
            {
                foreach (var entry in phone.Logged.TakeLast(40))
                    Console.Error.WriteLine($"bench:   {entry.Level} {entry.Message}");
                Console.Error.WriteLine($"bench:   told {told}, asked again {retried}; the requests after the fault: {string.Join(", ", proxy.Seen.Skip(from))}");
            }
            if (fault is null && outcome != Outcome.Retried)
                throw new InvalidOperationException($"bench: the {road.Name} road cannot be walked even without faults; the screen is {SceneLoader.CurrentLoadedScene}");
        }
        finally
        {
            // Faults make the app log errors on purpose; what it logs is its own affair here. A clean walk logs none.
            foreach (var entry in phone.UnexpectedErrors())
            {
                if (fault is null)
                    Console.Error.WriteLine($"bench: the clean {road.Name} road logged an error: {entry.Message}");
                phone.ExpectError(System.Text.RegularExpressions.Regex.Escape(entry.Message));
            }
            phone.Dispose();
            proxy.Dispose();
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
            AppFolders.Delete(folder);
        }
        return [.. proxy.Seen.Skip(main ? 0 : from).Distinct()];
    }

    static bool SaysSomething(Phone phone) => NetworkWatcher.SaysSomething(phone);

    static bool AtHome() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Home && Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Home;

    /// <summary>From Home: the catalogue, then the experience placed and built; whether the road was walked.</summary>
    static bool Walk(Phone phone, NetworkWatcher watcher, bool fromStart)
    {
        if (fromStart && !watcher.Until(AtHome, 120))
            return false;
        SceneLoader.LoadScene(TolvenaScenes.Store);
        if (!watcher.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Store && Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Store, 60))
            return false;
        watcher.Settle();
        return PlaceExperience(phone, watcher, Experience);
    }

    /// <summary>Opens an experience on the world-tracking screen and places it on the floor; whether it was built.</summary>
    public static bool PlaceExperience(Phone phone, NetworkWatcher watcher, string id)
    {
        ApplicationController.MediaIDToBeLoadedInAR = id;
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
    static bool ReachHome(Phone phone, NetworkWatcher watcher)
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

/// <summary>Runs frames while noting anything said to the user; the app's clock keeps up with the wall's, as on a phone.</summary>
public sealed class NetworkWatcher(Phone phone, Action told)
{
    /// <summary>Whether a stalled call is out and nothing has been said of it yet.</summary>
    public Func<bool> Stalled { get; set; } = () => false;

    /// <summary>When the fault was done, on the stopwatch's scale.</summary>
    public Func<long> StruckAt { get; set; } = () => 0;

    /// <summary>Pop-up texts the road is waiting for as a step of its own: they tell of no failure.</summary>
    public string[] Expected { get; set; } = [];

    /// <summary>Whether the road holds a key down (a walk): the app's clock does not jump meanwhile, or the walk would jump too.</summary>
    public bool Holding { get; set; }

    bool waited;

    /// <summary>Lets the screen settle: a few seconds, or longer while a stalled call is still out.</summary>
    public void Settle()
    {
        Until(() => false, 3);
        Until(() => !(Stalled() && Stopwatch.GetElapsedTime(StruckAt()).TotalSeconds < 40), 45);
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
            // A user kept waiting by a stalled call waits the app's half a minute out; the app's clock takes that
            // wait in one step rather than the bench in real time. Waits timed by the wall go on as they are.
            if (!waited && !Holding && Stalled() && Stopwatch.GetElapsedTime(StruckAt()).TotalSeconds > 1)
            {
                waited = true;
                phone.Clock.Advance(RequestMaker<object>.TIME_OUT + 2);
            }
            phone.Frames(1);
            Thread.Sleep(2);
            if (SaysSomething(phone, Expected))
                told();
        }
        return true;
    }

    public static bool SaysSomething(Phone phone, string[]? expected = null) =>
        SceneObject.FindObjects<PopUp>().Any(p => p.SceneObject.ActiveInHierarchy && !(expected ?? []).Contains(p.Message?.Value))
        || phone.SystemLayer.Toast is not null || phone.SystemLayer.Banner is not null || phone.SystemLayer.Modal is not null;
}
