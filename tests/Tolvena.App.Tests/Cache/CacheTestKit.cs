/*
 * Shared helpers for the cache and download tests: a network that can be switched off, frame
 * stepping, and large files made cheaply.
 */
using Tolvena.App.Core;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Cache;

sealed class SwitchableNetwork : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}

static class CacheTestKit
{
    /// <summary>Runs frames until the condition holds; transfers run on other threads, so real time must pass too.</summary>
    public static void FramesUntil(this TestEngine run, Func<bool> condition)
    {
        // Gives up after 5,000 rounds, at least ten seconds of sleep. The condition is evaluated
        // repeatedly, so it should have no side effects.
        for (var i = 0; i < 5000 && !condition(); i++)
        {
            run.Frame();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "the condition did not come true");
    }

    public static string CachedName(CachedFile entry) => Path.GetFileName(entry.FilePath);

    public static void WriteSparse(string path, long bytes)
    {
        using var stream = new FileStream(path, FileMode.Create);
        // Sets the length without writing the content.
        stream.SetLength(bytes);
    }

    public const long MB = 1048576;
}
