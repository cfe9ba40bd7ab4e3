/*
 * Checks the e-mail and password fields, posts them as JSON to the login address and stores the
 * returned profile. SignIn runs ValidateFields first and sends nothing if a check fails. The
 * request ends in one of three callbacks, and each hides PleaseWait. Email and Password must be
 * assigned before SignIn is called, while PleaseWait may be null.
 */
using Newtonsoft.Json.Linq;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>Sign-in with e-mail and password.</summary>
public sealed class SignInController : Behaviour
{
    public const string EMAIL_PATTERNS = AccountChecks.EMAIL_PATTERNS;

    [NotStored] public InputField? Email;
    [NotStored] public InputField? Password;
    [NotStored] public SceneObject? PleaseWait;
    public PersistentEvent OnSignedIn = new();
    /// <summary>
    /// Handed to CheckPassword. Sign-up uses 8, so a larger value here would turn away passwords
    /// that sign-up lets through.
    /// </summary>
    public int PasswordMinLength = 6;

    public InputFieldProperties? EmailProps => AccountChecks.Props(Email);

    public InputFieldProperties? PasswordProps => AccountChecks.Props(Password);

    /// <summary>Runs both checks, so that both fields show their errors, and answers whether both passed.</summary>
    public bool ValidateFields()
    {
        var email = AccountChecks.CheckEmail(Email!, EmailProps);
        var password = AccountChecks.CheckPassword(Password!, PasswordProps, PasswordMinLength);
        return email && password;
    }

    public void SignIn()
    {
        if (!ValidateFields())
            return;
        PleaseWait?.SetActive(true);
        var body = new JObject { ["type"] = "email", ["email"] = Email!.Text, ["password"] = Password!.Text };
        new RequestMaker<Authentication>(TolvenaBackend.LOGIN_URL, RequestType.Post, body.ToString(Newtonsoft.Json.Formatting.None)).SendRequest(
            response =>
            {
                PleaseWait?.SetActive(false);
                // An answer without data counts as a failure too, so auth is not null below.
                if (response.error || response.data is not { } auth)
                {
                    AccountChecks.Message(AccountChecks.Texts.SomethingWrong);
                    return;
                }
                // The profile is stored before OnSignedIn fires, so listeners and the activation
                // test below read the new one.
                ProfileController.SetUserProfile(auth);
                AppAnalytics.LogMessage("Sign In", [new("Source", "Email")]);
                OnSignedIn.Invoke();
                if (ProfileController.UserProfile is { Activated: false })
                    ProfileUIController.Instance?.Show(ProfileUIController.Instance.ActivateAccount);
            },
            () => PleaseWait?.SetActive(false),
            validation: answer =>
            {
                PleaseWait?.SetActive(false);
                AccountChecks.ShowValidation(answer);
            });
    }

    public void ResetFields()
    {
        EmailProps?.Reset();
        PasswordProps?.Reset();
    }
}
