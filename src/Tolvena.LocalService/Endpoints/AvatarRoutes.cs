/*
 * Maps two POST routes that check a signature before doing any work. Each reads the JSON body,
 * validates its fields, compares the given hash with one computed by AvatarSignatures from a key
 * of the service, and only then produces an answer. The chat route picks the user's latest message
 * with LastUserText and wraps the scripted reply in a chat completion object; the voice route
 * returns MP3 bytes. The handlers keep no state between requests, so a conversation's history
 * comes with each request.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>
/// The talking avatar's two services: the conversation (a signed chat request answered from <see cref="ChatScript"/>)
/// and the voice (a signed text answered as MP3 speech). A request whose signature does not match is refused.
/// </summary>
internal sealed class AvatarRoutes : IRouteGroup
{
    public const int MaxTextLength = 2000;

    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        var keys = service.AvatarKeys;

        routes.Root.MapPost("api/conversation", async (HttpContext http) =>
        {
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            // Anything but an object is turned away here, because the TryGetProperty calls further
            // down throw on other kinds of JSON value.
            if (body.Member("data") is not { ValueKind: JsonValueKind.Object } data)
                return Answers.Message(StatusCodes.Status400BadRequest, "The request has no data.");
            // A missing hash, or one that is not a string, becomes null and goes to the comparison
            // below instead of getting a message of its own.
            var hash = body.Member("hash") is { ValueKind: JsonValueKind.String } given ? given.GetString() : null;
            // The very text that was signed is the data member as it stands in the body.
            if (!AvatarSignatures.Same(AvatarSignatures.Chat(keys.SigningKey, data.GetRawText()), hash))
                return Answers.Message(StatusCodes.Status403Forbidden, "The request signature is wrong.");
            if (LastUserText(data) is not { } said)
                return Answers.Message(StatusCodes.Status400BadRequest, "The request has no message from the user.");
            // The model name is only echoed back and does not influence the reply; without one the
            // answer carries an empty string.
            var model = data.TryGetProperty("model", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "";
            return Results.Json(new
            {
                id = "chatcmpl-" + Guid.NewGuid().ToString("N"),
                @object = "chat.completion",
                created = (int)service.Clock.GetUtcNow().ToUnixTimeSeconds(),
                model,
                choices = new[] { new { index = 0, message = new { role = "assistant", content = ChatScript.Answer(said) }, logprobs = (string?)null, finish_reason = "stop" } },
                usage = new { prompt_tokens = 0, completion_tokens = 0, total_tokens = 0 },
                system_fingerprint = "local",
            });
        });

        routes.Api.MapPost("ai/elevenlabs", async (HttpContext http) =>
        {
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            // The empty fallback keeps the length check below from meeting a null. Problems are
            // collected first, so one reply can report both fields.
            var text = body.Text("text", errors) ?? "";
            var hash = body.Text("hash", errors);
            if (text.Length > MaxTextLength)
                errors.Add("text", $"The text may not be greater than {MaxTextLength} characters.");
            if (errors.Any)
                return errors.ToResult();
            if (!AvatarSignatures.Same(AvatarSignatures.Voice(keys.Salt, text), hash))
                return Answers.Message(StatusCodes.Status403Forbidden, "The request signature is wrong.");
            // The voice is optional: a missing or non-string voice_id is passed on as null and is
            // not reported as an error.
            var voiceId = body.Member("voice_id") is { ValueKind: JsonValueKind.String } id ? id.GetString() : null;
            // RequestAborted passes the caller's hang-up on to the speech making. A null result
            // means no speech was made and becomes a 503.
            if (await SpokenMp3.MakeAsync(text, voiceId, service.Log, http.RequestAborted) is not { } mp3)
                return Answers.Message(StatusCodes.Status503ServiceUnavailable, "The voice cannot speak now.");
            return Results.Bytes(mp3, "audio/mpeg");
        });
    }

    /// <summary>
    /// Each match overwrites the one before, so the last wins: user "Hi", assistant "Hello", user
    /// "Bye" gives "Bye". Null means there is no messages array or no user entry with string
    /// content; an empty string still counts as a message.
    /// </summary>
    static string? LastUserText(JsonElement data)
    {
        if (!data.TryGetProperty("messages", out var messages) || messages.ValueKind != JsonValueKind.Array)
            return null;
        string? said = null;
        foreach (var message in messages.EnumerateArray())
            if (message.ValueKind == JsonValueKind.Object
                && message.TryGetProperty("role", out var role) && role.ValueEquals("user")
                && message.TryGetProperty("content", out var content) && content.ValueKind == JsonValueKind.String)
                said = content.GetString();
        return said;
    }
}
