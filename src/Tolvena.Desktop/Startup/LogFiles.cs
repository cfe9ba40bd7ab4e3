using System.Globalization;
using System.Text;
using Tolvena.Engine;

namespace Tolvena.Desktop.Startup;

/// <summary>
/// The app's log, <c>logs/app.log</c>, appended line by line and kept to a few megabytes, and
/// <c>logs/crash.log</c>, where an exception that nothing caught is written before the process ends.
/// </summary>
public sealed class LogFiles : IDisposable
{
    const long MaxBytes = 4 * 1024 * 1024;

    readonly object gate = new();
    readonly StreamWriter writer;
    readonly string crashPath;
    bool disposed;

    public LogFiles(string dataFolder)
    {
        var logs = Path.Combine(dataFolder, "logs");
        Directory.CreateDirectory(logs);
        AppLogPath = Path.Combine(logs, "app.log");
        crashPath = Path.Combine(logs, "crash.log");
        DataFolder.ExpectFile(AppLogPath);
        if (File.Exists(AppLogPath) && new FileInfo(AppLogPath).Length > MaxBytes)
            File.Move(AppLogPath, AppLogPath + ".1", overwrite: true);
        // The log is an append-only stream: a line lost in a crash is the only thing that can go.
        writer = new StreamWriter(new FileStream(AppLogPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string AppLogPath { get; }

    /// <summary>Sends the running engine's log to the file, and uncaught exceptions to the crash log.</summary>
    public void Attach()
    {
        Log.AddSink(Write);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    public void Write(LogEntry entry)
    {
        var line = Format(entry);
        lock (gate)
        {
            if (!disposed)
                writer.Write(line);
        }
    }

    public static string Format(LogEntry entry)
    {
        var text = new StringBuilder();
        text.Append(entry.UtcTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(" [").Append(entry.Level).Append("] ").Append(entry.Message).Append('\n');
        if (entry.Level is LogLevel.Error or LogLevel.Exception && entry.StackTrace.Length > 0)
        {
            foreach (var line in entry.StackTrace.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                text.Append("    ").Append(line.TrimEnd()).Append('\n');
        }
        return text.ToString();
    }

    void OnUnhandled(object sender, UnhandledExceptionEventArgs e) => WriteCrash(e.ExceptionObject.ToString() ?? "unknown failure");

    /// <summary>Adds a crash report; it must work when nothing else does.</summary>
    public void WriteCrash(string report)
    {
        try
        {
            File.AppendAllText(crashPath, $"{Time()} Tolvena stopped:\n{report}\n\n");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static string Time() => Runtime.HasCurrent
        ? Runtime.Current.Clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
        : "";

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            writer.Dispose();
        }
    }
}
