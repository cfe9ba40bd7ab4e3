using System.Numerics;
using Tolvena.Desktop.Platform;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Window;

/// <summary>How the host opens: where the data lives, which clock runs and how big the window is.</summary>
public sealed record HostOptions
{
    /// <summary>The phone's screen in window units, portrait.</summary>
    public static readonly Vector2 PhoneSize = new(432, 912);

    public required string DataFolder { get; init; }

    public IClock Clock { get; init; } = new SystemClock();

    public IAppSettings Settings { get; init; } = new Startup.DesktopSettings(new Dictionary<string, string>());

    public LaunchEvents Launch { get; init; } = new(null, null);

    /// <summary>The clipboard; by default the window system's.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>What the device says of itself; by default the desktop phone's, its identifier kept in the data folder.</summary>
    public IDeviceInfo? Device { get; init; }

    /// <summary>An SDL video driver to use instead of the system's own, such as "offscreen".</summary>
    public string? VideoDriver { get; init; }

    /// <summary>The window's size in window units; by default the phone's, shrunk to fit the screen.</summary>
    public Vector2? WindowSize { get; init; }

    public string Version { get; init; } = "1.0.0";

    /// <summary>
    /// What the window shows from the moment it opens until the app's first screen has loaded: the app's launch
    /// colour, so that its first screen follows without a flash of another.
    /// </summary>
    public Color LaunchColor { get; init; } = Color.White;
}

/// <summary>The host could not open: no display, or no OpenGL 3.3. The message is one line for the user.</summary>
public sealed class HostStartException(string message) : Exception(message);
