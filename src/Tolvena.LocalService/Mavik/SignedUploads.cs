using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tolvena.LocalService.Mavik;

/// <summary>What may be uploaded to a signed address of one kind: where it goes, how large it may be, what it must be.</summary>
internal sealed record UploadKind(string Name, string Folder, long MaxBytes, string[] Extensions, string Expected, Func<byte[], bool> Looks)
{
    static bool Starts(byte[] bytes, params byte[] magic) => bytes.AsSpan().StartsWith(magic);

    public static readonly UploadKind PreviewImage = new("experience-preview-image", "experience/preview_image", 8 * 1024 * 1024,
        [".png", ".jpg", ".jpeg"], "a PNG or JPEG picture",
        bytes => Starts(bytes, 0x89, (byte)'P', (byte)'N', (byte)'G') || Starts(bytes, 0xFF, 0xD8, 0xFF));

    public static readonly UploadKind GlbModel = new("scene-glb-model-file", "scene/glb_model", 24 * 1024 * 1024,
        [".glb"], "a binary glTF model", bytes => Starts(bytes, (byte)'g', (byte)'l', (byte)'T', (byte)'F'));

    public static readonly UploadKind[] All = [PreviewImage, GlbModel];

    public static UploadKind? Named(string name) => All.FirstOrDefault(kind => kind.Name == name);
}

/// <summary>
/// Upload addresses signed with this installation's own key (kept in <c>service/upload-signing.key</c>): an address
/// names the kind, the file, the user it was given to and when it stops working, and nothing else opens it.
/// </summary>
internal sealed class SignedUploads
{
    public const string KeyFileName = "upload-signing.key";

    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(15);

    readonly byte[] key;

    SignedUploads(byte[] key) => this.key = key;

    public static SignedUploads LoadOrCreate(string serviceFolder)
    {
        var path = Path.Combine(serviceFolder, KeyFileName);
        if (File.Exists(path) && File.ReadAllBytes(path) is { Length: 32 } known)
            return new SignedUploads(known);
        var key = RandomNumberGenerator.GetBytes(32);
        AtomicFile.Write(path, key, ownerOnly: true);
        return new SignedUploads(key);
    }

    /// <summary>A stored file name that no other upload has: a random part before the name the app asked for.</summary>
    public static string UniqueName(string requested) =>
        RandomNumberGenerator.GetHexString(16, lowercase: true) + "-" + requested;

    public string Signature(UploadKind kind, string fileName, long userId, long expires)
    {
        var text = string.Join('\n', kind.Name, fileName, userId.ToString(CultureInfo.InvariantCulture), expires.ToString(CultureInfo.InvariantCulture));
        return Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The address to PUT the file to, relative to the service's base address.</summary>
    public string Address(UploadKind kind, string fileName, long userId, DateTimeOffset now)
    {
        var expires = (now + Lifetime).ToUnixTimeSeconds();
        return $"uploads/{kind.Name}/{Uri.EscapeDataString(fileName)}?user={userId}&expires={expires}&signature={Signature(kind, fileName, userId, expires)}";
    }

    public bool Verify(UploadKind kind, string fileName, long userId, long expires, string signature)
    {
        var expected = Encoding.ASCII.GetBytes(Signature(kind, fileName, userId, expires));
        var given = Encoding.ASCII.GetBytes(signature);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
