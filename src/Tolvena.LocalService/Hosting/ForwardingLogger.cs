/*
 * Passes log entries of level Warning and above to one delegate as single strings; each category
 * gets its own small logger around that shared delegate.
 */
using Microsoft.Extensions.Logging;

namespace Tolvena.LocalService;

/// <summary>Hands the web server's warnings and errors to the app's log instead of the console.</summary>
internal sealed class ForwardingLoggerProvider(Action<string> log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    public void Dispose()
    {
    }

    sealed class Logger(Action<string> log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Repeated here because a caller may call Log without asking IsEnabled first.
            if (!IsEnabled(logLevel))
                return;
            // Keeps the part after the last dot, "A.B.Server" becoming "Server"; without a dot
            // LastIndexOf gives -1 and the whole name stays.
            var source = category[(category.LastIndexOf('.') + 1)..];
            var text = $"{logLevel} ({source}): {formatter(state, exception)}";
            if (exception != null)
                text += $" [{exception.GetType().Name}: {exception.Message}]";
            log(text);
        }
    }
}
