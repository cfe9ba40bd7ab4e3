/*
 * Turns an Apple credential into a backend session. OnStart looks up the device's service once and
 * keeps it for OnFrame and SignIn, which do nothing without it. A credential passes through
 * OnCredential to RegisterInTolvena, and ProviderSignIn then sends it, works PleaseWait and raises
 * OnSignedIn on success.
 */
using System.Text;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>Sign-in with an Apple ID; its button shows only where the device has an Apple sign-in service.</summary>
public sealed class AppleSignInController : Behaviour
{
    [NotStored] public Button? SingInButton;
    [NotStored] public SceneObject? PleaseWait;
    public PersistentEvent OnSignedIn = new();

    IAppleSignIn? manager;

    protected override void OnStart()
    {
        SingInButton?.SceneObject.SetActive(false);
        manager = Services.Find<IAppleSignIn>();
        if (manager is not null)
            SingInButton?.SceneObject.SetActive(true);
    }

    protected override void OnFrame() => manager?.Update();

    public void SignIn() => manager?.LoginWithAppleId(OnCredential, error =>
    {
        AccountChecks.Message(AccountChecks.Texts.SomethingWrong);
        Dev.Log("Apple Login Failed (Plugin)" + error);
    });

    /// <summary>
    /// Other kinds of credential end here, with no request and no message.
    /// </summary>
    void OnCredential(object credential)
    {
        if (credential is AppleIdCredential apple)
            RegisterInTolvena(apple);
    }

    public void RegisterInTolvena(AppleIdCredential credential)
    {
        // Empty values are left out of the login body: a credential with an e-mail but no name
        // adds one pair.
        var extra = new List<(string, string)>();
        if (!string.IsNullOrEmpty(credential.Email))
            extra.Add(("email", credential.Email));
        if (!string.IsNullOrEmpty(credential.FullName))
            extra.Add(("name", credential.FullName));
        ProviderSignIn.RegisterInTolvena("apple", Encoding.UTF8.GetString(credential.IdentityToken), extra, "Apple", PleaseWait, OnSignedIn);
    }
}
