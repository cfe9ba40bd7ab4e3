using Newtonsoft.Json.Linq;
using Tolvena.App.Core;
using Tolvena.Engine;

namespace Tolvena.App.Screens;

/// <summary>Signs in to the backend with a provider's token, as every provider component does.</summary>
public static class ProviderSignIn
{
    /// <summary>
    /// Sends the login body (type, token, "application", then <paramref name="extra"/>); on success stores the user
    /// like the e-mail sign-in, reports "Sign In" with the provider's name and raises <paramref name="onSignedIn"/>.
    /// </summary>
    public static void RegisterInTolvena(string type, string token, IEnumerable<(string Name, string Value)> extra, string source,
        SceneObject? pleaseWait, PersistentEvent onSignedIn)
    {
        var body = new JObject { ["type"] = type, ["token"] = token, ["register_place"] = "application" };
        foreach (var (name, value) in extra)
            body[name] = value;
        pleaseWait?.SetActive(true);
        new RequestMaker<Authentication>(TolvenaBackend.LOGIN_URL, RequestType.Post, body.ToString(Newtonsoft.Json.Formatting.None)).SendRequest(
            response =>
            {
                pleaseWait?.SetActive(false);
                if (response.error || response.data is not { } auth)
                {
                    AccountChecks.Message(AccountChecks.Texts.SomethingWrong);
                    return;
                }
                ProfileController.SetUserProfile(auth);
                AppAnalytics.LogMessage("Sign In", [new("Source", source)]);
                onSignedIn.Invoke();
            },
            () => pleaseWait?.SetActive(false),
            validation: answer =>
            {
                pleaseWait?.SetActive(false);
                AccountChecks.ShowValidation(answer);
            });
    }
}
