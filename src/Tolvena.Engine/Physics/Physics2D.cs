/*
 * Answers 2D casts and point lookups and holds the layer collision switches, passing each call on
 * to the current PhysicsWorld2D. The switch for triggers is shared with the 3D side through
 * Physics.QueriesHitTriggers, so changing it there changes the results here too.
 */
using System.Numerics;

namespace Tolvena.Engine.Physics;

/// <summary>Where a 2D cast met a collider.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>
    /// Null-safe because a cast that misses hands out a default hit, whose Collider is null; the
    /// two properties below need a real hit.
    /// </summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>The 2D simulation's settings and queries, in the world's X–Y plane.</summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;

    /// <summary>World units per second squared; (0, −9.81) at first.</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld2D.Current.Gravity;
        set => PhysicsWorld2D.Current.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // Both rows are written to keep the matrix symmetric: ignoring 8 and 9 clears bit 9 of row
        // 8 and bit 8 of row 9. Masking with 31 wraps layer numbers, so 33 means layer 1.
        var masks = PhysicsWorld2D.Current.LayerMasks;
        Set(masks, layer1 & 31, layer2 & 31, !ignore);
        Set(masks, layer2 & 31, layer1 & 31, !ignore);
    }

    /// <summary>
    /// One row is enough to read, since IgnoreLayerCollision writes both.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (PhysicsWorld2D.Current.LayerMasks[layer1 & 31] & (1u << (layer2 & 31))) == 0;

    static void Set(uint[] masks, int row, int bit, bool collide) =>
        masks[row] = collide ? masks[row] | (1u << bit) : masks[row] & ~(1u << bit);

    public static bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit2D hit, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = PhysicsWorld2D.Current.Raycast(origin, direction, distance, layerMask, Physics.QueriesHitTriggers, all: false);
        // With all: false only the first entry is used; an empty list gives a default hit and
        // false.
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        [.. PhysicsWorld2D.Current.Raycast(origin, direction, distance, layerMask, Physics.QueriesHitTriggers, all: true)];

    /// <summary>The collider under a world point of the X–Y plane, if any.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.OverlapPoint(point, layerMask, Physics.QueriesHitTriggers);
}
