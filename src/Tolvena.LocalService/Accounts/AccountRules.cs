using System.Text.RegularExpressions;

namespace Tolvena.LocalService;

/// <summary>What the service accepts as a name, an e-mail address and a password; failures go into the field errors.</summary>
internal static partial class AccountRules
{
    public const int NameMaxLength = 100;
    public const int EmailMaxLength = 254;
    public const int PasswordMinLength = 8;
    public const int PasswordMaxLength = 128;

    /// <summary>The name, trimmed; null (with an error) when empty or too long.</summary>
    public static string? Name(string? name, FieldErrors errors)
    {
        var trimmed = name?.Trim();
        if (string.IsNullOrEmpty(trimmed))
            errors.Add("name", "The name field is required.");
        else if (trimmed.Length > NameMaxLength)
            errors.Add("name", $"The name may not be greater than {NameMaxLength} characters.");
        else
            return trimmed;
        return null;
    }

    /// <summary>The address, trimmed and in lower case; null (with an error) when missing or malformed.</summary>
    public static string? Email(string? email, FieldErrors errors)
    {
        var trimmed = email?.Trim();
        if (string.IsNullOrEmpty(trimmed))
            errors.Add("email", "The email field is required.");
        else if (trimmed.Length > EmailMaxLength)
            errors.Add("email", $"The email may not be greater than {EmailMaxLength} characters.");
        else if (!EmailPattern().IsMatch(trimmed))
            errors.Add("email", "The email must be a valid email address.");
        else
            return trimmed.ToLowerInvariant();
        return null;
    }

    public static string? NewPassword(string? password, FieldErrors errors)
    {
        if (string.IsNullOrEmpty(password))
            errors.Add("password", "The password field is required.");
        else if (password.Length < PasswordMinLength)
            errors.Add("password", $"The password must be at least {PasswordMinLength} characters.");
        else if (password.Length > PasswordMaxLength)
            errors.Add("password", $"The password may not be greater than {PasswordMaxLength} characters.");
        else
            return password;
        return null;
    }

    // One "@", no blanks, a dot inside the domain.
    [GeneratedRegex(@"^[^@\s]{1,64}@[^@\s.]+(\.[^@\s.]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();
}
