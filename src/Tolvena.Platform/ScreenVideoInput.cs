using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

/// <summary>
/// Feeds each rendered frame to a recording: at the end of every frame the screen is read and committed on the
/// recording's own clock. Frames of another size than the recording takes (the window was resized) are skipped.
/// </summary>
public sealed class ScreenVideoInput : IDisposable
{
    readonly Runtime engine;
    readonly IMp4Recording recording;
    readonly int width;
    readonly int height;
    bool disposed;

    public ScreenVideoInput(Runtime engine, IMp4Recording recording)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(recording);
        this.engine = engine;
        this.recording = recording;
        var s = recording.Settings;
        (width, height) = s.InputWidth > 0 && s.InputHeight > 0 ? (s.InputWidth, s.InputHeight) : (s.Width, s.Height);
        engine.FrameEnded += Grab;
    }

    /// <summary>Frames committed so far.</summary>
    public int Frames { get; private set; }

    void Grab()
    {
        if (GraphicsDevice.Current is not { } device || device.Width != width || device.Height != height)
            return;
        recording.CommitFrame(device.ReadScreen());
        Frames++;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        engine.FrameEnded -= Grab;
    }
}
