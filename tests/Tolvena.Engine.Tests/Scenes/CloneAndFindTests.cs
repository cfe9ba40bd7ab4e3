/*
 * Checks copying, searching and reparenting of scene objects. Each test creates a TestEngine first
 * and then builds a small tree. Holder and Link exist to give the clone test one field of each
 * kind to copy: references, a list, a nested record, a stored event and a private field.
 */
namespace Tolvena.Engine.Tests.Scenes;

public class CloneAndFindTests
{
    [Serializable]
    public sealed class Link
    {
        public SceneObject? Target;
        public int Count;
    }

    sealed class Holder : Behaviour
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public Holder? Sibling;
        public List<Transform> Many = [];
        public Link Record = new();
        public PersistentEvent Clicked = new();
        /// <summary>
        /// A private field marked Stored, which the clone must copy as well; the Secret property
        /// lets the test set and read it.
        /// </summary>
        [Stored] int secret;
        public int Hits;

        public int Secret { get => secret; set => secret = value; }

        public void Hit() => Hits++;
    }

    [Fact]
    public void A_clone_copies_stored_fields_and_points_references_inside_the_tree_at_the_copies()
    {
        using var run = new TestEngine();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = root.AddComponent<Holder>();
        var sibling = child.AddComponent<Holder>();
        // References point both into the cloned tree and out of it, since the two are treated
        // differently: a target inside becomes its copy, one outside stays the same object. The
        // list below mixes both kinds to check that this is decided per element.
        holder.Inside = child;
        holder.Outside = outside;
        holder.Sibling = sibling;
        holder.Many = [child.Transform, outside.Transform];
        holder.Record = new Link { Target = child, Count = 7 };
        // The listener is stored as a target and a method name, so the clone has a target it can
        // redirect.
        holder.Clicked.AddStored(sibling, nameof(Holder.Hit));
        holder.Secret = 5;

        var copy = SceneObject.Instantiate(root);
        var copied = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!.SceneObject;

        Assert.NotSame(root, copy);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Same(copiedChild, copied.Inside);
        Assert.Same(outside, copied.Outside);
        Assert.Same(copiedChild.GetComponent<Holder>(), copied.Sibling);
        Assert.Equal([copiedChild.Transform, outside.Transform], copied.Many);
        Assert.Same(copiedChild, copied.Record.Target);
        // The record is a plain object, not a scene object, so the clone gets its own instance.
        // Sharing it would let a change in the copy reach the source, and its Target could not
        // point at both children.
        Assert.NotSame(holder.Record, copied.Record);
        Assert.Equal(7, copied.Record.Count);
        Assert.Equal(5, copied.Secret);

        // Invoking the copied event must raise the count on the copied child and leave the source
        // sibling at 0, which proves that the listener was redirected.
        copied.Clicked.Invoke();
        Assert.Equal(1, copiedChild.GetComponent<Holder>()!.Hits);
        Assert.Equal(0, sibling.Hits);
    }

    [Fact]
    public void Search_finds_by_name_path_tag_and_type_and_inactive_ones_only_when_asked()
    {
        using var run = new TestEngine();
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", canvas.Transform) { Tag = "Player" };
        var hidden = new SceneObject("Hidden", canvas.Transform);
        hidden.AddComponent<Holder>();
        // An inactive object is skipped by name and by type alike. This one carries the only
        // Holder in the scene, so the type search goes from empty to a single hit once inactive
        // objects are included.
        hidden.SetActive(false);

        Assert.Same(panel, SceneObject.Find("Panel"));
        Assert.Same(panel, SceneObject.Find("Canvas/Panel"));
        Assert.Same(panel, SceneObject.FindWithTag("Player"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Empty(SceneObject.FindObjects<Holder>());
        Assert.Single(SceneObject.FindObjects<Holder>(includeInactive: true));
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_and_refuses_a_cycle()
    {
        using var run = new TestEngine();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(12, 0, 0);
        // The world position stays at 12, so the local one is worked out from the parent: (12 -
        // 10) / 2 = 1, with the parent at 10 and scaled by 2.
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new Vector3(1, 0, 0), b.Transform.LocalPosition);
        Assert.Equal(new Vector3(12, 0, 0), b.Transform.Position);
        // b is already a child of a, so placing a under b would close a loop; the call must throw.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
