/*
 * Lists a signed-in user's own experiences or avatars, adds an avatar from a model this service
 * already serves, and sets or clears favourite marks. Every route first asks who is signed in, and
 * passes that user's id to the catalogue, which holds the data. ServedModel turns the posted
 * address into a path among the served files, and that path leads to the preview picture and the
 * name.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tolvena.LocalService.Catalogue;

namespace Tolvena.LocalService;

/// <summary>A signed-in user's own things: own experiences and avatars, and the favourite marks.</summary>
internal sealed class OwnContentRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        var catalogue = service.Catalogue;

        routes.Api.MapGet("experiences", (HttpRequest request) =>
        {
            if (service.SignedIn(request) is not { } signIn)
                return Answers.Unauthenticated();
            // Null stands for a page size that cannot be used, not for a missing one's default.
            if (CatalogueRoutes.PerPage(request) is not { } perPage)
                return CatalogueRoutes.BadPerPage();
            // Just the exact value "1" asks for avatars; without it, or with "true", the user's
            // experiences are listed.
            var avatars = request.Query["avatar"] == "1";
            return Answers.Data(CatalogueRoutes.Page(catalogue.Own(signIn.User.Id, avatars, perPage), perPage));
        });

        routes.Api.MapPost("avatars", async (HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            var address = body.Text("file_url", errors);
            // The address is looked at only if it could be read, which avoids a second error for
            // the same field.
            var model = errors.Any ? null : ServedModel(service, address, errors);
            if (errors.Any)
                return errors.ToResult();

            // The picture is looked for beside the model: "looks/fox/model.glb" leads to
            // "looks/fox/preview.jpg". Without a slash LastIndexOf gives -1, the length is 0, and
            // the path is just "preview.jpg".
            var preview = model!.Substring(0, model.LastIndexOf('/') + 1) + "preview.jpg";
            var look = AvatarLooks.Find(model);
            // A model that belongs to a known look takes that look's title; any other is called
            // "Avatar".
            var name = DemoNames(look?.Title ?? "Avatar");
            catalogue.AddOwn(signIn.User.Id, name, service.Files.Exists(preview) ? preview : "",
                [new GlbItem(SceneTransform.Identity, PlatformUrl.Of(model), null, 0, false)], avatar: true);
            return Answers.Data(new { });
        });

        // POST sets the mark and DELETE clears it. A false result from the catalogue is answered
        // as not found.
        routes.Api.MapMethods("favorites/{id}", [HttpMethods.Post, HttpMethods.Delete], (string id, HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            return catalogue.SetFavorite(signIn.User.Id, id, http.Request.Method == HttpMethods.Post)
                ? Answers.Data(new { })
                : Answers.NotFound();
        });
    }

    /// <summary>
    /// The served file a model address names, relative to the served folder; only this service's own GLB files are
    /// accepted, so that an avatar never points elsewhere.
    /// </summary>
    static string? ServedModel(ServiceContext service, string? address, FieldErrors errors)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            errors.Add("file_url", "The file url field is required.");
            return null;
        }
        // The query or fragment is cut off before decoding, so an escaped "?" in a file name stays
        // part of it. After the prefix, "my%20fox.glb?v=2" becomes "my fox.glb". An address with
        // another beginning gives null and is refused below.
        var path = address.StartsWith(service.CdnUrl, StringComparison.Ordinal)
            ? Uri.UnescapeDataString(address[service.CdnUrl.Length..].Split('?', '#')[0])
            : null;
        if (path is null || !path.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) || !service.Files.Exists(path))
        {
            errors.Add("file_url", "The file url must be the address of a model on this service.");
            return null;
        }
        return path;
    }

    /// <summary>
    /// Gives each of the demo catalogue's languages the same, untranslated name.
    /// </summary>
    static Dictionary<string, string> DemoNames(string name) =>
        Catalogue.Demo.DemoCatalogue.Languages.ToDictionary(language => language, _ => name);
}
