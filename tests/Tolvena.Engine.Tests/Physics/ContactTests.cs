/*
 * Checks the enter, stay and exit reports that colliders give, in both the 3D and the 2D world,
 * and the layer matrix that switches contacts off. The crossing tests get their data from
 * PassThrough, which runs a whole scene and hands back the recorders of both sides. The other
 * tests hold a fixture of their own, so they can move or inspect objects between steps. Each event
 * carries the step it came at, so the assertions can name exact steps.
 */
using Tolvena.Engine.Physics;

namespace Tolvena.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>A ball of radius 0.5 at 5 units a second (0.1 a step) along X, from −3.05, through a unit block at the origin.</summary>
    static (Recorder Ball, Recorder Block, int Steps) PassThrough(bool twoD, bool trigger)
    {
        var world = new PhysicsFixture();
        try
        {
            var block = new SceneObject("Block");
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(-3.05f, 0, 0);
            if (twoD)
            {
                block.AddComponent<BoxCollider2D>(c => c.IsTrigger = trigger);
                ball.AddComponent<CircleCollider2D>();
                ball.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.Velocity = new Vector2(5, 0); });
            }
            else
            {
                block.AddComponent<BoxCollider>(c => c.IsTrigger = trigger);
                ball.AddComponent<SphereCollider>();
                ball.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Velocity = new Vector3(5, 0, 0); });
            }
            // Each recorder stamps its events while the world runs, so the lists stay readable
            // after the finally block has disposed the world.
            var onBall = ball.AddComponent<Recorder>(r => r.Step = () => world.Steps);
            var onBlock = block.AddComponent<Recorder>(r => r.Step = () => world.Steps);
            world.Step(60);
            return (onBall, onBlock, world.Steps);
        }
        finally
        {
            world.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_reports_enter_once_stay_while_overlapping_and_exit_once_to_both_sides(bool twoD)
    {
        var (ball, block, _) = PassThrough(twoD, trigger: true);

        foreach (var side in new[] { ball, block })
        {
            Assert.Equal(1, side.Count("trigger enter"));
            Assert.Equal(1, side.Count("trigger exit"));
            Assert.DoesNotContain(side.Kinds, k => k.StartsWith("collision"));
            // The overlap begins with step 21 (centre at −0.95) and ends with step 41 (centre at 1.05). Each step tests
            // contacts before it moves the bodies, so each report comes with the following step.
            Assert.Equal(22, side.StepOf("trigger enter"));
            Assert.Equal(42, side.StepOf("trigger exit"));
            var stays = side.Events.Where(e => e.What == "trigger stay").Select(e => e.Step).ToArray();
            // With enter at 22 and exit at 42 this expects stays at 23 to 41, 19 in a row: no step
            // skipped, none doubled, and none in the step of the enter or the exit.
            Assert.Equal(Enumerable.Range(side.StepOf("trigger enter") + 1, side.StepOf("trigger exit") - side.StepOf("trigger enter") - 1), stays);
        }
        Assert.Equal("Block", ball.Events[0].Other);
        Assert.Equal("Ball", block.Events[0].Other);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_solid_block_stops_the_ball_with_one_enter_and_no_trigger_reports(bool twoD)
    {
        var (ball, block, _) = PassThrough(twoD, trigger: false);

        Assert.Equal(1, ball.Count("collision enter"));
        Assert.Equal(1, block.Count("collision enter"));
        Assert.DoesNotContain(ball.Kinds, k => k.StartsWith("trigger"));
        // As with triggers, the contact is reported with the step after they meet; the 2D world's sweep may find it within that step.
        Assert.InRange(ball.StepOf("collision enter"), twoD ? 21 : 22, 22);
        // First contact is near step 22 of 60, so a ball held against the block has over 30 steps
        // left for its stays.
        Assert.True(ball.Events.Count(e => e.What == "collision stay") > 10);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_contact_stays_each_step_and_exits_once_when_lifted(bool twoD)
    {
        using var world = new PhysicsFixture();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = new SceneObject("Box");
        // The floor's top is at y = 0 and the box's underside at 0.1, so they start apart and the
        // enter comes from a real fall.
        box.Transform.Position = new Vector3(0, 0.6f, 0);
        if (twoD)
        {
            floor.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(10, 1));
            box.AddComponent<BoxCollider2D>();
            box.AddComponent<Rigidbody2D>();
        }
        else
        {
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 1, 10));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        var recorder = box.AddComponent<Recorder>(r => r.Step = () => world.Steps);
        // Long enough for the box to settle and be put to rest.
        world.Step(300);
        Assert.Equal(1, recorder.Count("collision enter"));
        Assert.Equal(0, recorder.Count("collision exit"));
        var stays = recorder.Count("collision stay");
        world.Step(10);
        // A body at rest must go on reporting: ten more steps give exactly ten more stays.
        Assert.Equal(stays + 10, recorder.Count("collision stay"));

        box.Transform.Position = new Vector3(0, 5, 0);
        // Three steps are too few to fall back from y = 5, so the exit is the only new report and
        // no stay is added.
        world.Step(3);
        Assert.Equal(1, recorder.Count("collision exit"));
        Assert.Equal(stays + 10, recorder.Count("collision stay"));
    }

    [Fact]
    public void Layers_set_apart_in_the_matrix_pass_through_each_other()
    {
        using var world = new PhysicsFixture();
        // The full name is needed: inside this namespace a bare Physics means the namespace of
        // these tests, not the class.
        Tolvena.Engine.Physics.Physics.IgnoreLayerCollision(8, 9);
        var floor = PhysicsFixture.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.Layer = 8;
        var ghost = PhysicsFixture.Box("Ghost", new Vector3(0, 1, 0), Vector3.One, body: true);
        ghost.Layer = 9;
        var solid = PhysicsFixture.Box("Solid", new Vector3(3, 1, 0), Vector3.One, body: true);
        world.Step(100);

        // 100 steps are two seconds of fall from y = 1. The solid box, whose layer is left alone,
        // shows that the floor does hold bodies: it rests half its height above the top at y = 0.
        Assert.True(ghost.Transform.Position.Y < -3, $"ghost at {ghost.Transform.Position}");
        Assert.Equal(0.5f, solid.Transform.Position.Y, 0.03f);
        // Set as (8, 9) and read as (9, 8): the order of the pair does not matter.
        Assert.True(Tolvena.Engine.Physics.Physics.GetIgnoreLayerCollision(9, 8));
    }
}
