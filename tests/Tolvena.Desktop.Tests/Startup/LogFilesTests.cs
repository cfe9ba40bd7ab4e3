/*
 * Checks the text LogFiles.Format makes of an entry, then what a LogFiles object leaves on disk
 * when the log it finds is already long. The files are read after the using block, once Dispose
 * has run.
 */
using Tolvena.Desktop.Startup;

namespace Tolvena.Desktop.Tests.Startup;

public sealed class LogFilesTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tolvena-logs-").FullName;

    [Fact]
    public void Lines_are_stamped_errors_carry_their_stack_and_a_long_log_is_set_aside()
    {
        var time = new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);
        // An Info entry drops its stack even when it has one.
        Assert.Equal("2026-03-04 05:06:07.089 [Info] ready\n", LogFiles.Format(new LogEntry(LogLevel.Info, "ready", "at Somewhere()", time)));
        // Stack lines are indented by four spaces, "\r\n" becomes "\n", and the final line break
        // adds no empty line.
        Assert.Equal("2026-03-04 05:06:07.089 [Error] broken\n    at A()\n    at B()\n", LogFiles.Format(new LogEntry(LogLevel.Error, "broken", "at A()\r\nat B()\n", time)));

        var logs = Path.Combine(folder, "logs");
        Directory.CreateDirectory(logs);
        // A length of exactly 5 MiB is already enough for the log to be moved to app.log.1.
        File.WriteAllText(Path.Combine(logs, "app.log"), new string('x', 5 * 1024 * 1024));
        using (var files = new LogFiles(folder))
        {
            files.Write(new LogEntry(LogLevel.Warning, "fresh", "", time));
            files.WriteCrash("System.InvalidOperationException: gone");
        }
        Assert.Equal("2026-03-04 05:06:07.089 [Warning] fresh\n", File.ReadAllText(Path.Combine(logs, "app.log")));
        Assert.Equal(5 * 1024 * 1024, new FileInfo(Path.Combine(logs, "app.log.1")).Length);
        Assert.Contains("InvalidOperationException: gone", File.ReadAllText(Path.Combine(logs, "crash.log")));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
