using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// The built-in addresses, in force until (and unless) remote configuration replaces them. The host fills them
/// from its settings before start-up; none has a value of its own here.
/// </summary>
public static class BackendSettings
{
    sealed class State
    {
        public string ApiDomain = "";
        public string CdnDomain = "";
        public string StudioUrl = "";
        public string DiscordWebhook = "";
        public string MavikReportUrl = "";
        public string ConversationUrl = "";
        public string VoiceUrl = "";
        public string AvatarSigningKey = "";
        public string AvatarSalt = "";
        public string SpeechKey = "";
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>The test backend's base address, ending in "/".</summary>
    public static string ApiDomain
    {
        get => state.Value.ApiDomain;
        set => state.Value.ApiDomain = value ?? "";
    }

    /// <summary>The content-delivery base address, ending in "/".</summary>
    public static string CdnDomain
    {
        get => state.Value.CdnDomain;
        set => state.Value.CdnDomain = value ?? "";
    }

    /// <summary>The web studio's base address, ending in "/".</summary>
    public static string StudioUrl
    {
        get => state.Value.StudioUrl;
        set => state.Value.StudioUrl = value ?? "";
    }

    /// <summary>The diagnostic chat webhook; empty turns diagnostic posts off.</summary>
    public static string DiscordWebhook
    {
        get => state.Value.DiscordWebhook;
        set => state.Value.DiscordWebhook = value ?? "";
    }

    /// <summary>Where Mavik reports each stage a user reaches; empty sends no reports.</summary>
    public static string MavikReportUrl
    {
        get => state.Value.MavikReportUrl;
        set => state.Value.MavikReportUrl = value ?? "";
    }

    /// <summary>The talking avatar's conversation service base address, ending in "/".</summary>
    public static string ConversationUrl
    {
        get => state.Value.ConversationUrl;
        set => state.Value.ConversationUrl = value ?? "";
    }

    /// <summary>The talking avatar's voice endpoint base address, ending in "/".</summary>
    public static string VoiceUrl
    {
        get => state.Value.VoiceUrl;
        set => state.Value.VoiceUrl = value ?? "";
    }

    /// <summary>The key that signs chat requests; a secret, never logged.</summary>
    public static string AvatarSigningKey
    {
        get => state.Value.AvatarSigningKey;
        set => state.Value.AvatarSigningKey = value ?? "";
    }

    /// <summary>The salt that signs voice requests; a secret, never logged.</summary>
    public static string AvatarSalt
    {
        get => state.Value.AvatarSalt;
        set => state.Value.AvatarSalt = value ?? "";
    }

    /// <summary>The speech service's key; a secret, never logged.</summary>
    public static string SpeechKey
    {
        get => state.Value.SpeechKey;
        set => state.Value.SpeechKey = value ?? "";
    }
}
