using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.ConvexHull;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tolvena.Engine.Physics;

/// <summary>
/// A 2D shape in the world's X–Y plane, in its object's space: it follows the object's world place, turn about Z and
/// scale (sizes take the absolute value). Without a <see cref="Rigidbody2D"/> on the object or a parent it stands still.
/// </summary>
public abstract class Collider2D : Behaviour, ILinked<Body2DLink>
{
    static int lastId;

    [Stored] bool isTrigger;
    [Stored] Vector2 offset;
    [Stored] PhysicMaterial? material;

    [NonSerialized] internal int Id = Interlocked.Increment(ref lastId);
    [NonSerialized] internal Body2DLink? Link;
    Body2DLink? ILinked<Body2DLink>.Link { get => Link; set => Link = value; }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>The middle of the shape, in the object's own units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Changed();
        }
    }

    public PhysicMaterial Material
    {
        get => material ?? PhysicMaterial.Default;
        set
        {
            material = value;
            Changed();
        }
    }

    public Rigidbody2D? AttachedRigidbody => Link?.Owner;

    /// <summary>Shapes in body space: <paramref name="place"/> maps the collider's own plane onto the body's.</summary>
    internal abstract IEnumerable<Shape> CreateShapes(Matrix3x2 place);

    protected void Changed() => Link?.MarkShapesDirty();

    protected override void OnEnabled() => PhysicsWorld2D.Current.Add(this);

    protected override void OnDisabled() => PhysicsWorld2D.Current.Remove(this);

    internal static AVector2 ToA(Vector2 v) => new(v.X, v.Y);

    /// <summary>A polygon from points in the collider's plane: kept counter-clockwise under a mirror, split when concave or large.</summary>
    internal static IEnumerable<Shape> Polygons(IEnumerable<Vector2> points, Matrix3x2 place)
    {
        var vertices = new Vertices(points.Select(p => ToA(Vector2.Transform(p, place))));
        if (vertices.Count < 3 || MathF.Abs(vertices.GetSignedArea()) < 1e-8f)
            yield break;
        vertices.ForceCounterClockWise();
        List<Vertices> parts;
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
            parts = [vertices];
        else
        {
            try { parts = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
            catch (Exception) { parts = [GiftWrap.GetConvexHull(vertices)]; }
        }
        foreach (var part in parts)
        {
            if (part.Count >= 3 && part.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
                yield return new PolygonShape(part, 1);
        }
    }
}

/// <summary>A rectangle of <see cref="Size"/> about <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Stored] Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    internal override IEnumerable<Shape> CreateShapes(Matrix3x2 place)
    {
        var h = size / 2;
        return Polygons([Offset + new Vector2(-h.X, -h.Y), Offset + new Vector2(h.X, -h.Y), Offset + h, Offset + new Vector2(-h.X, h.Y)], place);
    }
}

/// <summary>A disc of <see cref="Radius"/>, scaled by the larger of the object's X and Y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Stored] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Changed();
        }
    }

    internal override IEnumerable<Shape> CreateShapes(Matrix3x2 place)
    {
        var scale = MathF.Max(new Vector2(place.M11, place.M12).Length(), new Vector2(place.M21, place.M22).Length());
        yield return new CircleShape(MathF.Max(radius * scale, 1e-4f), 1) { Position = ToA(Vector2.Transform(Offset, place)) };
    }
}

/// <summary>A polygon through <see cref="Points"/> (in order, either way round); a concave outline is split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Stored] Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)];

    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value ?? [];
            Changed();
        }
    }

    internal override IEnumerable<Shape> CreateShapes(Matrix3x2 place) => Polygons(points.Select(p => p + Offset), place);
}
