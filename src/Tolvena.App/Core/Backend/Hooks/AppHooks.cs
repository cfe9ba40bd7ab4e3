using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// Where the backend and session code reach the parts of the app that are built on top of them: pop-ups,
/// the response cache, diagnostic posts and the profile page. Each is connected once at start-up;
/// one left unconnected is skipped.
/// </summary>
public static class AppHooks
{
    sealed class State
    {
        public IUserMessages? Messages;
        public IResponseCache? ResponseCache;
        public IDiagnosticPosts? Diagnostics;
        public IProfilePage? ProfilePage;
    }

    static readonly PerRun<State> state = new(() => new State());

    public static IUserMessages? Messages
    {
        get => state.Value.Messages;
        set => state.Value.Messages = value;
    }

    public static IResponseCache? ResponseCache
    {
        get => state.Value.ResponseCache;
        set => state.Value.ResponseCache = value;
    }

    public static IDiagnosticPosts? Diagnostics
    {
        get => state.Value.Diagnostics;
        set => state.Value.Diagnostics = value;
    }

    public static IProfilePage? ProfilePage
    {
        get => state.Value.ProfilePage;
        set => state.Value.ProfilePage = value;
    }
}
