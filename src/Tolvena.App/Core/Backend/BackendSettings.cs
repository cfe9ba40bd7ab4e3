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
}
