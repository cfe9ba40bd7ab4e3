using System.Text.RegularExpressions;
using Tolvena.App.Core;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The field checks and the answer handling that the account forms share.</summary>
public static class AccountChecks
{
    /// <summary>
    /// The accepted e-mail format. It is matched by a non-backtracking engine, in time linear in the text:
    /// the nested repetitions would make a backtracking matcher take exponential time on a long near-miss.
    /// </summary>
    public const string EMAIL_PATTERNS = @"^([0-9a-zA-Z]([\+\-_\.][0-9a-zA-Z]+)*)+@(([0-9a-zA-Z][-\w]*[0-9a-zA-Z]*\.)+[a-zA-Z0-9]{2,17})$";

    static readonly Regex Email = new(EMAIL_PATTERNS, RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    public static bool IsEmail(string text) => Email.IsMatch(text);

    /// <summary>Removes the blanks from the field, writes the result back and marks the field when it is no e-mail address.</summary>
    public static bool CheckEmail(InputField field, InputFieldProperties? props)
    {
        var text = field.Text.Replace(" ", "", StringComparison.Ordinal);
        if (text != field.Text)
            field.SetTextWithoutNotify(text);
        if (IsEmail(text))
            return true;
        props?.ShowError(Texts.WrongEmailFormat);
        return false;
    }

    /// <summary>Marks the field when its text is shorter than <paramref name="minLength"/> characters.</summary>
    public static bool CheckPassword(InputField field, InputFieldProperties? props, int minLength)
    {
        if (field.Text.Length >= minLength)
            return true;
        props?.ShowError(Texts.ShortPassword);
        return false;
    }

    /// <summary>A 422 answer: the first message of the first field, looked up as a translation id.</summary>
    public static void ShowValidation(ValidationError answer)
    {
        var first = answer.FirstFieldMessage ?? answer.message;
        PopUp.GeneratePopUp(first.Length > 0 ? LanguageController.GetTranslationForId(first, first) : Texts.SomethingWrong);
    }

    public static void Message(string text) => PopUp.GeneratePopUp(text);

    public static InputFieldProperties? Props(InputField? field) => field?.GetComponent<InputFieldProperties>();

    /// <summary>The user-visible texts of the account forms, translated when read.</summary>
    public static class Texts
    {
        static string T(string id, string english) => LanguageController.GetTranslationForId(id, english);

        public static string WrongEmailFormat => T("_wrong_email_format", "Incorrect format of email.");
        public static string ShortPassword => T("_short_password", "Password is too short.");
        public static string ShortFullName => T("_short_full_name", "Full name is too short");
        public static string PasswordMismatch => T("_password_mismatch", "Passwords do not match.");
        public static string SomethingWrong => T("_something_wrong", "Something went wrong. Please try again.");
        public static string WrongCode => T("_wrong_code", "Code is wrong. Please use correct code");
        public static string TooManyAttempts => T("_too_many_attempts", "Too many wrong attempts. You will be able to reset your password after 24 hours");
        public static string CodeSent => T("_code_sent", "Code already sent. You will be able to request new code after 24 hours");
        public static string NewCodeSent => T("_new_code_sent", "New code has been sent.");
        public static string PasswordChanged => T("_password_changed", "Your password is changed");
        public static string DeleteSure => T("_delete_account_sure", "Are you sure you want to delete your account?");
        public static string ScanLoginQr => T("_scan_login_qr", "Scan to Login");
        public static string ShareLink => T("_share_link", "Share as a Link");
    }
}
