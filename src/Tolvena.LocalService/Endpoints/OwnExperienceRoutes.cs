/*
 * Makes an own experience from a model and a preview picture that the user has already uploaded.
 * The body names both files by path, and Upload accepts a path only if it has the right kind and
 * belongs to the user. All fields are checked before anything is added, so a refused request
 * leaves the catalogue as it was. The answer has the shape of a finished Mavik task, with the new
 * experience's id at its end.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tolvena.LocalService.Catalogue;
using Tolvena.LocalService.Mavik;

namespace Tolvena.LocalService;

/// <summary>A signed-in user's new own experience, made from a model and a picture the user uploaded.</summary>
internal sealed class OwnExperienceRoutes : IRouteGroup
{
    public const int MaxNameLength = 120;

    /// <summary>
    /// The accepted values of "source". The error message names the value itself, so a new entry
    /// here needs a new message too.
    /// </summary>
    static readonly string[] Sources = ["mavik"];

    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;

        routes.Api.MapPost("experiences/from/glb", async (HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            // Trimmed before it is measured, so a name of spaces counts as missing and outer
            // spaces do not count towards the limit.
            var name = body.Text("name", errors)?.Trim();
            if (string.IsNullOrEmpty(name))
                errors.Add("name", "The name field is required.");
            else if (name.Length > MaxNameLength)
                errors.Add("name", $"The name may not be greater than {MaxNameLength} characters.");
            var source = body.Text("source", errors);
            if (source is null || !Sources.Contains(source))
                errors.Add("source", "The source must be mavik.");
            var preview = Upload(service, body, "preview_image_name", UploadKind.PreviewImage, signIn.User.Id, errors);
            var model = Upload(service, body, "glb_model", UploadKind.GlbModel, signIn.User.Id, errors);
            // A missing field means not published. An unknown text such as "yes" records an error,
            // and the false it yields is never used.
            var publish = body.Text("publish", errors) switch
            {
                null or "false" or "0" => false,
                "true" or "1" => true,
                _ => Invalid(errors, "publish", "The publish field must be true or false."),
            };
            if (errors.Any)
                return errors.ToResult();
            var models = new[] { new GlbItem(SceneTransform.Identity, PlatformUrl.Of(model!), null, 0, false) };
            // The name is stored under "en" alone, in whatever language it was typed.
            var id = service.Catalogue.AddOwn(signIn.User.Id, new Dictionary<string, string> { ["en"] = name! }, preview!, models,
                avatar: false, source, publish);
            // No task stands behind this answer, so both task ids are null, and status and
            // progress are fixed.
            return Answers.Data(new MavikRecord(null, null, "SUCCEEDED", 100, service.Files.UrlOf(preview!),
                new ModelUrls(service.Files.UrlOf(model!), null, null, null), id));
        });
    }

    /// <summary>A file named by the request that the user uploaded through a signed address of the right kind.</summary>
    static string? Upload(ServiceContext service, JsonBody body, string field, UploadKind kind, long userId, FieldErrors errors)
    {
        var path = body.Text(field, errors);
        if (string.IsNullOrEmpty(path))
        {
            errors.Add(field, $"The {JsonBody.Label(field)} field is required.");
            return null;
        }
        // The slash after the folder keeps a folder whose name merely begins the same from
        // matching. Wrong kind, another owner and a missing file share one message, so the answer
        // does not tell which it was.
        if (!path.StartsWith(kind.Folder + "/", StringComparison.Ordinal) || service.UploadStore.OwnerOf(path) != userId || !service.Files.Exists(path))
        {
            errors.Add(field, $"The {JsonBody.Label(field)} is not a file you uploaded.");
            return null;
        }
        return path;
    }

    /// <summary>
    /// Lets an arm of a switch expression, which must yield a value, record an error as well.
    /// </summary>
    static bool Invalid(FieldErrors errors, string field, string message)
    {
        errors.Add(field, message);
        return false;
    }
}
