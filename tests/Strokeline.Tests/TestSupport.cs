/*
 * Gives the tests an engine whose time moves only when a test asks, a folder of its own for files,
 * and a record of what was logged. A test writes a sketch with WriteFile, loads it with Import,
 * steps with Frame and then reads Warnings or Errors. Sketches supplies brush ids and point lists
 * for such strokes. Dispose has to run, since the log subscription is static and outlives the
 * engine.
 */
using System.Runtime.InteropServices;
using SDL;
using Tolvena.Engine.Rendering;
using static SDL.SDL3;

namespace Strokeline.Tests;

/// <summary>An engine on a manual clock in a temporary folder, with what it logged.</summary>
public sealed class SketchEngine : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly Runtime Engine;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "strokeline-test-" + Guid.NewGuid().ToString("N"));
    public readonly List<LogEntry> Logged = [];

    public SketchEngine()
    {
        Directory.CreateDirectory(Folder);
        Engine = Runtime.Start(new EngineOptions { DataFolder = Folder, Clock = Clock });
        // Subscribed after the start, so messages logged while the engine starts are not in the
        // list.
        Log.MessageReceived += Logged.Add;
    }

    public void Frame(double seconds = 1.0 / 60)
    {
        // The clock moves first, so that the frame sees the new time.
        Clock.Advance(seconds);
        Engine.Frame();
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so it includes messages logged since the last look.
    /// </summary>
    public IEnumerable<string> Warnings => Logged.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public IEnumerable<string> Errors => Logged.Where(l => l.Level is LogLevel.Error or LogLevel.Exception).Select(l => l.Message);

    /// <summary>A file in the test folder.</summary>
    public string PathOf(string name) => Path.Combine(Folder, name);

    public string WriteFile(string name, byte[] bytes)
    {
        var path = PathOf(name);
        // The name may contain subfolders, which are created here.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public GltfImportResult Import(string path, GltfImportOptions? options = null) =>
        ImportGltf.Import(path, new BufferedStreamLoader(path, Path.GetDirectoryName(path)!, 4096), null, options ?? GltfImportOptions.Default);

    public void Dispose()
    {
        Log.MessageReceived -= Logged.Add;
        Engine.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Small sketches written by the sketch writer, with the catalogue's brushes.</summary>
public static class Sketches
{
    public static Guid Brush(string name) =>
        StrokelineSettings.Instance.BrushManifest.BrushesByName[name].First().m_Guid;

    /// <summary>
    /// Both ends are included: 3 points give the fractions 0, 0.5 and 1. Use at least 2, because a
    /// single point divides zero by zero.
    /// </summary>
    public static IReadOnlyList<Vector3> Line(Vector3 from, Vector3 to, int points) =>
        [.. Enumerable.Range(0, points).Select(i => Vector3.Lerp(from, to, i / (float)(points - 1)))];
}
