/*
 * Checks the signature the app puts on conversation requests, an MD5 digest over a key and the
 * reduced text or a file's digest. The key is the static BackendSettings.AvatarSigningKey, which
 * has to be set before signing. One test recomputes the digests by hand; the other sends a signed
 * request to a running local service, which has to reach the same result.
 */
using System.Security.Cryptography;
using System.Text;
using Tolvena.App.Core;
using Tolvena.LocalService;

namespace Tolvena.Kit.Tests.Avatar;

public class AvatarSigningTests
{
    static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void The_signature_ignores_all_but_ascii_letters_and_digits()
    {
        using var run = new TestEngine();
        BackendSettings.AvatarSigningKey = "K3y!";
        Assert.Equal("", SecurityController.EncryptStringToMD5(""));
        Assert.Equal("", SecurityController.EncryptStringToMD5(null));
        var signed = SecurityController.EncryptStringToMD5("""{"role":"user","content":"Café \u00e9 2"}""");
        Assert.Equal(Md5("K3y!" + "roleusercontentcafu00e92"), signed);
        Assert.Equal(signed, SecurityController.EncryptStringToMD5("""{ "ROLE" : "user", "content": "Caf\u00e9 2 " }""".Replace("\\u00e9", "\\u00E9")));

        var file = Path.Combine(run.Folder, "file.bin");
        File.WriteAllBytes(file, [1, 2, 3]);
        // Characters 1 to 3 encode to the same three bytes as the file. What is signed is the key
        // followed by the file's hex digest.
        Assert.Equal(Md5("K3y!" + Md5("\u0001\u0002\u0003")), SecurityController.EncryptFileToMD5(file));
        // A missing file gives null and a logged error, not an exception.
        Assert.Null(SecurityController.EncryptFileToMD5(Path.Combine(run.Folder, "missing.bin")));
        Assert.Contains(run.Errors, e => e.Message.StartsWith("Failed to compute MD5 hash: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_local_conversation_service_accepts_what_the_app_signs()
    {
        using var run = new TestEngine();
        var folder = Path.Combine(run.Folder, "service-data");
        await using var backend = await LocalBackend.StartAsync(new LocalBackendOptions { DataFolder = folder, AppVersion = "1.0.0", Log = _ => { } });
        BackendSettings.AvatarSigningKey = backend.AvatarKeys.SigningKey;
        const string data = """{"model":"gpt-4o-mini","messages":[{"role":"system","content":"Helpful \"friendly\" assistant"},{"role":"user","content":"Hi Who are you, tell me very short?"}]}""";
        // The hash covers only the data object, and the same text is placed in the body unchanged.
        // The doubled dollar sign keeps single braces as plain JSON.
        var body = $$"""{"data":{{data}},"hash":"{{SecurityController.EncryptStringToMD5(data)}}"}""";
        using var http = new HttpClient { BaseAddress = new Uri(backend.ConversationUrl) };
        using var answer = await http.PostAsync("api/conversation", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(200, (int)answer.StatusCode);
        Assert.Contains("guide", await answer.Content.ReadAsStringAsync());
    }
}
