/*
 * Gives the demo tests a running package: the constructor sets up a TestEngine, loads the zip and
 * places its objects under a root chosen from Placements. Tests then look up objects by name and
 * move time on through Run or Until. Disposing it disposes the engine, so objects taken from it
 * should not outlive it. Construction fails if the first frame logs anything but Info messages.
 */
using Tolvena.Engine.Packages;
using Tolvena.Engine.Physics;

namespace Tolvena.Kit.Tests.Demos;

/// <summary>A demo package built as the viewer builds it: read from its zip, made under an experience root, woken.</summary>
sealed class DemoPackage : IDisposable
{
    public readonly TestEngine Run = new();
    public readonly SceneObject Root;

    public DemoPackage(Func<byte[]> zip, int placement = 0, Action? before = null)
    {
        // When a constructor throws, the caller has no object to dispose, so the engine has to be
        // released here before the exception goes on.
        try
        {
            Root = Build(zip, placement, before);
        }
        catch
        {
            Run.Dispose();
            throw;
        }
    }

    SceneObject Build(Func<byte[]> zip, int placement, Action? before)
    {
        var (position, turn, scale) = Placements[placement];
        PhysicsSystem.Install(Run.Engine);
        Tolvena.Engine.Animation.AnimationSystem.Install(Run.Engine);
        // Saved preferences must be in place before the package loads and wakes, since its
        // components may read them then.
        before?.Invoke();
        // The kit's types are registered before loading so that the type names in the package's
        // JSON can be resolved.
        PackageTypes.RegisterAssembly(typeof(TolvenaModule).Assembly, _ => true);
        var package = ContentPackage.Load(zip());
        var root = new SceneObject("Experience");
        // The root is posed before the package goes under it, so components wake in their final
        // place.
        root.Transform.Position = position;
        root.Transform.Rotation = QuaternionExtensions.FromEuler(0, turn, 0);
        root.Transform.LocalScale = scale;
        package.Instantiate(root.Transform);
        Run.Frame();
        Assert.Empty(Run.Logged.Where(l => l.Level != LogLevel.Info).Select(l => l.Message));
        return root;
    }

    /// <summary>How the viewer places a package: the experience mirrored on X, the package mirrored back and turned half round.</summary>
    public static readonly (Vector3 Position, float Turn, Vector3 Scale)[] Placements =
    [
        (Vector3.Zero, 0, Vector3.One),
        (new Vector3(1.5f, 0.2f, -2), 180, new Vector3(-1, 1, 1)),
        (new Vector3(-3, 0, 4), 35, new Vector3(-0.6f, 0.6f, 0.6f)),
    ];

    public SceneObject Find(string name) => Find(Root, name) ?? throw new InvalidOperationException($"The package has no {name}.");

    /// <summary>
    /// The search goes depth first and tests a parent before its children; of two objects with one
    /// name, the first met is returned.
    /// </summary>
    static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name)
            return o;
        foreach (var child in o.Transform.Children)
        {
            if (Find(child.SceneObject, name) is { } found)
                return found;
        }
        return null;
    }

    public T Get<T>(string name) where T : Component => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}.");

    /// <summary>Frames until the condition holds, or fails after the given seconds.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        // Seconds become frames at 60 a second: 1.5 allows 90 checks. The condition is tested
        // before a frame is run, so one that already holds costs no frame, and the state after the
        // last frame is not tested.
        for (var i = 0; i < seconds * 60; i++)
        {
            if (condition())
                return;
            Run.Frame();
        }
        Assert.Fail($"{what} did not happen within {seconds} s");
    }

    public void Dispose() => Run.Dispose();
}
