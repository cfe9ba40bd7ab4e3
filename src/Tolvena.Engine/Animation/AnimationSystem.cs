namespace Tolvena.Engine.Animation;

/// <summary>Moves every playing <see cref="Animation"/> and <see cref="Animator"/> on in the frame's animation stage.</summary>
public static class AnimationSystem
{
    public const string SystemName = "Animation";

    public static void Install(Runtime engine)
    {
        engine.RemoveSystem(FrameStage.Animation, SystemName);
        engine.AddSystem(FrameStage.Animation, SystemName, Step);
    }

    static void Step()
    {
        var delta = (float)Time.Delta;
        // Copies, since an evaluation may enable or disable components.
        foreach (var a in Animation.Live.ToArray())
            Run(a, x => x.Evaluate(delta));
        foreach (var a in Animator.Live.ToArray())
            Run(a, x => x.Evaluate(delta));
    }

    static void Run<T>(T component, Action<T> step) where T : Behaviour
    {
        if (!component.Exists() || !component.IsActiveAndEnabled)
            return;
        try { step(component); }
        catch (Exception e) { Log.Exception(e, $"The animation of {component.SceneObject.Name} failed"); }
    }
}
