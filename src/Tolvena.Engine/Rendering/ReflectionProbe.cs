namespace Tolvena.Engine.Rendering;

/// <summary>A custom reflection for renderers whose centre lies within its box.</summary>
public sealed class ReflectionProbe : Behaviour
{
    static readonly PerRun<List<ReflectionProbe>> enabled = new(() => []);

    /// <summary>Size of the box of influence, centred on the object plus <see cref="Center"/>.</summary>
    public System.Numerics.Vector3 Size = new(10, 10, 10);

    public System.Numerics.Vector3 Center;

    public Cubemap? CustomCubemap;

    public float Intensity = 1;

    internal static List<ReflectionProbe> Live => enabled.Value;

    public Bounds Box => new(Transform.Position + Center, Size / 2);

    protected override void OnEnabled()
    {
        if (!enabled.Value.Contains(this))
            enabled.Value.Add(this);
    }

    protected override void OnDisabled() => enabled.Value.Remove(this);

    protected override void OnDestroyed() => enabled.Value.Remove(this);
}
