/*
 * Requests the favourites as one page of up to 1000 and leaves loading, tiles and the empty block
 * to UserContentPage.
 */
using Tolvena.App.Core;

namespace Tolvena.App.Screens;

/// <summary>The experiences the user marked as favourites.</summary>
public sealed class UserFavoritesController : UserContentPage<UserFavoritesController>
{
    protected override string ListUrl => Url(TolvenaBackend.MEDIAS_URL, ("favorite", "1"), ("per_page", "1000"));

    public static UserFavoritesController CreatePage() => Open(() => UserContentLayout.UserFavoritesPage.Instantiate());
}
