/*
 * Times a physics step for 200 boxes dropped onto a floor that has no rigid body, once with the 3D
 * components and once with the 2D ones. Measure builds a fresh engine and scene with the physics
 * system installed before any object is made. It drives them through Step, which advances a manual
 * clock and runs one frame, and returns the average milliseconds over the measured steps.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Physics;

namespace Tolvena.Bench;

/// <summary>The simulation's step: bodies that fall onto a floor, land and come to rest.</summary>
public sealed class PhysicsFigures : IBenchGroup
{
    /// <summary>
    /// The figure names in Run spell out 200, so a new count needs new names too.
    /// </summary>
    const int Bodies = 200;
    const int WarmUpSteps = 20;
    const int MeasuredSteps = 200;

    public string Name => "physics";

    public IEnumerable<Figure> Run() =>
    [
        new Figure("physics.falling-200.step", Measure(twoD: false), "ms"),
        new Figure("physics.falling-200-2d.step", Measure(twoD: true), "ms"),
    ];

    static double Measure(bool twoD)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = clock });
        try
        {
            PhysicsSystem.Install(engine);
            var floor = new SceneObject("Floor");
            // A height of 1 centred at -0.5 puts the floor's top at y = 0, below bodies that start
            // between 2 and 8.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            if (twoD)
                floor.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(400, 1));
            else
                floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
            for (var i = 0; i < Bodies; i++)
            {
                var o = new SceneObject($"Body {i}");
                if (twoD)
                {
                    // The 2D bodies are spread along one line: x runs from -150 to 148.5, inside
                    // the floor's -200 to 200.
                    o.Transform.Position = new Vector3(i * 1.5f - 150, 2 + i % 5 * 1.5f, 0);
                    o.AddComponent<BoxCollider2D>();
                    o.AddComponent<Rigidbody2D>();
                }
                else
                {
                    // Integer division makes rows of 20: body 47 is column 7 of row 2, at height
                    // step 2, and starts at (-4.5, 5, -4.5).
                    o.Transform.Position = new Vector3(i % 20 * 1.5f - 15, 2 + i % 5 * 1.5f, i / 20 * 1.5f - 7.5f);
                    o.AddComponent<BoxCollider>();
                    o.AddComponent<Rigidbody>();
                }
            }
            for (var i = 0; i < WarmUpSteps; i++)
                Step(engine, clock);
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredSteps; i++)
                Step(engine, clock);
            watch.Stop();
            return watch.Elapsed.TotalMilliseconds / MeasuredSteps;
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // One frame of one physics step, with nothing else in the scene to do.
    static void Step(Runtime engine, ManualClock clock)
    {
        clock.Advance(0.02);
        engine.Frame();
    }
}
