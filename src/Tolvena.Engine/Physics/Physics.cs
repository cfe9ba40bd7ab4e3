using System.Numerics;

namespace Tolvena.Engine.Physics;

/// <summary>The 3D simulation's settings and queries: gravity, the layer collision matrix and ray and sphere casts.</summary>
public static class Physics
{
    /// <summary>The layer that casts pass over unless their mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = -1;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static readonly PerRun<Settings> settings = new(() => new Settings());

    sealed class Settings
    {
        public bool QueriesHitTriggers = true;
    }

    /// <summary>World units per second squared; (0, −9.81, 0) at first.</summary>
    public static Vector3 Gravity
    {
        get => Shapes.ToV(PhysicsWorld.Current.World.Gravity);
        set => PhysicsWorld.Current.World.Gravity = Shapes.ToJ(value);
    }

    /// <summary>Whether casts meet triggers.</summary>
    public static bool QueriesHitTriggers
    {
        get => settings.Value.QueriesHitTriggers;
        set => settings.Value.QueriesHitTriggers = value;
    }

    /// <summary>Whether objects of two layers pass through each other (true) or collide (false, the default).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        var masks = PhysicsWorld.Current.LayerMasks;
        Set(masks, layer1 & 31, layer2 & 31, !ignore);
        Set(masks, layer2 & 31, layer1 & 31, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (PhysicsWorld.Current.LayerMasks[layer1 & 31] & (1u << (layer2 & 31))) == 0;

    static void Set(uint[] masks, int row, int bit, bool collide) =>
        masks[row] = collide ? masks[row] | (1u << bit) : masks[row] & ~(1u << bit);

    /// <summary>The nearest collider on a ray, up to <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, QueriesHitTriggers, null, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every collider on a ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var world = PhysicsWorld.Current;
        var seen = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        var hits = new List<RaycastHit>();
        while (world.Raycast(origin, direction, maxDistance, layerMask, QueriesHitTriggers, seen, out var hit))
        {
            hits.Add(hit);
            seen.Add(hit.Collider);
        }
        return [.. hits];
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>The first collider that a ball of <paramref name="radius"/> meets as it travels along a ray.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.SphereCast(origin, radius, direction, maxDistance, layerMask, QueriesHitTriggers, out hit);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask);
}
