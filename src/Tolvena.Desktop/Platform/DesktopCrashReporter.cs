/*
 * Each call to Log appends one UTF-8 line and closes the file again, under a lock that keeps calls
 * on one instance from mixing; a failed write is reported on standard error and does not reach the
 * caller.
 */
using System.Globalization;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The crash reporter as logs/crash.log in the data folder: each context line on a line of its own, after its UTC time.</summary>
public sealed class DesktopCrashReporter(string dataFolder) : ICrashReporter
{
    public const string RelativePath = "logs/crash.log";

    readonly object gate = new();

    public string Path { get; } = System.IO.Path.Combine(dataFolder, RelativePath);

    public void Log(string line)
    {
        // With no engine running there is no clock to ask, so the stamp is empty and the line
        // starts with the space.
        var stamp = Runtime.HasCurrent ? Runtime.Current.Clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) : "";
        // Line breaks become " | ", so "a\nb" is written as "a | b" and one call stays one line.
        var bytes = System.Text.Encoding.UTF8.GetBytes($"{stamp} {line.ReplaceLineEndings(" | ")}\n");
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"A crash report line could not be written: {e.Message}");
            }
        }
    }
}
