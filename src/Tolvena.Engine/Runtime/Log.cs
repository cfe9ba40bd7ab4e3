using System.Diagnostics;

namespace Tolvena.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, DateTime UtcTime);

/// <summary>
/// The engine's log. Every line is raised through <see cref="MessageReceived"/> (on the thread that wrote it)
/// and handed to the sinks that the host attached, such as the app's log file.
/// </summary>
public static class Log
{
    sealed class State
    {
        public readonly List<Action<LogEntry>> Sinks = [];
        public event Action<LogEntry>? Received;
        public readonly object Gate = new();
        [ThreadStatic] public static bool Raising;

        public void Raise(LogEntry entry) => Received?.Invoke(entry);
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>Raised for every line, with its level and stack trace.</summary>
    public static event Action<LogEntry> MessageReceived
    {
        add => state.Value.Received += value;
        remove => state.Value.Received -= value;
    }

    /// <summary>Adds a place where every line is written, such as a file.</summary>
    public static void AddSink(Action<LogEntry> sink)
    {
        var s = state.Value;
        lock (s.Gate)
            s.Sinks.Add(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message, "");

    public static void Warning(string message) => Write(LogLevel.Warning, message, "");

    public static void Error(string message) => Write(LogLevel.Error, message, new StackTrace(1, false).ToString());

    public static void Exception(Exception exception, string? context = null)
    {
        var message = context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Exception, message, exception.StackTrace ?? "");
    }

    public static void Write(LogLevel level, string message, string stackTrace)
    {
        if (!Runtime.HasCurrent)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        var s = state.Value;
        var entry = new LogEntry(level, message, stackTrace, Runtime.Current.Clock.UtcNow);
        Action<LogEntry>[] sinks;
        lock (s.Gate)
            sinks = [.. s.Sinks];
        foreach (var sink in sinks)
        {
            try { sink(entry); }
            catch (IOException) { /* a full disk must not take the log down with it */ }
        }
        // A listener that logs must not loop back into itself.
        if (State.Raising)
            return;
        State.Raising = true;
        try { s.Raise(entry); }
        catch (Exception e) { Console.Error.WriteLine($"A log listener failed: {e.Message}"); }
        finally { State.Raising = false; }
    }
}
