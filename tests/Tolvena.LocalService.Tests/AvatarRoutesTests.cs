/*
 * Tests the signed avatar routes and the keys behind them. AvatarSignatures builds the hash that a
 * client sends with a chat or voice request, and the service accepts the request only if the hash
 * fits its own keys. The first test pins the hash rule against a separate MD5 helper, the next two
 * send good and bad hashes over HTTP, and the last checks how the keys are made and kept.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tolvena.LocalService.Tests;

public class AvatarRoutesTests
{
    /// <summary>
    /// Computes the expected value without AvatarSignatures, so an error in the signing code cannot
    /// hide in the expectation.
    /// </summary>
    static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void Signatures_count_only_ascii_letters_and_digits()
    {
        const string key = "k!Y";
        Assert.Equal("", AvatarSignatures.Chat(key, ""));
        // The expected text shows the rule at work: JSON names and values are joined in order,
        // "gpt-4o-mini" becomes "gpt4omini", and "Hi, Ané!" becomes "hian" because é is not ASCII.
        // The key goes in front unfiltered, with its "!" and capital.
        var signed = AvatarSignatures.Chat(key, """{"model":"gpt-4o-mini","messages":[{"role":"user","content":"Hi, Ané!"}]}""");
        Assert.Equal(Md5(key + "modelgpt4ominimessagesroleusercontenthian"), signed);
        // Spacing, case and punctuation differ here, yet the hash is the same, so a client may
        // format its JSON differently from the service.
        Assert.Equal(signed, AvatarSignatures.Chat(key, """{ "MODEL" : "gpt 4o mini", "messages": [ { "role": "user", "content": "hi an" } ] }"""));

        // The voice keeps the letters' case and puts the salt after the text.
        Assert.Equal(Md5("HelloWorld2" + "SALT"), AvatarSignatures.Voice("SALT", "Hello, World #2!"));
        // A text without any letter or digit still gets a hash, made of the salt alone.
        Assert.Equal(Md5("SALT"), AvatarSignatures.Voice("SALT", "?!, ..."));
    }

    /// <summary>
    /// Signs the data first and applies tamper afterwards, so a tampered body carries a hash that
    /// was right for the old text.
    /// </summary>
    static string ChatBody(string key, string data, Func<string, string>? tamper = null)
    {
        var hash = AvatarSignatures.Chat(key, data);
        return $$"""{"data":{{(tamper ?? (d => d))(data)}},"hash":"{{hash}}"}""";
    }

    [Fact]
    public async Task Conversation_answers_a_signed_request_and_refuses_any_other()
    {
        await using var service = await TestService.StartAsync();
        var key = service.Backend.AvatarKeys.SigningKey;
        const string data = """{"model":"gpt-4o-mini","messages":[{"role":"system","content":"Helpful friendly assistant"},{"role":"user","content":"What is the weather like today?"}]}""";

        var (status, answer) = await service.SendAsync(HttpMethod.Post, "api/conversation", rawBody: ChatBody(key, data));
        Assert.Equal(200, status);
        var message = answer.GetProperty("choices")[0].GetProperty("message");
        Assert.Equal("assistant", message.GetProperty("role").GetString());
        Assert.Contains("today", message.GetProperty("content").GetString());

        // In order: signed with another key, changed after signing, no hash at all, and a hash
        // that is a number.
        var refused = new[]
        {
            ChatBody("another key", data),
            ChatBody(key, data, d => d.Replace("weather", "time")),
            $$"""{"data":{{data}}}""",
            $$"""{"data":{{data}},"hash":7}""",
        };
        foreach (var body in refused)
            Assert.Equal(403, (await service.SendAsync(HttpMethod.Post, "api/conversation", rawBody: body)).Status);
        // A body without data, or one that is not JSON, is a bad request (400), unlike a wrong or
        // missing signature (403).
        Assert.Equal(400, (await service.SendAsync(HttpMethod.Post, "api/conversation", rawBody: """{"hash":"x"}""")).Status);
        Assert.Equal(400, (await service.SendAsync(HttpMethod.Post, "api/conversation", rawBody: "not json")).Status);
        service.AssertNotLogged(key, service.Backend.AvatarKeys.Salt, service.Backend.AvatarKeys.SpeechKey);
    }

    [Fact]
    public async Task Voice_speaks_a_signed_text_as_mp3_and_refuses_a_wrong_hash()
    {
        await using var service = await TestService.StartAsync();
        var salt = service.Backend.AvatarKeys.Salt;
        const string text = "Hello there! What would you like to talk about?";
        // Only the hash varies between calls, so a refusal can come from nothing else.
        object Body(string hash) => new { voice_id = "PvBfiiHuji6TaaQksF5P", text, stability = 0.44f, similarityBoost = 0.99f, useSpeakerBoost = true, hash };

        // Posted through the plain client because a successful answer is audio; the refusals below
        // go through the JSON helper.
        using (var response = await service.Http.PostAsync(TestService.Api("ai/elevenlabs"), Json(Body(AvatarSignatures.Voice(salt, text)))))
        {
            Assert.Equal(200, (int)response.StatusCode);
            Assert.Equal("audio/mpeg", response.Content.Headers.ContentType?.MediaType);
            var mp3 = await response.Content.ReadAsByteArrayAsync();
            // An MPEG audio stream opens with an ID3 tag or a frame's sync bits; a second of speech is kilobytes.
            Assert.True(mp3.AsSpan().StartsWith("ID3"u8) || (mp3[0] == 0xFF && (mp3[1] & 0xE0) == 0xE0));
            Assert.True(mp3.Length > 4000, $"{mp3.Length} bytes");
        }
        foreach (var hash in new[] { AvatarSignatures.Voice(salt, "Hello there"), AvatarSignatures.Voice("wrong", text), "" })
            Assert.Equal(403, (await service.SendAsync(HttpMethod.Post, TestService.Api("ai/elevenlabs"), Body(hash))).Status);
    }

    static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    [Fact]
    public async Task Keys_are_made_at_random_per_installation_and_kept()
    {
        var folder = TestService.NewFolder();
        try
        {
            AvatarKeys first;
            // The first service must be disposed before the second starts on the same folder, so
            // the second can only know the keys from what was stored there.
            await using (var service = await TestService.StartKeptAsync(folder))
                first = service.Backend.AvatarKeys;
            await using (var again = await TestService.StartKeptAsync(folder))
                Assert.Equal(first, again.Backend.AvatarKeys);
            await using var other = await TestService.StartAsync();
            Assert.NotEqual(first.SigningKey, other.Backend.AvatarKeys.SigningKey);
            Assert.NotEqual(first.Salt, other.Backend.AvatarKeys.Salt);

            Assert.Equal(296, first.SigningKey.Length);
            // The range from '!' to '~' is printable ASCII without the space.
            Assert.All(first.SigningKey, c => Assert.InRange(c, '!', '~'));
            Assert.Equal(100, first.Salt.Length);
            Assert.All(first.Salt, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
            // Formatting the keys as text, for example in a log message, must not reveal the
            // signing key.
            Assert.DoesNotContain(first.SigningKey, first.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
