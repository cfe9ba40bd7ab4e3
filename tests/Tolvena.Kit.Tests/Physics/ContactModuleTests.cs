/*
 * Tests how the trigger and collision modules filter and report contacts, in both the 3D and the
 * 2D simulation. Meet builds a scene in which two moving balls reach a block carrying the module
 * under test, and the theories then run two seconds of frames and read the ContactLog. The last
 * test skips the simulation and calls the module's collision handler directly with hand-made
 * reports. Tags are compared with their case, so of the two balls only "Left" should appear in the
 * log.
 */
using Tolvena.Engine.Physics;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Physics;

public class ContactModuleTests
{
    /// <summary>
    /// A block 1 wide and 3 high at the origin, met from the left by a ball tagged "Ball" and from the right by one
    /// tagged "ball" on a lane of its own, each of radius 0.5 at 5 units a second.
    /// </summary>
    static ContactLog Meet<TModule>(bool twoD, bool trigger, Action<TModule, ContactLog> wire) where TModule : ColliderModule, new()
    {
        var block = new SceneObject("Block");
        block.Transform.LocalScale = new Vector3(1, 3, 1);
        if (twoD)
            block.AddComponent<BoxCollider2D>(c => c.IsTrigger = trigger);
        else
            block.AddComponent<BoxCollider>(c => c.IsTrigger = trigger);
        // The lanes at -0.8 and 0.8 are 1.6 apart, more than the two radii together, so the balls
        // pass without touching each other. Both still meet the block, which reaches from -1.5 to
        // 1.5.
        foreach (var (name, tag, x, y) in new[] { ("Left", "Ball", -3.05f, -0.8f), ("Right", "ball", 3.05f, 0.8f) })
        {
            var ball = new SceneObject(name) { Tag = tag };
            ball.Transform.Position = new Vector3(x, y, 0);
            // Points each ball at the block: x = -3.05 gives a speed of +5, and x = 3.05 gives -5.
            var speed = -MathF.Sign(x) * 5;
            if (twoD)
            {
                ball.AddComponent<CircleCollider2D>();
                ball.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.Velocity = new Vector2(speed, 0); });
            }
            else
            {
                ball.AddComponent<SphereCollider>();
                ball.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Velocity = new Vector3(speed, 0, 0); });
            }
        }
        var log = Wiring.Add<ContactLog>("log");
        block.AddComponent<TModule>(m =>
        {
            m.collisionFilterType = CollisionFilterTypes.Tag;
            // Passing the name as plain text also switches the filter on, which is why
            // useColliderFilter is not set here.
            m.SetFilterName("Ball");
            wire(m, log);
        });
        return log;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Triggers_report_only_objects_whose_tag_matches_exactly_in_3D_and_2D(bool twoD)
    {
        using var run = Simulated.Start();
        var log = Meet<TriggerDetectionModule>(twoD, trigger: true, (m, log) =>
        {
            m.onTriggerEnter.Wire(log, nameof(ContactLog.Enter));
            m.onTriggerStay.Wire(log, nameof(ContactLog.Stay));
            m.onTriggerExit.Wire(log, nameof(ContactLog.Exit));
        });
        // 100 frames of 0.02 are two seconds, or 10 units of travel. The left ball is clear of the
        // block after about 4.05 units, so enter, stay and exit all fit into the run.
        run.Frames(100, 0.02);
        // Stay repeats while the ball is inside, so the distinct kinds are compared, in the order
        // they first appeared.
        Assert.Equal(["enter Left", "stay Left", "exit Left"], log.Kinds);
        Assert.Equal(1, log.Objects.Count(o => o == "exit Left"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contacts_report_the_other_object_and_its_first_point_only_for_objects_that_pass_the_filter(bool twoD)
    {
        using var run = Simulated.Start();
        var log = Meet<CollisionDetectionModule>(twoD, trigger: false, (m, log) =>
        {
            m.onCollisionEnter.Wire(log, nameof(ContactLog.Enter));
            m.onCollisionStay.Wire(log, nameof(ContactLog.Stay));
            m.onCollisionPointDetected.Wire(log, nameof(ContactLog.Point));
        });
        run.Frames(100, 0.02);
        Assert.Equal("enter Left", log.Objects[0]);
        Assert.All(log.Objects.Skip(1), o => Assert.Equal("stay Left", o));
        // Every reported contact brings exactly one point with it.
        Assert.Equal(log.Objects.Count, log.Points.Count);
        // The left ball meets the block's left face, at x = -0.5. In 2D the points must also lie
        // at z = 0.
        Assert.All(log.Points, p => Assert.Equal(-0.5f, p.X, 0.1f));
        Assert.All(log.Points, p => Assert.Equal(0, p.Z, 0.1f));
    }

    [Fact]
    public void A_report_without_points_raises_only_the_object_event_and_a_linked_name_leaves_the_filter_off()
    {
        using var run = Simulated.Start();
        var other = new SceneObject("Other") { Tag = "Crate" }.AddComponent<BoxCollider>();
        var log = Wiring.Add<ContactLog>("log");
        var module = Wiring.Add<CollisionDetectionModule>("module", m =>
        {
            m.onCollisionExit.Wire(log, nameof(ContactLog.Exit));
            m.onCollisionPointDetected.Wire(log, nameof(ContactLog.Point));
        });
        var name = Wiring.StringHolder("name", "Nobody");
        module.SetcollidingFilterName(name);
        // Linking the name to a holder does not switch the filter on, so the report below passes
        // although the object is not called "Nobody".
        Assert.False(module.useColliderFilter);
        ((ICollisionHandler)module).OnCollisionExit(new Collision(other, [], Vector3.Zero));
        Assert.Equal(["exit Other"], log.Objects);
        Assert.Empty(log.Points);

        // With the filter on, the next report is dropped, object and point alike, because the
        // linked name is still "Nobody".
        module.UseColliderFilter(true);
        ((ICollisionHandler)module).OnCollisionExit(new Collision(other, [new ContactPoint(Vector3.One, Vector3.UnitY, 0)], Vector3.Zero));
        // The linked name is read at each check: changing the holder lets the next report through
        // without touching the module.
        name.stringValueReference.SetConstantValue("Other");
        ((ICollisionHandler)module).OnCollisionExit(new Collision(other, [new ContactPoint(Vector3.One, Vector3.UnitY, 0)], Vector3.Zero));
        Assert.Equal(["exit Other", "exit Other"], log.Objects);
        Assert.Equal([Vector3.One], log.Points);

        // Takes the holder's text as a constant. "Crate" is the object's tag and not its name, so
        // the report passes only because the filter type is changed as well.
        module.SetFilterNameConstValue(Wiring.StringHolder("tag", "Crate"));
        module.collisionFilterType = CollisionFilterTypes.Tag;
        ((ICollisionHandler)module).OnCollisionExit(new Collision(other, [], Vector3.Zero));
        Assert.Equal(3, log.Objects.Count);
    }
}
