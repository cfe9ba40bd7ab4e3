/*
 * Lets a signed-in user upload a file in two steps. The GET checks the wished file name, makes a
 * unique one and returns an address that carries the user id, expiry and signature. The PUT needs
 * no sign-in: it verifies those query values, reads the body within the kind's size limit, checks
 * its content, then stores and records the file.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tolvena.LocalService.Mavik;

namespace Tolvena.LocalService;

/// <summary>
/// Signed upload addresses (GET <c>signed-url/KIND?file_name=</c>, for the signed-in user) and the uploads to them
/// (PUT, with the file as the raw body and no credentials beyond the address itself).
/// </summary>
internal sealed class SignedUploadRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;

        routes.Api.MapGet("signed-url/{kind}", (string kind, HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            if (UploadKind.Named(kind) is not { } upload)
                return Answers.NotFound();
            var requested = http.Request.Query["file_name"].ToString();
            // Allows 1 to 100 ASCII letters, digits, '-', '_' and '.', not starting with a dot, so
            // no path separator gets through. The extension is compared in lower case: "Photo.PNG"
            // is looked up as ".png".
            if (requested.Length is 0 or > 100 || requested.Any(c => !char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.')) || requested[0] == '.'
                || !upload.Extensions.Contains(Path.GetExtension(requested).ToLowerInvariant()))
                return FieldErrors.One("file_name", $"The file name must be a plain name ending in {string.Join(", ", upload.Extensions)}.");
            var name = SignedUploads.UniqueName(requested);
            var address = service.BaseUrl + service.Uploads.Address(upload, name, signIn.User.Id, service.Clock.GetUtcNow());
            return Answers.Data(new SignedUrlRecord(name, address));
        });

        routes.Root.MapPut("uploads/{kind}/{name}", async (string kind, string name, HttpContext http) =>
        {
            var query = http.Request.Query;
            if (UploadKind.Named(kind) is not { } upload)
                return Answers.NotFound();
            // NumberStyles.None takes digits only, so a missing value, "-5" or " 5" fails before
            // Verify is called.
            if (!long.TryParse(query["user"], NumberStyles.None, CultureInfo.InvariantCulture, out var userId)
                || !long.TryParse(query["expires"], NumberStyles.None, CultureInfo.InvariantCulture, out var expires)
                || !service.Uploads.Verify(upload, name, userId, expires, query["signature"].ToString()))
                return Answers.Message(StatusCodes.Status403Forbidden, "The upload address is not valid.");
            // Checked after the signature, so only a genuine address is told that it has expired.
            // The second equal to expires still counts as valid.
            if (service.Clock.GetUtcNow().ToUnixTimeSeconds() > expires)
                return Answers.Message(StatusCodes.Status403Forbidden, "The upload address has expired.");
            // The account may have been deleted after the address was issued.
            if (service.Users.Find(userId) is null)
                return Answers.Message(StatusCodes.Status403Forbidden, "The upload address is not valid.");
            if (await ReadAsync(http.Request, upload.MaxBytes) is not { } bytes)
                return Answers.Message(StatusCodes.Status413PayloadTooLarge, $"The file may not be larger than {upload.MaxBytes / (1024 * 1024)} MB.");
            if (!upload.Looks(bytes))
                return Answers.Message(StatusCodes.Status415UnsupportedMediaType, $"The file is not {upload.Expected}.");
            var path = upload.Folder + "/" + name;
            // The file is stored before it is recorded, so a failed or aborted write leaves no
            // record behind.
            await service.Files.PutAsync(path, bytes, http.RequestAborted);
            service.UploadStore.Record(path, userId, bytes.Length);
            return Results.Ok();
        });
    }

    /// <summary>The whole body, or null when it is longer than the limit (read no further than that).</summary>
    static async Task<byte[]?> ReadAsync(HttpRequest request, long limit)
    {
        // A chunked request has no ContentLength; the comparison with null is then false and the
        // loop below enforces the limit.
        if (request.ContentLength > limit)
            return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            // Tested before the chunk is added, so the buffer never exceeds the limit. With a
            // limit of 100000 and 65536 bytes held, 34464 more are accepted and 34465 are refused.
            if (buffer.Length + read > limit)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
