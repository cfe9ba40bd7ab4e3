using System.ComponentModel;
using System.Diagnostics;

namespace Tolvena.Desktop.Speech;

/// <summary>
/// The speech programs running now. Each is started without a shell, its arguments one by one, and every one still
/// running is ended when the speech service stops or the app exits.
/// </summary>
internal static class SpeechPrograms
{
    static readonly HashSet<Process> live = [];

    static SpeechPrograms() => AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();

    public static int Count
    {
        get
        {
            lock (live)
                return live.Count;
        }
    }

    /// <summary>The started program, or null when it is not installed.</summary>
    public static Process? Start(string program, IEnumerable<string> arguments, bool input = false)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = input,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        var process = new Process { StartInfo = info };
        lock (live)
        {
            try
            {
                process.Start();
            }
            catch (Win32Exception)
            {
                process.Dispose();
                return null;
            }
            live.Add(process);
        }
        return process;
    }

    /// <summary>Ends a program if it still runs and forgets it; safe more than once and from any thread.</summary>
    public static void Kill(Process? process)
    {
        if (process is null)
            return;
        lock (live)
            if (!live.Remove(process))
                return;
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

    public static void KillAll()
    {
        Process[] all;
        lock (live)
            all = [.. live];
        foreach (var process in all)
            Kill(process);
    }
}
