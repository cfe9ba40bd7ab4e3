/*
 * Resets a forgotten password in two requests, both run by one controller. CheckEmailFormat cleans
 * and checks the address, then SendConfirmationCode posts it and raises OnEmailSent.
 * CheckCodeAndPasswords checks the second form, then ChangePassword posts address, code and new
 * password together and raises OnPasswordChanged. The second request reads the address from the
 * Email field again, so its text has to survive between the steps. Page changes are left to the
 * listeners of the two events.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The answer of the second step of a password reset.</summary>
public sealed class ForgetPassResponse
{
    public int attempts;

    public string message = "";
}

/// <summary>The two-step password reset: a code mailed to the address, then the code with a new password.</summary>
public sealed class ForgetPasswordController : Behaviour
{
    public const string EMAIL_PATTERNS = AccountChecks.EMAIL_PATTERNS;

    /// <summary>Above this many wrong codes the answer tells the user to wait.</summary>
    const int AttemptsBeforeWait = 4;

    [NotStored] public InputField? Email;
    [NotStored] public InputField? Code;
    [NotStored] public InputField? Password;
    [NotStored] public InputField? ComfirmPassword;
    [NotStored] public SceneObject? Loader;
    public PersistentEvent OnEmailSent = new();
    public PersistentEvent OnPasswordChanged = new();
    public int PasswordMinLength = 8;

    public InputFieldProperties? EmailProps => AccountChecks.Props(Email);

    public InputFieldProperties? CodeProps => AccountChecks.Props(Code);

    public InputFieldProperties? PasswordProps => AccountChecks.Props(Password);

    public InputFieldProperties? ComfirmPasswordProps => AccountChecks.Props(ComfirmPassword);

    public void CheckEmailFormat()
    {
        // CheckEmail writes the address back without blanks, so the request reads the cleaned text
        // from the field.
        if (AccountChecks.CheckEmail(Email!, EmailProps))
            SendConfirmationCode();
    }

    public void SendConfirmationCode()
    {
        // The overlay goes up before the request and each of the three callbacks takes it down;
        // one that did not would leave the page covered.
        Loader?.SetActive(true);
        var body = new JObject { ["email"] = Email!.Text };
        // The code page opens whatever the answer says, so that the page never tells whether an account exists.
        new RequestMaker<ErrorMessage>(TolvenaBackend.FORGET_PASSWORD_SEND_URL, RequestType.Post, body.ToString(Formatting.None)).SendRequest(
            _ =>
            {
                Loader?.SetActive(false);
                OnEmailSent.Invoke();
            },
            () => Loader?.SetActive(false),
            validation: answer =>
            {
                Loader?.SetActive(false);
                AccountChecks.ShowValidation(answer);
            });
    }

    public void CheckCodeAndPasswords()
    {
        if (Code!.Text.Length == 0)
        {
            CodeProps?.ShowError("");
            return;
        }
        // With the default minimum, 7 characters are stopped here and 8 pass.
        if (!AccountChecks.CheckPassword(Password!, PasswordProps, PasswordMinLength))
            return;
        if (Password!.Text != ComfirmPassword!.Text)
        {
            PasswordProps?.ShowError(AccountChecks.Texts.PasswordMismatch);
            ComfirmPasswordProps?.ShowError(AccountChecks.Texts.PasswordMismatch);
            return;
        }
        ChangePassword();
    }

    public void ChangePassword()
    {
        Loader?.SetActive(true);
        var body = new JObject { ["email"] = Email!.Text, ["code"] = Code!.Text, ["password"] = Password!.Text };
        new RequestMaker<ForgetPassResponse>(TolvenaBackend.FORGET_PASSWORD_VERIFY_URL, RequestType.Post, body.ToString(Formatting.None)).SendRequest(
            response =>
            {
                Loader?.SetActive(false);
                if (response.error)
                {
                    // A reported count of 4 still gives the wrong-code text and 5 gives the one
                    // about waiting; an answer without data counts as 0. No event is raised, so
                    // the page stays open for another try.
                    AccountChecks.Message((response.data?.attempts ?? 0) > AttemptsBeforeWait ? AccountChecks.Texts.TooManyAttempts : AccountChecks.Texts.WrongCode);
                    return;
                }
                OnPasswordChanged.Invoke();
                AccountChecks.Message(AccountChecks.Texts.PasswordChanged);
            },
            () => Loader?.SetActive(false),
            validation: answer =>
            {
                Loader?.SetActive(false);
                AccountChecks.ShowValidation(answer);
            });
    }
}
