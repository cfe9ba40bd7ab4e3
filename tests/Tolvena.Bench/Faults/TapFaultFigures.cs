using System.Diagnostics;
using Tolvena.App.Core;
using Tolvena.Desktop.Input;
using Tolvena.Desktop.Platform;
using Tolvena.Engine.UI;
using Tolvena.Journeys;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;

namespace Tolvena.Bench.Faults;

/// <summary>
/// The whole app under a stream of random taps, drags, keys and back presses, from several seeds: no exception may
/// escape a frame, no unexpected error may reach the log, and every so often Home must be reached again by back
/// presses or the nav bar. Half the taps land on a text the screen draws, so that the stream goes deep into the app.
/// A back press on Home ends the app as on a phone; it is started again on the same data folder.
/// </summary>
public sealed class TapFaultFigures : IBenchGroup
{
    const int Events = 10_000;
    const int CheckEvery = 250;
    static readonly int[] Seeds = [1, 2, 3, 4];

    static readonly Key[] Keys =
    [
        Key.A, Key.D, Key.E, Key.Q, Key.S, Key.W, Key.X, Key.Digit1, Key.Digit9, Key.Enter, Key.Tab, Key.Backspace,
        Key.Delete, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End, Key.PageUp, Key.PageDown, Key.F1,
    ];

    static readonly string[] Typed = ["a", "Zoë", "12345", "user@example.com", "  ", "ՀայերենЖ中文", "'; DROP TABLE users;--", "%s%n", "\t"];

    public string Name => "faults.taps";

    public IEnumerable<Figure> Run()
    {
        // One app runs in a process, so each seed runs in a process of its own, all at once.
        if (Environment.GetEnvironmentVariable(ChildProcess.SeedVariable) is { } only)
            return RunSeed(int.Parse(only, System.Globalization.CultureInfo.InvariantCulture), Events / Seeds.Length);
        var watch = Stopwatch.StartNew();
        var template = AppFolders.MakeTemplate();
        List<Figure> figures;
        try
        {
            figures = ChildProcess.RunSeeds(Name, Seeds, new Dictionary<string, string> { [AppFolders.TemplateVariable] = template });
        }
        finally
        {
            AppFolders.Delete(template);
        }
        figures.Add(new Figure("faults.taps.events", Events, "events"));
        figures.Add(new Figure("faults.taps.time", watch.Elapsed.TotalSeconds, "s"));
        return figures;
    }

    static IEnumerable<Figure> RunSeed(int seed, int events)
    {
        var random = new Random(seed);
        var folder = AppFolders.CopyOf(Environment.GetEnvironmentVariable(AppFolders.TemplateVariable)!);
        var phone = Phone.LaunchApp(folder: folder);
        int escaped = 0, unreached = 0, quits = 0, checks = 0;
        var errors = new List<LogEntry>();
        try
        {
            Prepare(phone);
            for (var i = 1; i <= events; i++)
            {
                try
                {
                    Act(phone, random);
                    phone.Frames(random.Next(4));
                    if (Application.QuitRequested)
                    {
                        quits++;
                        phone.Relaunch();
                        Prepare(phone);
                    }
                    if (i % CheckEvery == 0 || i == events)
                    {
                        checks++;
                        Console.Error.WriteLine($"bench: seed {seed}: {i} events, last on {SceneLoader.CurrentLoadedScene}");
                        if (!ReachHome(phone))
                        {
                            unreached++;
                            Console.Error.WriteLine($"bench: seed {seed}, event {i}: Home cannot be reached from {SceneLoader.CurrentLoadedScene}");
                            phone.Relaunch();
                            Prepare(phone);
                        }
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    escaped++;
                    Console.Error.WriteLine($"bench: seed {seed}, event {i}, on {SceneLoader.CurrentLoadedScene}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    phone.Relaunch();
                    Prepare(phone);
                }
            }
        }
        finally
        {
            errors.AddRange(phone.UnexpectedErrors());
            // The log's errors are counted here; the phone's own complaint about them would end the run.
            foreach (var entry in errors)
                phone.ExpectError(System.Text.RegularExpressions.Regex.Escape(entry.Message));
            phone.Dispose();
            AppFolders.Delete(folder);
        }
        foreach (var message in errors.Select(e => $"[{e.Level}] {e.Message}").Distinct().Take(20))
            Console.Error.WriteLine($"bench: seed {seed} logged {message}");
        return
        [
            new Figure($"faults.taps.seed-{seed}.events", events, "events"),
            new Figure($"faults.taps.seed-{seed}.exceptions", escaped, "exceptions"),
            new Figure($"faults.taps.seed-{seed}.errors", errors.Count, "errors"),
            new Figure($"faults.taps.seed-{seed}.home-checks", checks, "checks"),
            new Figure($"faults.taps.seed-{seed}.home-unreached", unreached, "checks"),
            new Figure($"faults.taps.seed-{seed}.quits", quits, "quits"),
        ];
    }

    /// <summary>Home after start; addresses that would leave the app are taken as opened.</summary>
    static void Prepare(Phone phone)
    {
        // Starting is slow on a busy machine: the service and the first screens run in real time.
        phone.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Home && Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Home, "Home", 180).Frames(30);
        Services.Set<ILinkOpener>(new DesktopLinkOpener(_ => Task.FromResult(true)));
    }

    static void Act(Phone phone, Random random)
    {
        var size = phone.Size;
        Vector2 Anywhere() => new(random.NextSingle() * size.X, random.NextSingle() * size.Y);
        switch (random.Next(20))
        {
            case < 11:
                phone.Tap(random.Next(2) == 0 ? Anywhere() : OnSomeText(random) ?? Anywhere());
                break;
            case < 15:
                phone.Drag(Anywhere(), Anywhere(), 2 + random.Next(12));
                break;
            case < 17:
                if (random.Next(3) == 0)
                    phone.Type(Typed[random.Next(Typed.Length)]);
                else
                    phone.Press(Keys[random.Next(Keys.Length)], random.Next(12) == 0 ? KeyModifiers.Control : KeyModifiers.None);
                break;
            case < 18:
                phone.Host.Mapper.Wheel(new Vector2(0, random.Next(2) == 0 ? 3 : -3), Anywhere(), phone.Clock.Seconds);
                phone.Frames(2);
                break;
            default:
                phone.Back();
                break;
        }
    }

    /// <summary>The middle of a text the screen shows, or null when none is.</summary>
    static Vector2? OnSomeText(Random random)
    {
        var texts = UiQuery.VisibleTexts();
        if (texts.Count == 0)
            return null;
        return UiQuery.Find(texts[random.Next(texts.Count)].SceneObject)?.Center;
    }

    /// <summary>Back presses, then the nav bar's Home, until Home shows; whether it did.</summary>
    static bool ReachHome(Phone phone)
    {
        bool AtHome() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Home && Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Home;
        for (var i = 0; i < 12 && !AtHome(); i++)
        {
            phone.Back();
            phone.Frames(40);
        }
        if (!AtHome() && NavBarController.Instance?.HomeText is { } home && UiQuery.Find(home.SceneObject) is { } place)
        {
            phone.Tap(place.Center);
            phone.Frames(120);
        }
        return AtHome();
    }
}
