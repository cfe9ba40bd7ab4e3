using System.ComponentModel;
using System.Diagnostics;

namespace Tolvena.Engine.Video;

/// <summary>
/// The programs the app runs beside itself: the media tools, and the speech programs of the desktop. Each is started
/// without a shell, its arguments one by one, listed from its start to its end, and killed by its owner (a player on
/// stop or destruction, a recogniser when it stops), or all at once when the app exits. Should the app be killed
/// outright, the tools still end: their output is a pipe to the app, and a write to a pipe without a reader ends the writer.
/// </summary>
public static class ChildProcesses
{
    static readonly HashSet<Process> live = [];

    static ChildProcesses()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => KillAll();
    }

    /// <summary>The ids of the tools running now.</summary>
    public static int[] LiveIds
    {
        get
        {
            lock (live)
                return [.. live.Select(p => p.Id)];
        }
    }

    /// <summary>The ids of the tools running now whose arguments mention <paramref name="text"/>.</summary>
    public static int[] LiveIdsFor(string text)
    {
        lock (live)
            return [.. live.Where(p => p.StartInfo.ArgumentList.Any(a => a.Contains(text, StringComparison.Ordinal))).Select(p => p.Id)];
    }

    /// <summary>The ids of the running programs started as <paramref name="tool"/>.</summary>
    public static int[] LiveIdsOf(string tool)
    {
        lock (live)
            return [.. live.Where(p => p.StartInfo.FileName == tool).Select(p => p.Id)];
    }

    /// <summary>Starts a tool with its output (and error text) piped to the app.</summary>
    /// <exception cref="VideoException">The tool is not installed.</exception>
    public static Process Start(string tool, IEnumerable<string> arguments) =>
        TryStart(tool, arguments, out var why) ?? throw new VideoException($"ffmpeg is not installed: \"{tool}\" could not be started ({why}); install the ffmpeg package to play videos");

    /// <summary>
    /// Starts a program with its error text piped to the app, its output too unless <paramref name="output"/> is
    /// false (a program that writes a file), and its input with <paramref name="input"/>; null, with the reason in
    /// <paramref name="why"/>, when it is not installed.
    /// </summary>
    public static Process? TryStart(string tool, IEnumerable<string> arguments, out string why, bool input = false, bool output = true)
    {
        var info = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = output,
            RedirectStandardError = true,
            RedirectStandardInput = input,
            CreateNoWindow = true,
        };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info };
        why = "";
        lock (live)
        {
            try
            {
                process.Start();
            }
            catch (Win32Exception e)
            {
                process.Dispose();
                why = e.Message;
                return null;
            }
            live.Add(process);
        }
        return process;
    }

    /// <summary>Runs a program to its end and answers what it wrote; cancelling ends it.</summary>
    /// <exception cref="InvalidOperationException">The program is not installed.</exception>
    /// <exception cref="InvalidDataException">The program failed; the message is its last line of errors.</exception>
    public static async Task<string> RunAsync(string tool, IEnumerable<string> arguments, CancellationToken cancel = default)
    {
        var process = Required(tool, arguments);
        try
        {
            // Ended, not yet forgotten: its pipes close, and the reads below finish before it is disposed.
            using var killer = cancel.Register(() => End(process));
            var output = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
            await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            var text = await output.ConfigureAwait(false);
            var said = LastLine(await errors.ConfigureAwait(false));
            cancel.ThrowIfCancellationRequested();
            if (process.ExitCode != 0)
                throw new InvalidDataException(said ?? $"{tool} ended with code {process.ExitCode}");
            return text;
        }
        finally
        {
            Kill(process);
        }
    }

    /// <summary>The same, waiting on this thread: for worker threads and the app's last moments.</summary>
    public static string RunNow(string tool, IEnumerable<string> arguments)
    {
        var process = Required(tool, arguments);
        string? said = null;
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
                said = e.Data.Trim();
        };
        try
        {
            process.BeginErrorReadLine();
            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidDataException(said ?? $"{tool} ended with code {process.ExitCode}");
            return text;
        }
        finally
        {
            Kill(process);
        }
    }

    static void End(Process process)
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { }
        catch (Win32Exception) { }
    }

    static Process Required(string tool, IEnumerable<string> arguments) =>
        TryStart(tool, arguments, out var why) ?? throw new InvalidOperationException($"{tool} is not installed ({why})");

    static string? LastLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();

    /// <summary>Ends a tool if it still runs and forgets it; safe to call more than once and from any thread.</summary>
    public static void Kill(Process? process)
    {
        if (process is null)
            return;
        lock (live)
        {
            if (!live.Remove(process))
                return;
        }
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException) { }
        catch (Win32Exception) { }
        process.Dispose();
    }

    /// <summary>Ends every running program started as one of <paramref name="tools"/>.</summary>
    public static void KillAll(params string[] tools)
    {
        Process[] these;
        lock (live)
            these = [.. live.Where(p => tools.Contains(p.StartInfo.FileName))];
        foreach (var p in these)
            Kill(p);
    }

    public static void KillAll()
    {
        Process[] all;
        lock (live)
            all = [.. live];
        foreach (var p in all)
            Kill(p);
    }
}
