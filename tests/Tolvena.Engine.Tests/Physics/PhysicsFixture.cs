/*
 * Gives the physics tests a running engine, ready-made bodies and a witness for what the engine
 * reports. A test creates a fixture, builds objects, adds a Recorder whose Step reads the
 * fixture's Steps, and calls Step; handlers called during those frames then log themselves with
 * the current step number. Afterwards the test queries the log by event name, with the same names
 * for 3D and 2D.
 */
using Tolvena.Engine.Physics;

namespace Tolvena.Engine.Tests.Physics;

/// <summary>An engine with physics installed whose frames last exactly one physics step each.</summary>
sealed class PhysicsFixture : IDisposable
{
    public readonly TestEngine Test = new();

    public PhysicsFixture() => PhysicsSystem.Install(Test.Engine);

    public int Steps { get; private set; }

    public void Step(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            // Counted before the frame runs, so reports from the first frame carry step 1, not 0.
            Steps++;
            Test.Frame(0.02);
        }
    }

    /// <summary>
    /// The size goes to the collider and the transform keeps its scale. Without body the box gets
    /// no Rigidbody, as with the floors here.
    /// </summary>
    public static SceneObject Box(string name, Vector3 position, Vector3 size, Transform? parent = null, bool body = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        if (body)
            o.AddComponent<Rigidbody>();
        return o;
    }

    public static SceneObject Ball(string name, Vector3 position, float radius, bool gravity = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(c => c.Radius = radius);
        o.AddComponent<Rigidbody>(b => b.UseGravity = gravity);
        return o;
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Writes down every contact, trigger and pointer report its object gets, with the step it came at.</summary>
sealed class Recorder : Behaviour, ICollisionHandler, ITriggerHandler, ICollisionHandler2D, ITriggerHandler2D, IColliderPointerHandler
{
    /// <summary>
    /// Left unset, each event gets step 0 and StepOf tells nothing.
    /// </summary>
    public Func<int> Step = () => 0;
    public readonly List<(string What, string Other, int Step)> Events = [];
    /// <summary>
    /// Filled by the 3D enter only; stay, exit and the 2D reports leave it alone.
    /// </summary>
    public readonly List<Collision> Collisions = [];

    public IEnumerable<string> Kinds => Events.Select(e => e.What);

    public int Count(string what) => Events.Count(e => e.What == what);

    /// <summary>
    /// Gives the first such event and throws if there is none, so a missing report fails the test
    /// here.
    /// </summary>
    public int StepOf(string what) => Events.First(e => e.What == what).Step;

    void Add(string what, SceneObject other) => Events.Add((what, other.Name, Step()));

    public void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Add("collision enter", collision.SceneObject);
    }

    public void OnCollisionStay(Collision collision) => Add("collision stay", collision.SceneObject);

    public void OnCollisionExit(Collision collision) => Add("collision exit", collision.SceneObject);

    public void OnTriggerEnter(Collider other) => Add("trigger enter", other.SceneObject);

    public void OnTriggerStay(Collider other) => Add("trigger stay", other.SceneObject);

    public void OnTriggerExit(Collider other) => Add("trigger exit", other.SceneObject);

    public void OnCollisionEnter2D(Collision2D collision) => Add("collision enter", collision.SceneObject);

    public void OnCollisionStay2D(Collision2D collision) => Add("collision stay", collision.SceneObject);

    public void OnCollisionExit2D(Collision2D collision) => Add("collision exit", collision.SceneObject);

    public void OnTriggerEnter2D(Collider2D other) => Add("trigger enter", other.SceneObject);

    public void OnTriggerStay2D(Collider2D other) => Add("trigger stay", other.SceneObject);

    public void OnTriggerExit2D(Collider2D other) => Add("trigger exit", other.SceneObject);

    /// <summary>
    /// For pointer reports, Other holds the pointer's Target, not a counterpart as it does for
    /// contacts.
    /// </summary>
    public void OnPointerPressed(ColliderPointer pointer) => Add("pressed", pointer.Target);

    public void OnPointerDragged(ColliderPointer pointer) => Add("dragged", pointer.Target);

    public void OnPointerReleased(ColliderPointer pointer) => Add("released", pointer.Target);
}
