namespace Tolvena.Engine.Physics;

/// <summary>The surface of a collider: how it grips and how it bounces.</summary>
[Serializable]
public sealed class PhysicMaterial
{
    public string Name = "Material";

    /// <summary>Friction coefficient, 0 (ice) and up.</summary>
    public float Friction = 0.6f;

    /// <summary>0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness;

    public PhysicMaterial() { }

    public PhysicMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    internal static readonly PhysicMaterial Default = new();
}
