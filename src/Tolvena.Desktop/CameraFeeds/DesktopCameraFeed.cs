using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.CameraFeeds;

/// <summary>
/// What the desktop's camera feeds share: the texture, refreshed from the decoder on the main thread by
/// <see cref="Update"/>, and the error that explains an empty picture.
/// </summary>
public abstract class DesktopCameraFeed : ICameraFeed
{
    byte[]? incoming;
    volatile string? error;

    public abstract string Name { get; }

    public bool IsRunning { get; private set; }

    public Texture2D? Texture { get; private set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public float FrameRate { get; protected set; }

    public int FrameCount { get; private set; }

    public abstract bool Mirrored { get; }

    public string? Error => error;

    /// <summary>Completes once the source is open (or has failed: see <see cref="Error"/>).</summary>
    public Task Started { get; private set; } = Task.CompletedTask;

    public void Start()
    {
        if (IsRunning)
            return;
        IsRunning = true;
        error = null;
        Started = Open();
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Close();
    }

    /// <summary>Brings the newest decoded frame into <see cref="Texture"/>; the host calls it once a frame.</summary>
    public void Update()
    {
        if (!IsRunning || Width <= 0 || Height <= 0)
            return;
        if (Texture is null || Texture.Width != Width || Texture.Height != Height)
        {
            Texture?.Dispose();
            Texture = new Texture2D(Width, Height, mipmaps: false) { Name = $"Camera {Name}" };
            incoming = null;
        }
        incoming ??= new byte[Width * Height * 4];
        if (!NextFrame(incoming))
            return;
        // The texture takes the filled buffer; the old one is filled next.
        var previous = Texture.GetPixels32();
        Texture.SetPixels(incoming);
        Texture.Apply();
        incoming = previous.Length == incoming.Length ? previous : null;
        FrameCount++;
    }

    /// <summary>Opens the source; failures go to <see cref="Fail"/>.</summary>
    protected abstract Task Open();

    /// <summary>Ends the decoding and every process behind it.</summary>
    protected abstract void Close();

    /// <summary>Fills the buffer with a frame newer than the last one given; false when there is none.</summary>
    protected abstract bool NextFrame(byte[] target);

    /// <summary>Shows nothing, and says why once in the log.</summary>
    protected void Fail(string message)
    {
        error = message;
        Log.Warning(message);
    }

    public void Dispose()
    {
        Stop();
        Texture?.Dispose();
        Texture = null;
        GC.SuppressFinalize(this);
    }
}
