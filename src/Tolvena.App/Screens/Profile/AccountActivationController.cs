using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The answer of the e-mail verification.</summary>
public sealed class ActivationResponse
{
    /// <summary>Wrong codes entered so far.</summary>
    public int attempts;

    public string message = "";
}

/// <summary>The verification page: the code the backend mailed to the new account.</summary>
public sealed class AccountActivationController : Behaviour
{
    /// <summary>From this many wrong codes on, the user is signed out.</summary>
    public const int MaxAttempts = 5;

    [NotStored] public Text? Email;
    [NotStored] public InputField? Code;
    [NotStored] public SceneObject? Loader;
    public PersistentEvent OnActivate = new();

    public InputFieldProperties? CodeProps => AccountChecks.Props(Code);

    protected override void OnEnabled()
    {
        if (Email is not null)
            Email.Value = ProfileController.UserProfile?.email ?? "";
        NavBar(false);
    }

    // The page hides the bar only while it is shown: every way off it (verified, signed out after too many codes,
    // back) gives the bar back to the profile screen, which shows it. Another screen decides for itself.
    protected override void OnDisabled()
    {
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Profile)
            NavBar(true);
    }

    public void Activate()
    {
        if (Code!.Text.Length == 0)
        {
            CodeProps?.ShowError("");
            return;
        }
        Loader?.SetActive(true);
        var body = new JObject { ["code"] = Code.Text };
        new RequestMaker<ActivationResponse>(TolvenaBackend.PROFILE_ACTIVATE_URL, RequestType.Post, body.ToString(Formatting.None)).SendRequest(
            response =>
            {
                Loader?.SetActive(false);
                if (response.error)
                {
                    if ((response.data?.attempts ?? 0) < MaxAttempts)
                    {
                        AccountChecks.Message(AccountChecks.Texts.WrongCode);
                        AppAnalytics.LogMessage("Wrong Activation Code");
                    }
                    else
                    {
                        ProfileController.SignOut();
                        AccountChecks.Message(AccountChecks.Texts.TooManyAttempts);
                        AppAnalytics.LogMessage("Too Many Activation Attempts");
                        ProfileUIController.Instance?.ShowSignedOut();
                    }
                    return;
                }
                NavBar(true);
                if (ProfileController.UserProfile is { } user)
                    user.Activated = true;
                AppAnalytics.LogMessage("Sign Up", [new("State", "Active")]);
                CodeProps?.Reset();
                OnActivate.Invoke();
            },
            () => Loader?.SetActive(false),
            validation: answer =>
            {
                Loader?.SetActive(false);
                AccountChecks.ShowValidation(answer);
            });
    }

    public void ResendCode()
    {
        Loader?.SetActive(true);
        new RequestMaker<ErrorMessage>(TolvenaBackend.PROFILE_RESEND_ACTIVATION_URL, RequestType.Post).SendRequest(
            response =>
            {
                Loader?.SetActive(false);
                AccountChecks.Message(response.error ? AccountChecks.Texts.CodeSent : AccountChecks.Texts.NewCodeSent);
            },
            () => Loader?.SetActive(false),
            validation: answer =>
            {
                Loader?.SetActive(false);
                AccountChecks.ShowValidation(answer);
            });
    }

    /// <summary>Leaves the page signed out.</summary>
    public void Back()
    {
        if (Email is not null)
            Email.Value = "";
        CodeProps?.Reset();
        NavBar(true);
        ProfileController.SignOut();
        ProfileUIController.Instance?.ShowSignedOut();
    }

    static void NavBar(bool shown) => NavBarController.Instance.OrNone()?.SceneObject.SetActive(shown);
}
