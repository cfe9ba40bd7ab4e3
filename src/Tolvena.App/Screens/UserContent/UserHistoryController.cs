using Tolvena.App.Core;

namespace Tolvena.App.Screens;

/// <summary>The experiences the user viewed last, at most fifty.</summary>
public sealed class UserHistoryController : UserContentPage<UserHistoryController>
{
    protected override string ListUrl => Url(TolvenaBackend.MEDIAS_URL, ("history", "1"), ("per_page", "50"));

    public static UserHistoryController CreatePage() => Open(() => UserContentLayout.UserHistoryPage.Instantiate());
}
