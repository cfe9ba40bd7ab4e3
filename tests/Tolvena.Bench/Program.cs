/*
 * Runs the benchmark groups found in this assembly and prints their figures in a
 * culture-independent format. Main creates the groups by reflection, narrows them by the optional
 * argument, then walks what Run returns and filters again by figure name. Groups run one after
 * another, and those that start an engine dispose of it before they return. EngineFigures measures
 * frame time and allocation for a scene of 10,000 idle behaviours.
 */
using System.Diagnostics;
using System.Globalization;
using Tolvena.Engine;

namespace Tolvena.Bench;

/// <summary>
/// Prints the project's figures, one a line: name value unit. An argument picks the groups whose name starts with it.
/// A group is any class here that implements <see cref="IBenchGroup"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Groups are created before the filter applies, so one without a public parameterless
        // constructor makes the program throw whatever the argument is.
        var groups = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchGroup).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchGroup)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Name, StringComparer.Ordinal)
            .ToArray();
        var filter = args.Length > 0 ? args[0] : "";
        // The second test lets a full figure name select its group: "engine.idle-10000.frame"
        // starts with "engine.". A short prefix such as "s" takes both sketch and sound, and an
        // empty filter takes them all.
        var chosen = groups.Where(g => g.Name.StartsWith(filter, StringComparison.OrdinalIgnoreCase) || filter.StartsWith(g.Name + ".", StringComparison.OrdinalIgnoreCase)).ToArray();
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine($"bench: no group is called '{filter}'; there are: {string.Join(", ", groups.Select(g => g.Name))}");
            return 2;
        }
        foreach (var group in chosen)
        {
            foreach (var figure in group.Run())
            {
                // With "engine.idle-10000.frame" the whole engine group still runs, but its
                // allocation figure is dropped here. An exact group name prints the group's
                // figures whatever they are called.
                if (figure.Name.StartsWith(filter, StringComparison.OrdinalIgnoreCase) || filter.Length == 0 || groups.Any(g => g.Name.Equals(filter, StringComparison.OrdinalIgnoreCase)))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{figure.Name} {figure.Value:0.###} {figure.Unit}"));
            }
        }
        return 0;
    }
}

public readonly record struct Figure(string Name, double Value, string Unit);

/// <summary>A group of figures that ./bench NAME runs.</summary>
public interface IBenchGroup
{
    string Name { get; }

    IEnumerable<Figure> Run();
}

/// <summary>The engine's frame without drawing.</summary>
public sealed class EngineFigures : IBenchGroup
{
    const int Objects = 10_000;
    const int WarmUpFrames = 200;
    const int MeasuredFrames = 500;

    /// <summary>An object that is called each frame and has nothing to do, as most of a scene is.</summary>
    sealed class Idle : Behaviour
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }

    public string Name => "engine";

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = clock });
        try
        {
            var root = new SceneObject("Root");
            for (var i = 0; i < Objects; i++)
            {
                // One object in ten has no parent and the other 9,000 hang under Root, so a frame
                // meets both flat and nested objects.
                var o = new SceneObject($"Idle {i}", i % 10 == 0 ? null : root.Transform);
                o.AddComponent<Idle>();
            }
            for (var i = 0; i < WarmUpFrames; i++)
                Step(engine, clock);

            // This counter covers the current thread alone; what the engine allocates on other
            // threads is not in the figure.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++)
                Step(engine, clock);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            return
            [
                new Figure("engine.idle-10000.allocated", allocated / (double)MeasuredFrames, "bytes/frame"),
                new Figure("engine.idle-10000.frame", watch.Elapsed.TotalMilliseconds / MeasuredFrames, "ms"),
            ];
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Step(Runtime engine, ManualClock clock)
    {
        clock.Advance(1.0 / 60);
        engine.Frame();
    }
}
