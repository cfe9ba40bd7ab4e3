/*
 * Steps a Jitter world and turns the pairs it tests into enter, stay and exit reports, and answers
 * ray and sphere casts against the same world. During a step Jitter calls the two Filter methods:
 * the first drops pairs by layer, the second records touching colliders by pair. Report then
 * compares that record with the previous step's and sends the differences through ContactDelivery.
 * Step and both casts call Flush before they use the world, and ShapeOwners leads from a Jitter
 * shape back to its collider throughout.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Tolvena.Engine.Physics.Shapes;

namespace Tolvena.Engine.Physics;

/// <summary>
/// The 3D simulation of the running engine: its bodies, the layer matrix, one step at a time, and the contact
/// and trigger reports that each step brings.
/// </summary>
internal sealed class PhysicsWorld : Simulation<Rigidbody, Collider, BodyLink>, INarrowPhaseFilter, IBroadPhaseFilter
{
    static readonly PerRun<PhysicsWorld> current = new(() => new PhysicsWorld());

    /// <summary>
    /// The filter Jitter installed by default, saved before this object takes its place, so that
    /// Filter can still consult it.
    /// </summary>
    readonly INarrowPhaseFilter? edges;
    /// <summary>
    /// Keyed by the two collider Ids, smaller first, so a pair has one entry whichever way round
    /// Jitter presents it.
    /// </summary>
    Dictionary<(int, int), Touching> touching = [];
    Dictionary<(int, int), Touching> touchedBefore = [];

    PhysicsWorld()
    {
        World = new World { AllowDeactivation = true, SubstepCount = 2 };
        edges = World.NarrowPhaseFilter;
        World.NarrowPhaseFilter = this;
        World.BroadPhaseFilter = this;
        Runtime.Current.Disposing += () => World.Dispose();
    }

    public static PhysicsWorld Current => current.Value;

    public World World { get; }

    /// <summary>
    /// Several shapes may map to one collider, as with the triangles of a mesh.
    /// </summary>
    public Dictionary<RigidBodyShape, Collider> ShapeOwners { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>For each layer, the layers it collides with.</summary>
    public uint[] LayerMasks { get; } = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    protected override BodyLink CreateLink(Rigidbody? owner, Transform transform) => new(this, owner, transform);

    /// <summary>One step of <paramref name="dt"/> seconds, then the contact reports.</summary>
    public void Step(float dt)
    {
        // A non-empty touching record keeps the step going after the last link has gone, so that
        // the exit reports still go out.
        if (Links.Count == 0 && !StructureDirty && touching.Count == 0)
            return;
        Flush();
        var gravity = ToV(World.Gravity);
        foreach (var link in Links)
            link.BeforeStep(dt, gravity);
        (touchedBefore, touching) = (touching, touchedBefore);
        // After the swap this is the record from two steps ago; clearing it reuses the dictionary
        // and leaves the last step's in touchedBefore.
        touching.Clear();
        // False keeps the step on this thread, which matters because Filter writes to touching
        // without a lock.
        World.Step(dt, false);
        foreach (var link in Links)
            link.AfterStep();
        // Runs last, when the step is over and each link has had its AfterStep.
        Report();
    }

    // ---- contacts ----

    sealed class Touching(Collider a, Collider b, bool trigger)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly bool Trigger = trigger;
        public readonly List<ContactPoint> PointsOnA = [];
        public Vector3 RelativeVelocity;
    }

    /// <summary>
    /// Broad phase: a pair refused here never reaches the narrow phase, so it yields neither
    /// contacts nor trigger reports. Only the row of the first collider is read, which relies on
    /// the matrix being symmetric. Proxies without a collider pass.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || !ShapeOwners.TryGetValue(a, out var ca) || !ShapeOwners.TryGetValue(b, out var cb))
            return true;
        return (LayerMasks[ca.SceneObject.Layer & 31] & (1u << (cb.SceneObject.Layer & 31))) != 0;
    }

    /// <summary>
    /// Narrow phase: records the touch and returns whether Jitter should make a contact of it.
    /// Triggers return false, so they are reported but do not push. It can run several times for
    /// one pair of colliders, each call adding a point to the same entry.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!ShapeOwners.TryGetValue(shapeA, out var a) || !ShapeOwners.TryGetValue(shapeB, out var b))
            return edges?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        var trigger = a.IsTrigger || b.IsTrigger;
        // Runs before anything is recorded, so a contact refused here is not reported either.
        // Triggers skip it because they need no contact.
        if (!trigger && edges is not null && !edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        // With Ids 7 and 3 the key is (3, 7) and collider 3 becomes A, so velocity and normal must
        // be turned round to match.
        var swap = a.Id > b.Id;
        var key = swap ? (b.Id, a.Id) : (a.Id, b.Id);
        if (!touching.TryGetValue(key, out var t))
        {
            t = swap ? new Touching(b, a, trigger) : new Touching(a, b, trigger);
            var va = shapeA.RigidBody?.Velocity ?? JVector.Zero;
            var vb = shapeB.RigidBody?.Velocity ?? JVector.Zero;
            // Taken at the pair's first touch in this step and always as A's velocity less B's.
            t.RelativeVelocity = swap ? ToV(vb - va) : ToV(va - vb);
            touching[key] = t;
        }
        if (!trigger)
        {
            // The simulation's normal points from A into B; a contact's normal points from the other towards this one.
            var towardsA = -ToV(normal);
            var point = (ToV(pointA) + ToV(pointB)) / 2;
            // Overlap counts as negative separation: a penetration of 0.02 is stored as -0.02.
            t.PointsOnA.Add(new ContactPoint(point, swap ? -towardsA : towardsA, -penetration));
        }
        return !trigger;
    }

    void Report()
    {
        // Bodies at rest are not tested again; what touched them still touches.
        foreach (var (key, t) in touchedBefore)
        {
            // Carries the old entry over, points included, so a resting pair goes on getting stay
            // reports. If either side is awake or disabled, the pair is left out and gets its exit
            // below.
            if (!touching.ContainsKey(key) && Asleep(t.A) && Asleep(t.B) && IsEnabled(t.A) && IsEnabled(t.B))
                touching[key] = t;
        }
        if (touching.Count == 0 && touchedBefore.Count == 0)
            return;
        // Events are collected first so that no handler runs while the dictionaries are being
        // enumerated. Exits come before enters and stays.
        var events = new List<(Touching Pair, ContactPhase Phase)>();
        foreach (var (key, t) in touchedBefore)
        {
            if (!touching.ContainsKey(key))
                events.Add((t, ContactPhase.Exit));
        }
        foreach (var (key, t) in touching)
            events.Add((t, touchedBefore.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter));
        foreach (var (pair, phase) in events)
        {
            if (pair.Trigger)
            {
                SendTrigger(pair.A, pair.B, phase);
                SendTrigger(pair.B, pair.A, phase);
            }
            else
            {
                // Stored normals point towards A; B is the receiver of this copy, so they are
                // reversed, as is the velocity.
                var mirrored = pair.PointsOnA.Select(p => p with { Normal = -p.Normal }).ToArray();
                SendCollision(pair.A, new Collision(pair.B, pair.PointsOnA.ToArray(), pair.RelativeVelocity), phase);
                SendCollision(pair.B, new Collision(pair.A, mirrored, -pair.RelativeVelocity), phase);
            }
        }
    }

    /// <summary>
    /// A collider without a body counts as asleep, so a sleeping body on a still floor keeps its
    /// contact. One without a link does not.
    /// </summary>
    static bool Asleep(Collider c) => c.Link is { } link && (link.Owner is null || link.IsSleeping);

    static void SendTrigger(Collider to, Collider other, ContactPhase phase) =>
        ContactDelivery.Send<ITriggerHandler>(to, to.AttachedRigidbody?.SceneObject, h =>
        {
            switch (phase)
            {
                case ContactPhase.Enter: h.OnTriggerEnter(other); break;
                case ContactPhase.Stay: h.OnTriggerStay(other); break;
                default: h.OnTriggerExit(other); break;
            }
        });

    static void SendCollision(Collider to, Collision collision, ContactPhase phase) =>
        ContactDelivery.Send<ICollisionHandler>(to, to.AttachedRigidbody?.SceneObject, h =>
        {
            switch (phase)
            {
                case ContactPhase.Enter: h.OnCollisionEnter(collision); break;
                case ContactPhase.Stay: h.OnCollisionStay(collision); break;
                default: h.OnCollisionExit(collision); break;
            }
        });

    // ---- queries ----

    public bool Accepts(IDynamicTreeProxy proxy, int layerMask, bool hitTriggers, HashSet<Collider>? skip, out Collider collider)
    {
        collider = null!;
        if (proxy is not RigidBodyShape shape || !ShapeOwners.TryGetValue(shape, out var found))
            return false;
        if ((layerMask & (1 << (found.SceneObject.Layer & 31))) == 0 || (found.IsTrigger && !hitTriggers) || (skip?.Contains(found) ?? false))
            return false;
        collider = found;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, HashSet<Collider>? skip, out RaycastHit hit)
    {
        hit = default;
        // Directions shorter than about 1e-6 cannot be normalised reliably and count as a miss.
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0)
            return false;
        Flush();
        var dir = Vector3.Normalize(direction);
        // An infinite distance becomes the largest finite float before it goes to Jitter.
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var found = World.DynamicTree.RayCast(ToJ(origin), ToJ(dir), limit, proxy => Accepts(proxy, layerMask, hitTriggers, skip, out _), null,
            out var proxy, out var normal, out var lambda);
        // This call only looks up the collider; skip can be null because the cast's own filter has
        // already applied it.
        if (!found || !Accepts(proxy!, layerMask, hitTriggers, null, out var collider))
            return false;
        // Since dir has length 1, lambda is the distance in world units.
        hit = new RaycastHit(collider, origin + dir * lambda, Vector3.Normalize(ToV(normal)), lambda);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0)
            return false;
        Flush();
        var dir = Vector3.Normalize(direction);
        var from = ToJ(origin);
        var along = ToJ(dir);
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var found = World.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-4f), from, along, limit, proxy => Accepts(proxy, layerMask, hitTriggers, null, out _), null,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        if (!found || !Accepts(proxy!, layerMask, hitTriggers, null, out var collider))
            return false;
        var n = ToV(normal);
        // The sweep's normal is reversed to face back towards the ball. When it is zero, the
        // reverse of the travel direction stands in, which avoids normalising a zero vector.
        hit = new RaycastHit(collider, ToV(pointB), n.LengthSquared() > 0 ? -Vector3.Normalize(n) : -dir, lambda);
        return true;
    }
}
