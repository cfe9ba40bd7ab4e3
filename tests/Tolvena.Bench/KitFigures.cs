/*
 * Measures what one engine frame costs, in time and in managed allocation, while 1,000 small
 * module chains run. Run starts a runtime on a manual clock, builds the scene, lets it settle
 * through warm-up frames and then measures a fixed number of frames. Both phases go through Step,
 * the only place where the clock moves. The two figures are means over the measured frames.
 */
using System.Diagnostics;
using Tolvena.Engine;
using Tolvena.Kit;

namespace Tolvena.Bench;

/// <summary>Behaviour kit modules wired by stored listeners, as content wires them.</summary>
public sealed class KitFigures : IBenchGroup
{
    public string Name => "kit";

    const int Modules = 1_000;
    const int WarmUpFrames = 200;
    const int MeasuredFrames = 500;

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = clock });
        try
        {
            // Each frame a source fires, a math holder pulls two linked holders and stores the sum, and a
            // vector holder reads that result through a reference: the chain a score or a timer display makes.
            var speed = new SceneObject("speed").AddComponent<FloatReferenceHolder>(h => h.SetNewValue(1.5f));
            var root = new SceneObject("modules");
            for (var i = 0; i < Modules; i++)
            {
                var o = new SceneObject($"module {i}", root.Transform);
                var counter = o.AddComponent<FloatReferenceHolder>(h => h.SetNewValue((float)i));
                var sum = o.AddComponent<MathfOperationsResultHolder>(m =>
                {
                    m.SetBaseOperand(counter);
                    m.SetTargetOperand(speed);
                });
                var shown = o.AddComponent<VectorWithFloatsReferenceHolder>(v => v.ChangeX(sum));
                var source = o.AddComponent<OnEveryFrameModule>();
                source.onEventDone.AddStored(sum, nameof(MathfOperationsResultHolder.PerformLastSelectedOperation));
                source.onEventDone.AddStored(shown, nameof(VectorWithFloatsReferenceHolder.ChangeXConstValue), ListenerArgument.Object);
                // ^1 is the listener just added, so the argument belongs to the ChangeXConstValue
                // call. Another listener added between these two statements would receive it
                // instead.
                source.onEventDone.Listeners[^1].ObjectArgument = sum;
            }
            for (var i = 0; i < WarmUpFrames; i++)
                Step(engine, clock);

            // This counter covers the current thread only, so what other threads allocate is not
            // in the figure.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++)
                Step(engine, clock);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            return
            [
                new Figure("kit.modules-1000.frame", watch.Elapsed.TotalMilliseconds / MeasuredFrames, "ms"),
                new Figure("kit.modules-1000.allocated", allocated / (double)MeasuredFrames, "bytes/frame"),
            ];
        }
        finally
        {
            // The engine is disposed before its data folder is deleted. A delete that fails with
            // an IOException only leaves a folder behind and does not spoil the figures.
            engine.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Step(Runtime engine, ManualClock clock)
    {
        // The clock moves before the frame, by the same sixtieth of a second each time, so the
        // simulated time does not depend on the machine's speed.
        clock.Advance(1.0 / 60);
        engine.Frame();
    }
}
