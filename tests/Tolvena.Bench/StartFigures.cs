/*
 * Times how long the desktop app takes to reach its Home screen and what a frame costs while many
 * downloads wait. Run launches the real program twice on one temporary data folder; Launch polls
 * the analytics log through HomeLoaded until a new Home line appears, then reads the memory and
 * kills the process. QueuedDownloads needs no second process: it steps an engine here on a manual
 * clock against a listener that never answers. Both parts use temporary folders of their own and
 * try to delete them at the end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tolvena.App.Core;
using Tolvena.Engine;

namespace Tolvena.Bench;

/// <summary>
/// How soon the app is usable: the real program started in its own process, from launch to Home loaded (the
/// splash included), with the demo catalogue already made by an earlier start; and what waiting downloads cost.
/// </summary>
public sealed class StartFigures : IBenchGroup
{
    public string Name => "start";

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first start makes the demo catalogue; the second is the one users meet every day.
            Launch(folder, out _, out _);
            Launch(folder, out var seconds, out var megabytes);
            // When Home was not seen, both values are NaN, so a failed start shows as NaN and not
            // as a believable time.
            yield return new Figure("start.home", seconds, "s");
            yield return new Figure("start.memory", megabytes, "MB");
        }
        finally
        {
            // This is an iterator, so the folder goes only when the caller asks for the figure
            // after the memory one, or disposes the enumerator early.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        yield return QueuedDownloads();
    }

    static void Launch(string folder, out double seconds, out double megabytes)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Tolvena.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(folder);
        // SDL draws offscreen and plays to a dummy device, so the run needs neither a display nor
        // sound hardware.
        start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        var analytics = Path.Combine(folder, "logs", "analytics.jsonl");
        // The log keeps the lines of earlier starts. Their count is taken before the launch so
        // that an old Home line cannot end the wait at once; with no log yet the count is 0.
        var seen = File.Exists(analytics) ? File.ReadAllLines(analytics).Length : 0;
        // The watch starts before the process does, so creating the process and loading the
        // runtime are part of the figure.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The app did not start");
        seconds = double.NaN;
        megabytes = double.NaN;
        try
        {
            while (watch.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
            {
                if (HomeLoaded(analytics, seen))
                {
                    seconds = watch.Elapsed.TotalSeconds;
                    // Process caches its values; without Refresh the working set could be an older
                    // reading.
                    process.Refresh();
                    megabytes = process.WorkingSet64 / (1024.0 * 1024.0);
                    break;
                }
                Thread.Sleep(5);
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                // Killing the whole tree and waiting, for at most 10 s, lets go of the data folder
                // before the next launch or the deletion.
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
    }

    static bool HomeLoaded(string analytics, int skip)
    {
        try
        {
            // Sharing for write and delete lets the app go on appending to the log while it is
            // being read.
            using var stream = new FileStream(analytics, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            var line = 0;
            while (reader.ReadLine() is { } text)
            {
                // The counter goes up for every line, matching or not. With skip 40, indexes 0 to
                // 39 are passed over and index 40 is the first one tested.
                if (line++ >= skip && text.Contains("\"Level_Start\"") && text.Contains("\"Home\""))
                    return true;
            }
        }
        catch (IOException) { }
        // A log or folder that does not exist yet also raises an IOException, so it counts as not
        // loaded and the caller polls again.
        return false;
    }

    /// <summary>1,000 downloads waiting behind six that a silent server holds: the cost of a frame while they wait.</summary>
    static Figure QueuedDownloads()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-queue-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = clock });
        // Port 0 lets the system pick a free port. No connection is ever accepted or answered, so
        // requests sent here stay open.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var port = ((IPEndPoint)silent.LocalEndpoint).Port;
            CacheManager.Init();
            var downloads = new List<FileDownloader>();
            for (var i = 0; i < 1006; i++)
                downloads.Add(FileDownloader.LoadFromCacheOrDownload($"http://127.0.0.1:{port}/file-{i}.png", FileDownloader.FileType.Image, saveInCache: false));
            // One simulated second of unmeasured frames lets the first requests go out, so their
            // cost stays out of the average.
            for (var i = 0; i < 60; i++)
                Step(engine, clock);
            var watch = Stopwatch.StartNew();
            const int Frames = 600;
            for (var i = 0; i < Frames; i++)
                Step(engine, clock);
            var cost = watch.Elapsed.TotalMilliseconds / Frames;
            foreach (var d in downloads)
                d.Dispose();
            return new Figure("start.queued-downloads-1000.frame", cost, "ms");
        }
        finally
        {
            engine.Dispose();
            silent.Stop();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Step(Runtime engine, ManualClock clock)
    {
        // The clock moves only here, and before the frame, so each frame sees 1/60 s pass however
        // long it really took.
        clock.Advance(1.0 / 60);
        engine.Frame();
    }
}
