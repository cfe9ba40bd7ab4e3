using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Physics;

/// <summary>Records the objects and points that contact, trigger and cast events deliver.</summary>
public sealed class ContactLog : TolvenaModule
{
    public readonly List<string> Objects = [];
    public readonly List<Vector3> Points = [];

    public void Enter(SceneObjectReference other) => Objects.Add("enter " + other.GetValue?.Name);

    public void Stay(SceneObjectReference other) => Objects.Add("stay " + other.GetValue?.Name);

    public void Exit(SceneObjectReference other) => Objects.Add("exit " + other.GetValue?.Name);

    public void Point(VectorReference point) => Points.Add(point.GetValue);

    public void HitTransform(Transform transform) => Objects.Add("hit " + transform.SceneObject.Name);

    public void HitPoint(Vector3 point) => Points.Add(point);

    public IEnumerable<string> Kinds => Objects.Distinct();
}

static class Simulated
{
    /// <summary>A test engine with the 3D and 2D simulations running.</summary>
    public static TestEngine Start()
    {
        var run = new TestEngine();
        Tolvena.Engine.Physics.PhysicsSystem.Install(run.Engine);
        return run;
    }
}
