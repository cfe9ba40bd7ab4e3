using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.Capture;

/// <summary>
/// Feeds rendered frames to a recording: once the cameras of a frame that starts a new video frame have drawn (before
/// the interface draws over them) the screen is read and committed on the recording's own clock, so a 60 Hz app recording at 30 frames a second reads every other frame.
/// Frames of another size than the recording takes (the window was resized) are skipped.
/// </summary>
public sealed class ScreenVideoInput : IDisposable
{
    readonly Runtime engine;
    readonly IMp4Recording recording;
    readonly int width;
    readonly int height;
    long lastFrame = -1;
    bool disposed;

    public ScreenVideoInput(Runtime engine, IMp4Recording recording)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(recording);
        this.engine = engine;
        this.recording = recording;
        var s = recording.Settings;
        (width, height) = s.InputWidth > 0 && s.InputHeight > 0 ? (s.InputWidth, s.InputHeight) : (s.Width, s.Height);
        RenderSystem.FrameRendered += Grab;
    }

    /// <summary>Frames committed so far.</summary>
    public int Frames { get; private set; }

    void Grab()
    {
        if (GraphicsDevice.Current is not { } device || device.Width != width || device.Height != height)
            return;
        var time = recording.Time;
        var frame = (long)Math.Floor(time * recording.Settings.FrameRate);
        if (frame == lastFrame)
            return;
        lastFrame = frame;
        recording.CommitFrame(device.ReadScreen(), time);
        Frames++;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // The listeners belong to the engine that ran the recording; a stopped engine has dropped them already.
        if (Runtime.HasCurrent && ReferenceEquals(Runtime.Current, engine))
            RenderSystem.FrameRendered -= Grab;
    }
}
