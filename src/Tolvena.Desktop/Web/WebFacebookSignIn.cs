using Tolvena.App.Screens;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Web;

/// <summary>
/// The Facebook sign-in service of the desktop: the provider's authorisation-code flow in the in-app web view,
/// against the addresses of the "facebook" client settings.
/// </summary>
public sealed class WebFacebookSignIn : IFacebookSignIn
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideApp)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => Log.Info("Facebook: app activated");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> done)
    {
        var host = new SceneObject("Facebook sign-in");
        var flow = host.AddComponent<OAuthCodeFlow>(f => f.Client = OAuthClient.For("facebook", string.Join(' ', permissions)));
        flow.OnFinished = token =>
        {
            EngineObject.Destroy(host);
            done(new FacebookLoginResult(true, null, token.AccessToken, null, "logged in"));
        };
        flow.OnFailed = reason =>
        {
            EngineObject.Destroy(host);
            done(new FacebookLoginResult(false, null, null, reason, "not logged in"));
        };
        flow.StartFlow();
    }

    public void LogOut() => Log.Info("Facebook: logged out");
}
