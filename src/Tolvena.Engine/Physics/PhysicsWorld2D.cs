/*
 * Runs the 2D back end for the engine: it steps a `World`, turns the contacts left after a step
 * into enter, stay and exit calls on the colliders' handlers, and answers ray and point queries.
 * `Step` takes scene changes in with `Flush`, lets each link prepare, steps, lets each link read
 * back, and then calls `Report`. `Report` compares this step's touching pairs with the last
 * step's, held in two dictionaries that swap roles. Queries also flush first, so they see moves
 * made since the last step, and filter fixtures through `Accepts`. A fixture is traced to its
 * collider through its `Tag`.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tolvena.Engine.Physics;

/// <summary>The 2D simulation of the running engine, in the world's X–Y plane.</summary>
internal sealed class PhysicsWorld2D : Simulation<Rigidbody2D, Collider2D, Body2DLink>
{
    static readonly PerRun<PhysicsWorld2D> current = new(() => new PhysicsWorld2D());

    /// <summary>
    /// Keyed by the two collider ids, smaller first, so a pair finds the same entry whichever
    /// fixture the back end lists as A.
    /// </summary>
    Dictionary<(int, int), Pair> touching = [];
    Dictionary<(int, int), Pair> touchedBefore = [];

    PhysicsWorld2D()
    {
        // Gravity is applied per body, scaled by each body's own factor.
        World = new World(AVector2.Zero);
        // Fixtures without a collider in their `Tag` always collide. Otherwise only the row of a's
        // layer is read, so both rows of a layer pair must agree for the order not to matter.
        // Layers 3 and 5, for example, test `LayerMasks[3]` against `1u << 5`.
        World.ContactManager.ContactFilter = (a, b) =>
            a.Tag is not Collider2D ca || b.Tag is not Collider2D cb
            || (LayerMasks[ca.SceneObject.Layer & 31] & (1u << (cb.SceneObject.Layer & 31))) != 0;
    }

    public static PhysicsWorld2D Current => current.Value;

    public World World { get; }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>
    /// One row per layer, one bit per other layer; all bits start set, so every layer meets every
    /// other.
    /// </summary>
    public uint[] LayerMasks { get; } = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    public Dictionary<Fixture, Collider2D> FixtureOwners { get; } = new(ReferenceEqualityComparer.Instance);

    protected override Body2DLink CreateLink(Rigidbody2D? owner, Transform transform) => new(this, owner, transform);

    public void Step(float dt)
    {
        // Pairs still in `touching` keep the step running after the last link has gone, so that
        // their exit is still reported.
        if (Links.Count == 0 && !StructureDirty && touching.Count == 0)
            return;
        Flush();
        foreach (var link in Links)
            link.BeforeStep(dt, Gravity);
        World.Step(dt);
        foreach (var link in Links)
            link.AfterStep();
        Report();
    }

    // ---- contacts ----

    sealed class Pair(Collider2D a, Collider2D b, bool trigger)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly bool Trigger = trigger;
        public readonly List<ContactPoint2D> PointsOnA = [];
        public Vector2 RelativeVelocity;
    }

    void Report()
    {
        (touchedBefore, touching) = (touching, touchedBefore);
        // Must follow the swap: the dictionary cleared here holds the pairs of two steps ago,
        // while the last step's are now in `touchedBefore`.
        touching.Clear();
        var head = World.ContactList;
        // The list is circular and `head` is only its marker, so the walk starts after it and ends
        // on coming back to it.
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b || a == b)
                continue;
            var swap = a.Id > b.Id;
            var key = swap ? (b.Id, a.Id) : (a.Id, b.Id);
            var trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
            // Colliders with several fixtures can give several contacts. The first fixes the
            // pair's trigger flag and velocity; later ones only add points.
            if (!touching.TryGetValue(key, out var pair))
            {
                pair = swap ? new Pair(b, a, trigger) : new Pair(a, b, trigger);
                var va = c.FixtureA.Body.LinearVelocity;
                var vb = c.FixtureB.Body.LinearVelocity;
                var relative = new Vector2(va.X - vb.X, va.Y - vb.Y);
                // Velocity of the pair's A relative to its B, read after the step. A swapped pair
                // needs the opposite sign.
                pair.RelativeVelocity = swap ? -relative : relative;
                touching[key] = pair;
            }
            if (trigger)
                continue;
            c.GetWorldManifold(out var normal, out var points);
            // The manifold's normal points from A to B; a contact's normal points from the other towards this one.
            var towardsA = -new Vector2(normal.X, normal.Y);
            // `points` has room for more than the manifold holds, so `PointCount` sets the limit.
            // In a swapped pair the pair's A is the contact's B, so the normal is turned round
            // once more.
            for (var i = 0; i < c.Manifold.PointCount; i++)
                pair.PointsOnA.Add(new ContactPoint2D(new Vector2(points[i].X, points[i].Y), swap ? -towardsA : towardsA));
        }
        if (touching.Count == 0 && touchedBefore.Count == 0)
            return;
        // Events are gathered before any is sent, so no handler runs while a dictionary is being
        // enumerated. Exits go out before stays and enters.
        var events = new List<(Pair Pair, ContactPhase Phase)>();
        foreach (var (key, pair) in touchedBefore)
        {
            // The exit carries the old pair, so its points and velocity are those of the last step
            // in which the two touched.
            if (!touching.ContainsKey(key))
                events.Add((pair, ContactPhase.Exit));
        }
        foreach (var (key, pair) in touching)
            events.Add((pair, touchedBefore.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter));
        foreach (var (pair, phase) in events)
        {
            if (pair.Trigger)
            {
                SendTrigger(pair.A, pair.B, phase);
                SendTrigger(pair.B, pair.A, phase);
            }
            else
            {
                // B sees the same points with the normals and the relative velocity reversed.
                var mirrored = pair.PointsOnA.Select(p => p with { Normal = -p.Normal }).ToArray();
                SendCollision(pair.A, new Collision2D(pair.B, pair.PointsOnA.ToArray(), pair.RelativeVelocity), phase);
                SendCollision(pair.B, new Collision2D(pair.A, mirrored, -pair.RelativeVelocity), phase);
            }
        }
    }

    static void SendTrigger(Collider2D to, Collider2D other, ContactPhase phase) =>
        ContactDelivery.Send<ITriggerHandler2D>(to, to.AttachedRigidbody?.SceneObject, h =>
        {
            switch (phase)
            {
                case ContactPhase.Enter: h.OnTriggerEnter2D(other); break;
                case ContactPhase.Stay: h.OnTriggerStay2D(other); break;
                default: h.OnTriggerExit2D(other); break;
            }
        });

    static void SendCollision(Collider2D to, Collision2D collision, ContactPhase phase) =>
        ContactDelivery.Send<ICollisionHandler2D>(to, to.AttachedRigidbody?.SceneObject, h =>
        {
            switch (phase)
            {
                case ContactPhase.Enter: h.OnCollisionEnter2D(collision); break;
                case ContactPhase.Stay: h.OnCollisionStay2D(collision); break;
                default: h.OnCollisionExit2D(collision); break;
            }
        });

    // ---- queries ----

    bool Accepts(Fixture fixture, int layerMask, bool hitTriggers, out Collider2D collider)
    {
        collider = null!;
        // The test is `!= 0` and not `> 0` because layer 31 falls on the sign bit of the int mask.
        if (fixture.Tag is not Collider2D found || (layerMask & (1 << (found.SceneObject.Layer & 31))) == 0 || (found.IsSensor() && !hitTriggers))
            return false;
        collider = found;
        return true;
    }

    /// <summary>Hits along a segment, nearest first; only the nearest when <paramref name="all"/> is false.</summary>
    public List<RaycastHit2D> Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool hitTriggers, bool all)
    {
        var hits = new List<RaycastHit2D>();
        if (direction.LengthSquared() < 1e-12f || distance <= 0)
            return hits;
        Flush();
        var dir = Vector2.Normalize(direction);
        // An infinite distance would make the end point infinite or NaN, so the segment is cut to
        // a finite length.
        var length = float.IsFinite(distance) ? distance : 1e6f;
        var end = origin + dir * length;
        World.RayCast((fixture, point, normal, fraction) =>
        {
            // Returning -1 makes the back end pass over this fixture and leave the ray's length as
            // it was.
            if (!Accepts(fixture, layerMask, hitTriggers, out var collider))
                return -1;
            hits.Add(new RaycastHit2D(collider, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * length));
            // 1 keeps the full ray; `fraction` clips it to this hit. Fixtures are not reported in
            // order of distance, so a hit at 0.6 may be listed before one at 0.2, and the sort and
            // trim below are needed in both modes.
            return all ? 1 : fraction;
        }, new AVector2(origin.X, origin.Y), new AVector2(end.X, end.Y));
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        // Each fixture of a split polygon reports; a collider is listed once.
        var seen = new HashSet<Collider2D>(ReferenceEqualityComparer.Instance);
        // Runs after the sort, so the entry kept for each collider is its nearest.
        hits.RemoveAll(h => !seen.Add(h.Collider));
        if (!all && hits.Count > 1)
            hits.RemoveRange(1, hits.Count - 1);
        return hits;
    }

    /// <summary>
    /// The nearest 2D collider that a 3D ray passes through: each body's shapes lie in the X–Y plane at its object's depth.
    /// </summary>
    public bool RayIntersection(System.Numerics.Vector3 origin, System.Numerics.Vector3 direction, float maxDistance, int layerMask, out Collider2D collider, out float distance)
    {
        collider = null!;
        distance = float.PositiveInfinity;
        // A ray parallel to the X–Y plane never crosses a body's depth, and the division by
        // `dir.Z` below would fail.
        if (MathF.Abs(direction.Z) < 1e-9f)
            return false;
        Flush();
        var dir = System.Numerics.Vector3.Normalize(direction);
        foreach (var link in Links)
        {
            // `dir` has length 1, so t is a world distance: from Z -10 straight along +Z, an
            // object at Z 0 gives 10. A negative t lies behind the origin.
            var t = (link.Transform.Position.Z - origin.Z) / dir.Z;
            if (t < 0 || t > maxDistance || t >= distance)
                continue;
            var at = origin + dir * t;
            var p = new AVector2(at.X, at.Y);
            foreach (var fixture in link.Body.FixtureList)
            {
                if (Accepts(fixture, layerMask, Physics.QueriesHitTriggers, out var found) && fixture.TestPoint(ref p))
                {
                    collider = found;
                    distance = t;
                    break;
                }
            }
        }
        return collider is not null;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask, bool hitTriggers)
    {
        Flush();
        Collider2D? found = null;
        var p = new AVector2(point.X, point.Y);
        // The small box only gathers candidates; `TestPoint` decides.
        var box = new nkast.Aether.Physics2D.Collision.AABB(new AVector2(point.X - 1e-3f, point.Y - 1e-3f), new AVector2(point.X + 1e-3f, point.Y + 1e-3f));
        World.QueryAABB(fixture =>
        {
            if (Accepts(fixture, layerMask, hitTriggers, out var collider) && fixture.TestPoint(ref p))
            {
                found = collider;
                // Stops the query, so among overlapping colliders the first one visited is
                // returned, with no ordering by depth.
                return false;
            }
            return true;
        }, ref box);
        return found;
    }
}

internal static class Collider2DExtensions
{
    public static bool IsSensor(this Collider2D collider) => collider.IsTrigger;
}
