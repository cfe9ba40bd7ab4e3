using Tolvena.Engine;

namespace Tolvena.App.Screens;

/// <summary>Sign-in with a Google account: the authorisation flow on the same object runs in the web view.</summary>
public sealed class GoogleSignInController : Behaviour
{
    [NotStored] public SceneObject? PleaseWait;
    public PersistentEvent OnSignedIn = new();

    OAuthCodeFlow? flow;

    protected override void OnStart()
    {
        flow = SceneObject.GetComponent<OAuthCodeFlow>() ?? SceneObject.AddComponent<OAuthCodeFlow>();
        flow.Client ??= OAuthClient.For("google", "openid email profile");
        flow.OnFinished = RegisterInTolvena;
        flow.OnFailed = reason => Core.Dev.Log("Google sign-in ended: " + reason);
    }

    public void SignIn() => flow?.StartFlow();

    public void RegisterInTolvena(OAuthToken token) =>
        ProviderSignIn.RegisterInTolvena("google", token.IdToken, [], "Google", PleaseWait, OnSignedIn);
}
