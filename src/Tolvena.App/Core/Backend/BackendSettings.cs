using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// The built-in addresses, in force until (and unless) remote configuration replaces them. The host fills them
/// from its settings before start-up; none has a value of its own here.
/// </summary>
public static class BackendSettings
{
    // Keyed by the property's name; workers read them (the avatar signs on one) while remote configuration may write.
    static readonly PerRun<ConcurrentDictionary<string, string>> values = new(() => new());

    static string Get([CallerMemberName] string name = "") => values.Value.GetValueOrDefault(name, "");

    static void Set(string? value, [CallerMemberName] string name = "") => values.Value[name] = value ?? "";

    /// <summary>The test backend's base address, ending in "/".</summary>
    public static string ApiDomain
    {
        get => Get();
        set => Set(value);
    }

    /// <summary>The content-delivery base address, ending in "/".</summary>
    public static string CdnDomain
    {
        get => Get();
        set => Set(value);
    }

    /// <summary>The web studio's base address, ending in "/".</summary>
    public static string StudioUrl
    {
        get => Get();
        set => Set(value);
    }

    /// <summary>The diagnostic chat webhook; empty turns diagnostic posts off.</summary>
    public static string DiscordWebhook
    {
        get => Get();
        set => Set(value);
    }

    /// <summary>Where Mavik reports each stage a user reaches; empty sends no reports.</summary>
    public static string MavikReportUrl
    {
        get => Get();
        set => Set(value);
    }

    /// <summary>The talking avatar's conversation service base address, ending in "/".</summary>
    public static string ConversationUrl
    {
        get => Get();
        set => Set(value);
    }

    /// <summary>The talking avatar's voice endpoint base address, ending in "/".</summary>
    public static string VoiceUrl
    {
        get => Get();
        set => Set(value);
    }

    /// <summary>The key that signs chat requests; a secret, never logged.</summary>
    public static string AvatarSigningKey
    {
        get => Get();
        set => Set(value);
    }

    /// <summary>The salt that signs voice requests; a secret, never logged.</summary>
    public static string AvatarSalt
    {
        get => Get();
        set => Set(value);
    }

    /// <summary>The speech service's key; a secret, never logged.</summary>
    public static string SpeechKey
    {
        get => Get();
        set => Set(value);
    }
}
