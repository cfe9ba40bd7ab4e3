/*
 * Checks name, e-mail and password, posts them as JSON to the register address and stores the
 * returned profile. SignUp shows PleaseWait only once all checks pass, and each of the request's
 * three callbacks hides it again. On success it opens no screen itself: what follows is up to the
 * listeners of OnSignedUp. The three input fields must be assigned before SignUp is called.
 */
using Newtonsoft.Json.Linq;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>Sign-up with a full name, an e-mail address and a password; the account then waits for its code.</summary>
public sealed class SignUpController : Behaviour
{
    public const string EMAIL_PATTERNS = AccountChecks.EMAIL_PATTERNS;

    /// <summary>A full name must be longer than this many characters.</summary>
    const int NameMinLength = 3;

    /// <summary>
    /// Hides the inherited Name, so code that holds this object as its base type reaches the other
    /// member.
    /// </summary>
    [NotStored] public new InputField? Name;
    [NotStored] public InputField? Email;
    [NotStored] public InputField? Password;
    [NotStored] public SceneObject? PleaseWait;
    public PersistentEvent OnSignedUp = new();
    public int PasswordMinLength = 8;

    public InputFieldProperties? NameProps => AccountChecks.Props(Name);

    public InputFieldProperties? EmailProps => AccountChecks.Props(Email);

    public InputFieldProperties? PasswordProps => AccountChecks.Props(Password);

    public void SignUp()
    {
        // The limit itself passes: "Ann" gives 3 >= 3 and is accepted, while "Al" gives 2 and
        // shows the error. Spaces count, as the text is not trimmed.
        var name = Name!.Text.Length >= NameMinLength;
        if (!name)
            NameProps?.ShowError(AccountChecks.Texts.ShortFullName);
        var email = AccountChecks.CheckEmail(Email!, EmailProps);
        var password = AccountChecks.CheckPassword(Password!, PasswordProps, PasswordMinLength);
        // Tested only after all three checks have run, so one press shows the errors of every
        // failing field.
        if (!(name && email && password))
            return;
        PleaseWait?.SetActive(true);
        var body = new JObject
        {
            ["name"] = Name.Text,
            ["email"] = Email!.Text,
            ["password"] = Password!.Text,
            ["register_place"] = "application",
        };
        new RequestMaker<Authentication>(TolvenaBackend.REGISTER_URL, RequestType.Post, body.ToString(Newtonsoft.Json.Formatting.None)).SendRequest(
            response =>
            {
                PleaseWait?.SetActive(false);
                if (response.error || response.data is not { } auth)
                {
                    AccountChecks.Message(AccountChecks.Texts.SomethingWrong);
                    return;
                }
                // Stored before OnSignedUp fires, so that its listeners find the new profile.
                ProfileController.SetUserProfile(auth);
                AppAnalytics.LogMessage("Sign Up", [new("State", "Inactive")]);
                OnSignedUp.Invoke();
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
        NameProps?.Reset();
        EmailProps?.Reset();
        PasswordProps?.Reset();
    }
}
