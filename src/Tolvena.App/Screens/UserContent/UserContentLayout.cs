using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The four pages of the user's own content: a header, the list, a loader and the empty block.</summary>
public static class UserContentLayout
{
    public static readonly Template<UserModelsController> UserModelsPage = new("UserModelsPage", () =>
    {
        var page = new UserModelsController();
        var history = Ui.QuietButton("_history", "History");
        var favourites = Ui.QuietButton("_favorites", "Favorites");
        var avatars = Ui.QuietButton("_avatars", "Avatars");
        history.OnClick.AddListener(page.OpenUserHistory);
        favourites.OnClick.AddListener(page.OpenUserFavorites);
        avatars.OnClick.AddListener(page.OpenUserAvatars);
        Build(page, "UserModelsPage", "_my_models", "My models", Ui.Row(Metrics.Unit, history, favourites, avatars), empty: false);
        page.Fitter = page.MediaContainer!.GetComponent<ContentSizeFitter>();
        return page;
    });

    public static readonly Template<UserHistoryController> UserHistoryPage = new("UserHistoryPage", () =>
        Build(new UserHistoryController(), "UserHistoryPage", "_history", "History", null, empty: true));

    public static readonly Template<UserFavoritesController> UserFavoritesPage = new("UserFavoritesPage", () =>
        Build(new UserFavoritesController(), "UserFavoritesPage", "_favorites", "Favorites", null, empty: true));

    public static readonly Template<UserAvatarsController> UserAvatarsPage = new("UserAvatarsPage", () =>
    {
        var page = new UserAvatarsController();
        Build(page, "UserAvatarsPage", "_avatars", "Avatars", null, empty: false);
        return page;
    });

    static T Build<T>(T page, string name, string titleId, string titleEnglish, Component? actions, bool empty) where T : UserContentPage<T>
    {
        var back = Ui.IconButton(Icons.Back, Palette.Ink);
        back.SceneObject.Name = "Back";
        back.OnClick.AddListener(() => page.SceneObject.SetActive(false));
        var title = Ui.Label(titleId, titleEnglish, Metrics.TitleSize, Palette.Ink, FontStyle.Bold);
        title.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var header = Ui.Row(Metrics.Unit, back, title);
        header.ChildForceExpandWidth = false;
        header.Padding = new RectOffset(Metrics.Unit, Metrics.Padding, 0, 0);

        var list = Ui.List(out var content);
        content.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Unit, Metrics.BarHeight + Metrics.Padding);
        var contentRect = Ui.Rect(content);
        contentRect.SizeDelta = new Vector2(0, contentRect.SizeDelta.Y);
        page.MediaContainer = content.Transform;

        var loader = Ui.Label("_loading", "Loading...", Metrics.BodySize, Palette.InkSoft, alignment: TextAnchor.MiddleCenter);
        page.PageLoader = loader.SceneObject;
        var emptyBlock = Ui.Label("_empty_list", "Nothing here yet", Metrics.BodySize, Palette.InkSoft, alignment: TextAnchor.MiddleCenter);
        if (empty)
            page.EmptyCategory = emptyBlock.SceneObject;

        var rows = new List<Component> { Ui.Space(Metrics.Padding), header.Height(Metrics.TouchTarget) };
        if (actions is not null)
        {
            var padded = Ui.Column(actions.Height(Metrics.ControlHeight));
            padded.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Unit, 0);
            rows.Add(padded);
        }
        rows.Add(loader.Height(Metrics.ControlHeight));
        rows.Add(emptyBlock.Height(Metrics.ControlHeight));
        rows.Add(list);
        var root = Ui.Canvas(name, page, sortingOrder: 50, background: Palette.Surface, Ui.Fill(Ui.Column(0, rows.ToArray())));
        if (!empty)
            emptyBlock.SceneObject.SetActive(false);
        Transition.In(root, rise: Metrics.Padding);
        return page;
    }
}
