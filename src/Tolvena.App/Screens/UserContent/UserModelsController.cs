using System.Collections;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The user's own experiences, the page that opens first, with the ways to the other three.</summary>
public sealed class UserModelsController : UserContentPage<UserModelsController>
{
    [NotStored] public ContentSizeFitter? Fitter;

    protected override string ListUrl => Url(TolvenaBackend.USER_MEDIAS_URL, ("per_page", "1000"));

    public static UserModelsController CreatePage() =>
Open(() => UserContentLayout.UserModelsPage.Instantiate());

    public void OpenUserHistory() => UserHistoryController.CreatePage();

    public void OpenUserFavorites() => UserFavoritesController.CreatePage();

    public void OpenUserAvatars() => UserAvatarsController.CreatePage();

    protected override IEnumerator Fill(List<Experience> experiences)
    {
        PageLoader?.SetActive(false);
        // The fitter measures once, after every tile is there.
        if (Fitter is not null)
            Fitter.Enabled = false;
        foreach (var experience in experiences)
            CreatedItems.Add(MakeTile(experience, MediaContainer ?? Transform));
        yield return Wait.EndOfFrame;
        if (Fitter is not null)
            Fitter.Enabled = true;
    }
}
