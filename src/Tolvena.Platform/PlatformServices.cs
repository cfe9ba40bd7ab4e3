namespace Tolvena.Platform;

/// <summary>What the phone offers the app, handed to it at start-up by the host that plays the phone.</summary>
public sealed record PlatformServices(IAppSettings Settings, ILaunchEvents Launch, IClipboard Clipboard, IDeviceInfo Device);
