/*
 * Keeps a registry of live child processes and offers three ways to use one: start it and leave
 * its pipes to the caller, or run it to its end, either awaited or blocking. Both runs go through
 * Start, collect standard output as text, turn a non-zero exit code into an InvalidDataException
 * and call Kill on the way out. A child leaves the registry when its Exited event fires or when
 * Kill handles it, and the end of the app's process kills those left.
 */
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace Tolvena.Desktop.Capture;

/// <summary>
/// Starts the ffmpeg and ffprobe children of the camera feeds and recorders, and ends any still running when the
/// process goes, so that none outlives the app.
/// </summary>
public static class FfmpegProcesses
{
    static readonly ConcurrentDictionary<Process, byte> running = new();

    static FfmpegProcesses() => AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();

    public static string Ffmpeg { get; set; } = "ffmpeg";

    public static string Ffprobe { get; set; } = "ffprobe";

    /// <summary>How many children are alive now.</summary>
    public static int Running => running.Keys.Count(p => !HasExited(p));

    /// <summary>
    /// Standard error is redirected whatever the flags say, so the caller has to read it: a child
    /// that fills an unread pipe blocks. The caller also disposes the process.
    /// </summary>
    public static Process Start(string program, IEnumerable<string> arguments, bool input, bool output)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardInput = input,
            RedirectStandardOutput = output,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException($"{program} could not be started");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException($"{program} is not installed ({e.Message})", e);
        }
        running[process] = 0;
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => running.TryRemove(process, out _);
        // The child may have ended before the handler was attached, and then no event would remove
        // it. Removing it twice does no harm.
        if (process.HasExited)
            running.TryRemove(process, out _);
        return process;
    }

    /// <summary>Runs a program to its end and answers what it wrote; a failure throws with its last line of errors.</summary>
    public static async Task<string> Run(string program, IEnumerable<string> arguments, CancellationToken cancel = default)
    {
        using var process = Start(program, arguments, input: false, output: true);
        try
        {
            // Cancelling kills the child rather than the reads: its pipes close and the awaits
            // below finish by themselves.
            using var killer = cancel.Register(() => Kill(process));
            // Both pipes are read at once, since a child blocked on writing one would never close
            // the other.
            var output = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
            await process.WaitForExitAsync(CancellationToken.None);
            var text = await output;
            var said = (await errors).Trim();
            // Asked before the exit code, so that a child killed by cancelling counts as cancelled
            // and not as failed.
            cancel.ThrowIfCancellationRequested();
            if (process.ExitCode != 0)
                throw new InvalidDataException(said.Length > 0 ? said.Split('\n')[^1].Trim() : $"{program} ended with code {process.ExitCode}");
            return text;
        }
        finally
        {
            Kill(process);
        }
    }

    /// <summary>The same, waiting on this thread: for worker threads and the app's last moments.</summary>
    public static string RunNow(string program, IEnumerable<string> arguments)
    {
        using var process = Start(program, arguments, input: false, output: true);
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
            // Without a timeout this also waits for the last error events, so said is final when
            // it is read below.
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidDataException(said ?? $"{program} ended with code {process.ExitCode}");
            return text;
        }
        finally
        {
            Kill(process);
        }
    }

    public static void Kill(Process process)
    {
        // The child can end between the check and the kill, which throws; the entry is removed all
        // the same.
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException) { }
        catch (Win32Exception) { }
        running.TryRemove(process, out _);
    }

    public static void KillAll()
    {
        // Keys is a snapshot, so Kill may remove entries during the loop.
        foreach (var process in running.Keys)
            Kill(process);
    }

    static bool HasExited(Process p)
    {
        // A process object already disposed throws here and counts as ended.
        try { return p.HasExited; }
        catch (InvalidOperationException) { return true; }
    }
}
