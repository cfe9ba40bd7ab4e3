namespace Tolvena.LocalService;

/// <summary>What the local backend needs to know about the app that starts it.</summary>
public sealed class LocalBackendOptions
{
    /// <summary>The app's data folder; the service keeps everything in its <c>service/</c> subfolder.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The running app's version name, offered as the one allowed version by the remote configuration.</summary>
    public required string AppVersion { get; init; }

    /// <summary>Receives the service's log lines. Passwords, tokens and codes never appear in them.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>The clock for token and code expiry.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How long an access token stays valid after sign-in.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(30);
}
