/*
 * Prepares the device's Facebook service at start and trades a login result for a backend session
 * through ProviderSignIn, which raises OnSignedIn on success. Without the service, OnStart and
 * SignIn do nothing.
 */
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>Sign-in with a Facebook account through the device's Facebook service.</summary>
public sealed class FacebookSignInController : Behaviour
{
    [NotStored] public SceneObject? PleaseWait;
    public PersistentEvent OnSignedIn = new();

    /// <summary>
    /// Looked up again at each use, so no reference is held between calls.
    /// </summary>
    static IFacebookSignIn? Service => Services.Find<IFacebookSignIn>();

    protected override void OnStart()
    {
        if (Service is not { } service)
            return;
        // A service that is already initialised is only activated; otherwise ActivateApp is handed
        // to Init as its callback.
        if (service.IsInitialized)
            service.ActivateApp();
        else
        {
            service.Init(service.ActivateApp, OnHideApp);
            StartRoutine(WaitForInit(service));
        }
    }

    static System.Collections.IEnumerator WaitForInit(IFacebookSignIn service)
    {
        while (!service.IsInitialized)
            yield return null;
    }

    /// <summary>The provider's own screens cover the app: its time stands still meanwhile.</summary>
    public static void OnHideApp(bool shown) => Time.Scale = shown ? 1 : 0;

    public void SignIn() => Service?.LogInWithReadPermissions(["public_profile", "email"], OnResult);

    void OnResult(FacebookLoginResult result)
    {
        // AccessToken is used only when AuthenticationToken is null. An empty token fails the
        // length test, so it reaches the log lines below and no request is sent.
        if (result.LoggedIn && (result.AuthenticationToken ?? result.AccessToken) is { Length: > 0 } token)
        {
            RegisterInTolvena(token);
            return;
        }
        Dev.Log("User canceled Login");
        Dev.Log(result.RawResult);
        Dev.Log(result.Error ?? "");
    }

    public void RegisterInTolvena(string token) =>
        ProviderSignIn.RegisterInTolvena("facebook", token, [], "Facebook", PleaseWait, OnSignedIn);
}
