/*
 * Plays the ball toss package as a player would: pointer events are posted, frames are run, and
 * the outcome is read from texts, from the active state of named objects and from the ball's
 * Rigidbody. A throw scores or misses by its timing against the sliding bin, so the scoring tests
 * call WaitForTheBinToCome directly before Swipe. The best score passes through Preferences, which
 * Open can fill before the package is loaded.
 */
using Tolvena.Engine.Physics;
using Tolvena.LocalService.Catalogue.Demo.Packages;

namespace Tolvena.Kit.Tests.Demos;

using Input = Tolvena.Engine.Input;

public class BallTossTests
{
    /// <summary>
    /// The theories take an index into DemoPackage.Placements, so a placement added there is tried
    /// here and in PortalTests without further change.
    /// </summary>
    public static TheoryData<int> Placements => [.. Enumerable.Range(0, DemoPackage.Placements.Length)];

    static DemoPackage Open(int placement = 0, int? best = null) =>
        new(BallTossPackage.Make, placement, () =>
        {
            // Null leaves the preference untouched, while 0 is written as a real value that a
            // first point can beat.
            if (best is { } kept)
                Preferences.SetFloat(BallTossPackage.BestKey, kept);
        });

    /// <summary>A quick upward swipe of 300 pixels over five frames.</summary>
    static void Swipe(DemoPackage game)
    {
        // Six events are posted with one frame after each: Began at y 400, Moved from 460 to 640,
        // Ended at 700.
        for (var i = 0; i <= 5; i++)
        {
            var phase = i == 0 ? TouchPhase.Began : i == 5 ? TouchPhase.Ended : TouchPhase.Moved;
            Input.Post(new PointerEvent(0, phase, new Vector2(540, 400 + i * 60)));
            game.Run.Frame();
        }
    }

    /// <summary>
    /// The local position keeps the lane's own axis, so the timing holds for packages that are
    /// turned, scaled or mirrored.
    /// </summary>
    static float BinX(DemoPackage game) => game.Find("Bin").Transform.LocalPosition.X;

    /// <summary>Waits until the bin, sliding at 0.6 m/s, will be at the middle of its lane when the ball arrives.</summary>
    static void WaitForTheBinToCome(DemoPackage game)
    {
        // The lead is how far the bin slides before the ball arrives. For a flight of 0.5 s, say,
        // it would be 0.6 × 0.6 = 0.36 m, and the wait would end with the bin near x = -0.36.
        var lead = 0.6f * (BallTossPackage.Flight + 0.1f);
        var last = BinX(game);
        game.Until(() =>
        {
            var x = BinX(game);
            // The bin must be moving towards positive x, or the lead would point the wrong way. At
            // 60 frames a second it moves 0.01 m a frame, so it cannot step over a window 0.04 m
            // wide. The first check fails because last equals x.
            var coming = x > last && x is > -0.55f and < 0 && MathF.Abs(x + lead) < 0.02f;
            last = x;
            return coming;
        }, 5, "the bin coming to the lane");
    }

    static string Text(DemoPackage game, string name) => game.Get<TextMesh>(name).Text;

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_throw_timed_to_the_bin_scores_and_the_ball_comes_home(int placement)
    {
        using var game = Open(placement);
        var ball = game.Get<Rigidbody>("Ball");
        // Home is taken in world space before the throw, so it suits whichever placement is being
        // tried.
        var home = ball.Transform.Position;
        Assert.True(ball.IsKinematic);

        WaitForTheBinToCome(game);
        Swipe(game);
        // The ball is kinematic while it waits and is handed to the physics by the swipe, so this
        // flag tells a throw from a ball at rest.
        Assert.False(ball.IsKinematic);
        game.Until(() => Text(game, "ScoreValue") == "1", 1.5f, "a point for the throw");
        Assert.Empty(game.Run.Errors);

        game.Until(() => ball.IsKinematic, 2, "the ball coming home");
        game.Run.Frames(3);
        Assert.True(Vector3.Distance(home, ball.Transform.Position) < 0.01f, $"the ball rests at {ball.Transform.Position}, not on the tee at {home}");
        Assert.True(game.Find("Swipe").ActiveSelf);
    }

    [Fact]
    public void A_throw_as_the_bin_passes_the_lane_misses_it()
    {
        using var game = Open();
        var last = BinX(game);
        game.Until(() =>
        {
            var x = BinX(game);
            // Swiping with the bin already at the middle lets it slide on during the flight, so
            // the ball comes down where the bin no longer is.
            var passing = x > last && MathF.Abs(x) < 0.02f;
            last = x;
            return passing;
        }, 5, "the bin passing the lane");
        Swipe(game);
        // At 60 frames a second this is 1.5 s, the same time the scoring test allows for a point
        // to appear.
        game.Run.Frames(90);
        Assert.Equal("0", Text(game, "ScoreValue"));
    }

    [Fact]
    public void The_swipe_is_taken_once_until_the_ball_is_back()
    {
        using var game = Open();
        Swipe(game);
        Assert.False(game.Find("Swipe").ActiveSelf);
        var ball = game.Get<Rigidbody>("Ball");
        game.Run.Frames(10);
        var velocity = ball.Velocity;
        Swipe(game);
        // The ball is in free flight, so its velocity changes anyway. Ordinary gravity adds about
        // 0.98 m/s over the six frames of the second swipe, just inside the tolerance of 1.
        Assert.True(Vector3.Distance(velocity, ball.Velocity) < 1, "a second swipe threw the ball again in flight");
    }

    [Fact]
    public void The_round_ends_after_thirty_seconds_and_keeps_the_best_score_for_the_next()
    {
        using (var game = Open(best: 0))
        {
            foreach (var points in new[] { "1", "2" })
            {
                // A swipe is ignored while the ball is away, so the second throw has to wait for
                // the prompt to return.
                game.Until(() => game.Find("Swipe").ActiveSelf, 3, "the ball back on the tee");
                WaitForTheBinToCome(game);
                Swipe(game);
                game.Until(() => Text(game, "ScoreValue") == points, 1.5f, "a point");
            }
            Assert.NotEqual("30", Text(game, "TimeValue"));
            // Part of the round has been spent on the two throws, so its full length is enough as
            // the limit.
            game.Until(() => game.Find("GameOver").ActiveSelf, BallTossPackage.RoundSeconds, "the end of the round");

            Assert.False(game.Find("Play").ActiveSelf);
            Assert.True(game.Find("NewBest").ActiveSelf);
            Assert.Equal(("0", "2"), (Text(game, "TimeValue"), Text(game, "BestValue")));
            Assert.Equal(2, Preferences.GetFloat(BallTossPackage.BestKey));
            // The round is over, so this swipe must leave the ball on the tee.
            Swipe(game);
            Assert.True(game.Get<Rigidbody>("Ball").IsKinematic);

            // A tap on the board starts the next round from nothing.
            var camera = new SceneObject("Phone") { Tag = "MainCamera" }.AddComponent<Camera>();
            var board = game.Find("OverPanel").Transform;
            // The camera stands 2 m from the board on the side opposite its forward direction and
            // looks along that direction, which puts the board's centre in view whatever the
            // board's pose.
            camera.Transform.Position = board.Position - board.Forward * 2;
            camera.Transform.Rotation = QuaternionExtensions.LookRotation(board.Forward, Vector3.UnitY);
            // The new camera gets a frame before it is used to project the board onto the screen.
            game.Run.Frame();
            var at = camera.WorldToScreenPoint(board.Position);
            Input.Post(new PointerEvent(0, TouchPhase.Began, new Vector2(at.X, at.Y)));
            game.Run.Frame();
            Input.Post(new PointerEvent(0, TouchPhase.Ended, new Vector2(at.X, at.Y)));
            // Seventy frames are a little over a second, enough for the clock to go from 30 to 29,
            // while the score is back at 0 and the best stays 2.
            game.Run.Frames(70);
            Assert.False(game.Find("GameOver").ActiveSelf);
            Assert.Equal(("0", "29", "2"), (Text(game, "ScoreValue"), Text(game, "TimeValue"), Text(game, "BestValue")));
            WaitForTheBinToCome(game);
            Swipe(game);
            game.Until(() => Text(game, "ScoreValue") == "1", 1.5f, "a point in the next round");
        }
    }

    [Fact]
    public void A_round_shows_the_kept_best_and_a_lower_score_leaves_it_alone()
    {
        using var game = Open(best: 5);
        Assert.Equal("5", Text(game, "BestValue"));
        // No ball is thrown, so the round ends on 0 points, below the kept 5. The extra second is
        // a margin, as the wait starts with the round.
        game.Until(() => game.Find("GameOver").ActiveSelf, BallTossPackage.RoundSeconds + 1, "the end of the round");
        Assert.Equal(("5", false), (Text(game, "BestValue"), game.Find("NewBest").ActiveSelf));
        Assert.Equal(5, Preferences.GetFloat(BallTossPackage.BestKey));
    }
}
