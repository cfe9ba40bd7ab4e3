using System.Security.Cryptography;
using System.Text;

namespace Tolvena.LocalService;

/// <summary>
/// The two signatures the avatar's requests carry. A chat request signs its data text: only its ASCII letters
/// (lower-cased) and digits count, after the signing key. A voice request signs its text: only its ASCII letters (in
/// their case) and digits count, before the salt. Both are MD5 in 32 lower-case hexadecimal digits.
/// </summary>
internal static class AvatarSignatures
{
    public static string Chat(string signingKey, string dataText)
    {
        if (string.IsNullOrEmpty(dataText))
            return "";
        var kept = new StringBuilder(signingKey, signingKey.Length + dataText.Length);
        foreach (var c in dataText)
            if (char.IsAsciiLetterOrDigit(c))
                kept.Append(char.ToLowerInvariant(c));
        return Md5(kept.ToString());
    }

    public static string Voice(string salt, string text)
    {
        var kept = new StringBuilder(text.Length + salt.Length);
        foreach (var c in text)
            if (char.IsAsciiLetterOrDigit(c))
                kept.Append(c);
        return Md5(kept.Append(salt).ToString());
    }

    public static bool Same(string expected, string? given) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));

    static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
