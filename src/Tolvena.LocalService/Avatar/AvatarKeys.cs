using System.Security.Cryptography;
using System.Text.Json;

namespace Tolvena.LocalService;

/// <summary>
/// The talking avatar's three secrets, made at random at this installation's first start and kept, readable by its
/// owner only, in <c>service/avatar-keys.json</c>: the chat requests' signing key (296 printable ASCII characters),
/// the voice requests' salt (100 letters and digits) and the speech service's key. The app is given them as settings;
/// they are never written to a log.
/// </summary>
public sealed record AvatarKeys(string SigningKey, string Salt, string SpeechKey)
{
    public const string FileName = "avatar-keys.json";
    public const int SigningKeyLength = 296;
    public const int SaltLength = 100;

    const string Alphanumerics = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    // Printable ASCII without the space, so that the key survives being trimmed by whatever carries it.
    static readonly string Printable = new([.. Enumerable.Range(0x21, 0x7E - 0x21 + 1).Select(c => (char)c)]);

    internal static AvatarKeys LoadOrCreate(string serviceFolder)
    {
        var path = Path.Combine(serviceFolder, FileName);
        if (TryLoad(path) is { } known)
            return known;
        var created = new AvatarKeys(
            RandomNumberGenerator.GetString(Printable, SigningKeyLength),
            RandomNumberGenerator.GetString(Alphanumerics, SaltLength),
            RandomNumberGenerator.GetHexString(32, lowercase: true));
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(created), ownerOnly: true);
        return created;
    }

    static AvatarKeys? TryLoad(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var stored = JsonSerializer.Deserialize<AvatarKeys>(File.ReadAllBytes(path));
            return stored is { SigningKey.Length: SigningKeyLength, Salt.Length: SaltLength, SpeechKey.Length: > 0 } ? stored : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // A record would print its members; these must never reach a log by accident.
    public override string ToString() => nameof(AvatarKeys);
}
