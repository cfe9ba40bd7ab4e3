/*
 * Appends posted diagnostic messages to one log file in the service folder. A post is checked in a
 * fixed order (id, token, form type, content), and the first check that fails decides the answer,
 * so the form is not read until id and token match. An accepted post becomes one entry of UTC
 * time, user name and content, which AppendAsync writes while holding the instance's semaphore.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>
/// The diagnostic chat webhook: the app posts form fields "content" and "username"; each post is appended to
/// <c>service/diagnostics.log</c>.
/// </summary>
internal sealed class DiagnosticsWebhookRoutes : IRouteGroup
{
    public const string LogFileName = "diagnostics.log";
    const int MaxContentLength = 32 * 1024;

    readonly SemaphoreSlim writing = new(1, 1);

    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        routes.Root.MapPost("webhooks/diagnostics/{id}/{token}", async (HttpContext http, string id, string token) =>
        {
            if (id != service.Installation.WebhookId)
                return Answers.Message(StatusCodes.Status404NotFound, "Unknown Webhook");
            // The comparison takes the same time wherever two tokens of equal length differ;
            // tokens of different length simply do not match.
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(service.Installation.WebhookToken)))
                return Answers.Message(StatusCodes.Status401Unauthorized, "Invalid Webhook Token");
            if (!http.Request.HasFormContentType)
                return Answers.Message(StatusCodes.Status400BadRequest, "The post must be a form.");
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            var content = form["content"].ToString();
            if (content.Length == 0)
                return Answers.Message(StatusCodes.Status400BadRequest, "Cannot send an empty message.");
            // The limit counts UTF-16 units, not bytes, so an entry of non-ASCII text can take
            // more than 32 KB in the log.
            if (content.Length > MaxContentLength)
                return Answers.Message(StatusCodes.Status400BadRequest, "The message is too long.");
            // Line breaks in the user name become spaces, which keeps the entry's heading on one
            // line; the content below keeps its breaks, all written as "\n".
            var username = form["username"].ToString().ReplaceLineEndings(" ");
            var entry = $"[{service.Clock.GetUtcNow():yyyy-MM-dd HH:mm:ss}Z] {username}\n{content.ReplaceLineEndings("\n")}\n\n";
            await AppendAsync(Path.Combine(service.ServiceFolder, LogFileName), entry, http.RequestAborted);
            return Results.NoContent();
        });
    }

    // One post at a time, each written whole with one call, so entries never interleave.
    async Task AppendAsync(string path, string entry, CancellationToken cancel)
    {
        // The wait stands outside the try: a request cancelled while waiting holds no slot, and
        // must not release one.
        await writing.WaitAsync(cancel);
        try
        {
            await using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            await stream.WriteAsync(Encoding.UTF8.GetBytes(entry), cancel);
            await stream.FlushAsync(cancel);
        }
        finally
        {
            writing.Release();
        }
    }
}
