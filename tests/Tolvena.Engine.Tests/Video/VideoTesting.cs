using System.Diagnostics;
using Tolvena.Engine.Video;

namespace Tolvena.Engine.Tests.Video;

/// <summary>Drives a player frame by frame on the manual clock, letting its decoders catch up before each frame.</summary>
static class VideoTesting
{
    /// <summary>Waits (in real time, without running frames) until the player's background work is done.</summary>
    public static void Settle(VideoPlayer player)
    {
        var watch = Stopwatch.StartNew();
        while (!player.IsSettled)
        {
            if (watch.Elapsed.TotalSeconds > 30)
                Assert.Fail("The video decoder did not catch up");
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits in real time for work on the decoding threads, such as sound reaching its sink.</summary>
    public static void WaitFor(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > 30)
                Assert.Fail("The decoder never got there");
            Thread.Sleep(2);
        }
    }

    public static void Step(this TestEngine test, VideoPlayer player, double seconds)
    {
        Settle(player);
        test.Frame(seconds);
    }

    /// <summary>Runs frames without moving the clock until the condition holds.</summary>
    public static void RunUntil(this TestEngine test, VideoPlayer player, Func<bool> done)
    {
        for (var i = 0; i < 200 && !done(); i++)
            test.Step(player, 0);
        Assert.True(done(), "The player never got there");
    }

    public static VideoPlayer NewPlayer(string url, Action<VideoPlayer>? init = null) =>
        new SceneObject("Video").AddComponent<VideoPlayer>(p =>
        {
            p.Url = url;
            p.PlayOnAwake = false;
            init?.Invoke(p);
        });

    /// <summary>The frame number the picture shows, read from its red level.</summary>
    public static int ShownNumber(VideoPlayer player)
    {
        var red = player.Texture!.GetPixel(32, 24).R * 255;
        return (int)Math.Round(red / 20);
    }

    public static bool IsGone(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException) { return true; }
    }
}
