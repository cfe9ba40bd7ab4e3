using System.Diagnostics;
using System.Runtime;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Video;
using Tolvena.Journeys;
using Tolvena.Journeys.Shell;

namespace Tolvena.Bench.Faults;

/// <summary>
/// A hundred experiences opened on the world-tracking screen, placed, shown and closed again, going round the demo
/// catalogue's floor pieces (models, sketches, avatars, pictures, GIFs, videos, portals, sounds and packages). After
/// the tenth the app's level is taken: managed memory after a full collection, the engine's live GL objects (textures
/// and meshes), routine runners and media tools. After the hundredth each must be back at that level.
/// </summary>
public sealed class ExperienceFaultFigures : IBenchGroup
{
    const int Opens = 100;
    const int Baseline = 10;

    /// <summary>Eighteen pieces, so that the tenth and the hundredth opening are of the same piece.</summary>
    static readonly string[] Pieces =
    [
        "paper-fox", "welcome-sign", "lantern-tree", "sunny-loop", "avatar-kai", "ball-toss", "northern-lights",
        "block-lighthouse", "cinema-kiosk", "ringed-planet", "heartbeat", "planet-quiz", "fireflies",
        "evening-sea", "avatar-mira", "floating-jellyfish", "aurora-night", "alpine-lake",
    ];

    public string Name => "faults.experiences";

    readonly record struct Level(double ManagedMb, double ResidentMb, int GlObjects, int Runners, int Tools);

    public IEnumerable<Figure> Run()
    {
        var watch = Stopwatch.StartNew();
        var template = AppFolders.MakeTemplate();
        var folder = AppFolders.CopyOf(template);
        AppFolders.Delete(template);
        var phone = Phone.LaunchApp(folder: folder);
        // The phone's record of the log would otherwise grow with every experience and count as the app's memory.
        phone.KeptLines = 1000;
        Level baseline = default, last = default;
        var failed = 0;
        try
        {
            phone.Until(AtHome, "Home", 180).Frames(30);
            for (var i = 1; i <= Opens; i++)
            {
                var id = Pieces[(i - 1) % Pieces.Length];
                if (!OpenAndClose(phone, id))
                {
                    failed++;
                    Console.Error.WriteLine($"bench: opening {id} ({i}) did not show it; the screen is {SceneLoader.CurrentLoadedScene}");
                }
                if (i % 10 != 0)
                    continue;
                // Every level is read at the same point of the cycle: at Home, once the tenth of a run of ten has closed.
                var level = Measure(phone);
                if (i == Baseline)
                    baseline = level;
                last = level;
                Console.Error.WriteLine($"bench: {i} experiences opened and closed, {level}");
            }
            // A media tool is told to end with its player; it may take a moment to go.
            for (var wait = 0; wait < 100 && ChildProcesses.LiveIds.Length > 0; wait++)
            {
                phone.Frames(1);
                Thread.Sleep(20);
            }
            last = last with { Tools = ChildProcesses.LiveIds.Length };
        }
        finally
        {
            foreach (var entry in phone.UnexpectedErrors())
            {
                Console.Error.WriteLine($"bench: logged [{entry.Level}] {entry.Message}");
                phone.ExpectError(System.Text.RegularExpressions.Regex.Escape(entry.Message));
            }
            phone.Dispose();
            AppFolders.Delete(folder);
        }
        return
        [
            new Figure("faults.experiences.opened", Opens, "experiences"),
            new Figure("faults.experiences.failed", failed, "experiences"),
            new Figure("faults.experiences.managed-after-10", baseline.ManagedMb, "MB"),
            new Figure("faults.experiences.managed-after-100", last.ManagedMb, "MB"),
            new Figure("faults.experiences.managed-growth", (last.ManagedMb / baseline.ManagedMb - 1) * 100, "%"),
            new Figure("faults.experiences.resident-after-10", baseline.ResidentMb, "MB"),
            new Figure("faults.experiences.resident-after-100", last.ResidentMb, "MB"),
            new Figure("faults.experiences.resident-growth", (last.ResidentMb / baseline.ResidentMb - 1) * 100, "%"),
            new Figure("faults.experiences.gl-objects-after-10", baseline.GlObjects, "objects"),
            new Figure("faults.experiences.gl-objects-after-100", last.GlObjects, "objects"),
            new Figure("faults.experiences.runners-after-10", baseline.Runners, "runners"),
            new Figure("faults.experiences.runners-after-100", last.Runners, "runners"),
            new Figure("faults.experiences.tools-left", last.Tools, "processes"),
            new Figure("faults.experiences.time", watch.Elapsed.TotalSeconds, "s"),
        ];
    }

    static bool AtHome() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Home && Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Home;

    /// <summary>Opens the piece, places it on the floor, lets it play a second and goes Home; whether it showed.</summary>
    static bool OpenAndClose(Phone phone, string id)
    {
        var shown = false;
        try
        {
            ApplicationController.MediaIDToBeLoadedInAR = id;
            SceneLoader.LoadARScene();
            phone.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene && ARController.Instance is not null, "the AR screen", 60);
            phone.Until(() => ARController.Instance!.PlaneController.Indicator.ActiveSelf, "the placement indicator", 60);
            phone.Tap(phone.Size / 2);
            phone.Until(() => SceneObject.FindObjects<ARScene>().Any(s => s.ReadyToShow), "the experience", 90);
            shown = true;
            phone.Frames(60);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            Console.Error.WriteLine($"bench: {id}: {e.Message}");
        }
        SceneLoader.LoadScene(TolvenaScenes.Home);
        phone.Until(AtHome, "Home", 60).Frames(10);
        return shown;
    }

    /// <summary>
    /// The level at Home, a few frames after the close: managed memory is read after two full, blocking, compacting
    /// collections (the large-object heap too) with the finalizers run between them, so that only what is still
    /// reachable counts.
    /// </summary>
    static Level Measure(Phone phone)
    {
        phone.Frames(5);
        Collect();
        GC.WaitForPendingFinalizers();
        Collect();
        using var self = Process.GetCurrentProcess();
        return new Level(GC.GetTotalMemory(false) / 1048576.0, self.WorkingSet64 / 1048576.0, GpuResources.LiveCount, RoutineRunner.CurrentRunners.Count, ChildProcesses.LiveIds.Length);

        static void Collect()
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }
}
