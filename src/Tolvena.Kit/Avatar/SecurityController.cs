using System.Security.Cryptography;
using System.Text;
using Tolvena.App.Core;

namespace Tolvena.Kit;

/// <summary>
/// Signs the avatar's chat requests: MD5 of the signing key followed by the data text's ASCII letters (lower-cased)
/// and digits, so that white space, punctuation and letter case never change a signature.
/// </summary>
public static class SecurityController
{
    // The signing key is a setting of the build; it is read once a run and never logged.
    static readonly PerRun<string> key = new(() => BackendSettings.AvatarSigningKey);

    static string Key => key.Value;

    public static string EncryptStringToMD5(string? input)
    {
        if (string.IsNullOrEmpty(input))
            return "";
        var text = new StringBuilder(Key, Key.Length + input.Length);
        foreach (var c in input)
            if (char.IsAsciiLetterOrDigit(c))
                text.Append(char.ToLowerInvariant(c));
        return Hex(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The signature of a file's digest, or null (with an error line) when the file cannot be read.</summary>
    public static string? EncryptFileToMD5(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return EncryptStringToMD5(Hex(MD5.HashData(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Failed to compute MD5 hash: " + e.Message);
            return null;
        }
    }

    internal static string Hex(byte[] digest) => Convert.ToHexStringLower(digest);
}
