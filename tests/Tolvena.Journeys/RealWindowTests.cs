/*
 * Starts the built program as a separate process on an X display, clicks in its window with
 * xdotool and follows what happens through the program's own log file. Start and StartDisplay add
 * their processes to a shared list, which Dispose kills before it deletes the data folder. Because
 * the program runs outside the test, progress is seen by Poll, which repeats a check until it
 * holds or time runs out.
 */
using System.Diagnostics;

namespace Tolvena.Journeys;

/// <summary>The built program in a real window on an X display, clicked with the system's own pointer.</summary>
public sealed class RealWindowTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs from sharing data. The program gets this folder through --data
    /// and writes its log beneath it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tolvena-window-" + Guid.NewGuid().ToString("N"));
    readonly List<Process> started = [];

    [Fact]
    public void A_click_in_the_window_arrives_as_the_first_finger()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : StartDisplay();
        var app = Start(Path.Combine(RepositoryRoot(), "run"), ["--data", folder], display, redirect: true);
        var log = Path.Combine(folder, "logs", "app.log");

        var window = "";
        Poll(() =>
        {
            // The message is built on each pass, even when the check holds, and ExitCode throws
            // while the process still runs; hence the conditions inside the text.
            Assert.False(app.HasExited, $"./run ended with {(app.HasExited ? app.ExitCode : 0)}: {(app.HasExited ? app.StandardError.ReadToEnd() : "")}");
            window = Tool(display, "xdotool", "search", "--onlyvisible", "--pid", app.Id.ToString(), "--name", "^Tolvena$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            // A visible window alone is not enough: the log must also say the program has started,
            // or the click could come before it is ready for input.
            return window.Length > 0 && File.Exists(log) && File.ReadAllText(log).Contains("started in");
        }, "the window to open", seconds: 240);

        // The height is needed to turn y over: in a window 1920 high, a click 200 below the top is
        // expected at 1720 above the bottom.
        var height = int.Parse(Tool(display, "xdotool", "getwindowgeometry", "--shell", window).Split('\n').First(l => l.StartsWith("HEIGHT=")).Split('=')[1]);
        Tool(display, "xdotool", "mousemove", "--window", window, "100", "200", "click", "1");

        // Window points start at the top left; the app's start at the bottom left.
        var expected = $"Input PointerEvent {{ FingerId = 0, Phase = Began, Position = <100, {height - 200}>";
        Poll(() => File.ReadAllText(log).Contains(expected), "the click in the log");
        Poll(() => File.ReadAllText(log).Contains("FingerId = 0, Phase = Ended"), "the finger lifted in the log");

        // A polite request to end: the app hears it as the window closing.
        Tool(display, "kill", "-TERM", app.Id.ToString());
        Assert.True(app.WaitForExit(30_000), "the app ends when asked");
        // Code 0 and the "stopped" line tell an orderly end from a process simply cut off by the
        // signal.
        Assert.Equal(0, app.ExitCode);
        Assert.Contains("stopped", File.ReadAllText(log));
    }

    Process Start(string file, string[] args, string display, bool redirect)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = redirect, RedirectStandardOutput = redirect, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        // Makes the program write its input events to the log, which is where the test looks for
        // the click.
        info.Environment["TOLVENA_LOG_INPUT"] = "1";
        info.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        // A driver inherited from the surroundings, such as an offscreen one, could keep the
        // program from opening a window on the display.
        info.Environment.Remove("SDL_VIDEO_DRIVER");
        var p = Process.Start(info)!;
        started.Add(p);
        return p;
    }

    /// <summary>A virtual display of this test's own, for machines that have none.</summary>
    string StartDisplay()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        var xvfb = Process.Start(info)!;
        started.Add(xvfb);
        // With -displayfd 1, Xvfb picks a free display and writes its number to standard output
        // once it is ready. Reading the line therefore also waits for the start; "99" becomes
        // ":99".
        return ":" + xvfb.StandardOutput.ReadLine()!.Trim();
    }

    static string Tool(string display, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        // Standard output is read to its end before waiting, since a tool blocked on a full pipe
        // would not exit. The exit code is not looked at, so a search without a match simply gives
        // an empty string.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>Checks again and again; the first check may wait as long as a first build takes.</summary>
    static void Poll(Func<bool> done, string what, int seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        // The check runs before the clock is consulted, so it is tried at least once, and a slow
        // check can run past the limit before the wait gives up.
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(seconds), $"Gave up waiting for {what}");
            Thread.Sleep(100);
        }
    }

    static string RepositoryRoot()
    {
        // Climbs from the folder of the test's binaries until one holds the solution file, so the
        // depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tolvena.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The repository's root was not found above the test's folder");
    }

    public void Dispose()
    {
        // Processes end before the folder is deleted, because a running program could still write
        // there. The whole tree is killed, since the started script may have children of its own.
        foreach (var p in started)
        {
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
            p.Dispose();
        }
        // A folder that was never created also ends up in this catch, as
        // DirectoryNotFoundException is an IOException, so cleaning up does not hide the test's
        // own result.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
