/*
 * Starts a Runtime on a ManualClock so that a test decides when time passes. Each Frame call
 * advances the clock first and then runs the engine once. Messages logged once the constructor has
 * subscribed collect in Logged, which Errors filters. Dispose shuts the engine down before it
 * deletes the data folder.
 */
namespace Tolvena.Testing;

/// <summary>An engine on a manual clock in a temporary folder, for tests that drive frames by hand.</summary>
public sealed class TestEngine : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly Runtime Engine;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tolvena-test-" + Guid.NewGuid().ToString("N"));
    public readonly List<LogEntry> Logged = [];

    readonly bool keepFolder;

    public TestEngine(string? folder = null)
    {
        if (folder is not null)
            Folder = folder;
        // A folder named by the caller stays on disk after Dispose, so another engine can start on
        // the same data.
        keepFolder = folder is not null;
        Engine = Runtime.Start(new EngineOptions { DataFolder = Folder, Clock = Clock });
        Log.MessageReceived += Logged.Add;
    }

    /// <summary>Moves the clock on and runs one frame.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Engine.Frame();
    }

    public void Frames(int count, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < count; i++)
            Frame(seconds);
    }

    public IEnumerable<LogEntry> Errors => Logged.Where(l => l.Level is LogLevel.Error or LogLevel.Exception);

    public void Dispose()
    {
        Engine.Dispose();
        if (keepFolder)
            return;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
