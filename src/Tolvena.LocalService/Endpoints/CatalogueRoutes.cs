/*
 * Maps the read-only GET routes of the catalogue and turns query strings into calls on the
 * service's catalogue object. The list routes first check per_page, then fetch a list and cut it
 * to size with Page. Signing in is optional: without it the viewer id is null, and personal lists
 * come back empty.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tolvena.LocalService.Catalogue;

namespace Tolvena.LocalService;

/// <summary>The catalogue: home banners, the category tree, experience lists and searches, and full descriptions.</summary>
internal sealed class CatalogueRoutes : IRouteGroup
{
    const int DefaultPerPage = 15;
    const int MaxPerPage = 1000;

    // The id the top level is asked for by.
    const string TopLevel = "0";

    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        var catalogue = service.Catalogue;

        routes.Api.MapGet("featured-contents", () => Answers.Data(new FeaturedContentList(false, catalogue.Featured())));

        routes.Api.MapGet("categories", (HttpRequest request) =>
        {
            if (PerPage(request) is not { } perPage)
                return BadPerPage();
            var parent = request.Query["parent_category"].ToString();
            // An absent, empty or "0" parent_category all become null, which stands for the top
            // level here.
            var list = catalogue.Categories(parent.Length == 0 || parent == TopLevel ? null : parent);
            return Answers.Data(Page(list, perPage));
        });

        routes.Api.MapGet("app/experiences", (HttpRequest request) =>
        {
            if (PerPage(request) is not { } perPage)
                return BadPerPage();
            var query = request.Query;
            var viewer = service.SignedIn(request)?.User.Id;
            // When both flags are 1, history wins. These lists ignore the category and search
            // parameters.
            if (query["history"] == "1" || query["favorite"] == "1")
            {
                // A user's own lists; nobody signed in has none.
                var own = viewer is not { } id ? []
                    : query["history"] == "1" ? catalogue.History(id, perPage) : catalogue.Favorites(id, perPage);
                return Answers.Data(Page(own, perPage));
            }
            // Three cases are kept apart: no category parameter stays null, "category=" and
            // "category=0" both become an empty string, and any other value passes through as the
            // id.
            string? category = query.ContainsKey("category") ? query["category"].ToString() : null;
            if (category == TopLevel)
                category = "";
            return Answers.Data(Page(catalogue.Experiences(category, query["search"].ToString(), viewer), perPage));
        });

        // A wrong or withdrawn id is an answer the app shows its own message for, not a failed request.
        routes.Api.MapGet("app/experiences/{id}", (string id, HttpRequest request) =>
            catalogue.Open(id, service.SignedIn(request)?.User.Id) is { } description
                ? Answers.Data(description)
                : Answers.Refused<object?>(null));
    }

    /// <summary>
    /// Null means the value was refused, and callers answer with BadPerPage; an absent or empty
    /// parameter gives the default of 15.
    /// </summary>
    internal static int? PerPage(HttpRequest request)
    {
        var text = request.Query["per_page"].ToString();
        if (text.Length == 0)
            return DefaultPerPage;
        // NumberStyles.None accepts digits only, so "+5", "-5" and " 5" are refused like "0" and
        // "1001", while "1" and "1000" pass.
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value)
            && value is >= 1 and <= MaxPerPage ? value : null;
    }

    internal static IResult BadPerPage() =>
        FieldErrors.One("per_page", $"The per page field must be a whole number from 1 to {MaxPerPage}.");

    /// <summary>
    /// The count is taken before the cut: 40 entries with perPage 15 give 15 items and a count of
    /// 40.
    /// </summary>
    internal static ListPage<T> Page<T>(List<T> list, int perPage) => new(perPage, list.Count, list.Take(perPage).ToList());
}
