/*
 * Builds the scene objects of the four user content pages and fills in the fields that their
 * controllers work with. Each template makes its controller and passes it through the shared
 * Build, which adds the header, optional action buttons, loader, empty block and tile grid. The
 * models and avatars pages then need further steps that rely on what Build has set up. No tiles
 * are made here: UserContentPage fetches the list when the page is enabled and puts them under
 * MediaContainer.
 */
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The four pages of the user's own content: a header, the list, a loader and the empty block.</summary>
public static class UserContentLayout
{
    /// <summary>
    /// The only page with links to the other three. It passes empty: false because its controller's
    /// own Fill never shows an empty block.
    /// </summary>
    public static readonly Template<UserModelsController> UserModelsPage = new("UserModelsPage", () =>
    {
        var page = new UserModelsController();
        var history = Ui.QuietButton(out var historyLabel, "_history", "History");
        var favourites = Ui.QuietButton(out var favouritesLabel, "_favorites", "Favorites");
        var avatars = Ui.QuietButton(out var avatarsLabel, "_avatars", "Avatars");
        history.OnClick.AddListener(page.OpenUserHistory);
        favourites.OnClick.AddListener(page.OpenUserFavorites);
        avatars.OnClick.AddListener(page.OpenUserAvatars);
        var pages = FittingRows.Column(Metrics.Unit, Metrics.Unit, Metrics.ControlHeight, [(history, historyLabel), (favourites, favouritesLabel), (avatars, avatarsLabel)]);
        Build(page, "UserModelsPage", "_my_models", "My models", pages, empty: false);
        // Must follow Build, which sets MediaContainer. The grid's parent is the list's content,
        // and its fitter is the one Fill turns off while adding tiles and on again after the frame
        // ends.
        page.Fitter = page.MediaContainer!.Parent!.GetComponent<ContentSizeFitter>();
        return page;
    });

    public static readonly Template<UserHistoryController> UserHistoryPage = new("UserHistoryPage", () =>
        Build(new UserHistoryController(), "UserHistoryPage", "_history", "History", null, empty: true));

    public static readonly Template<UserFavoritesController> UserFavoritesPage = new("UserFavoritesPage", () =>
        Build(new UserFavoritesController(), "UserFavoritesPage", "_favorites", "Favorites", null, empty: true));

    public static readonly Template<UserAvatarsController> UserAvatarsPage = new("UserAvatarsPage", () =>
    {
        var page = new UserAvatarsController();
        var create = Ui.QuietButton("_new", "New");
        create.SceneObject.Name = "New avatar";
        create.OnClick.AddListener(page.OpenCreator);
        Build(page, "UserAvatarsPage", "_avatars", "Avatars", Ui.Row(Metrics.Unit, create).Height(Metrics.ControlHeight), empty: false);
        // Comes after Build so that the panel is added to a finished page and lies over the list.
        CreatorPanel(page);
        return page;
    });

    /// <summary>The avatar creator's panel: the creator's page under a close button, over the whole list.</summary>
    static void CreatorPanel(UserAvatarsController page)
    {
        var close = Ui.IconButton(Icons.Close, Palette.Ink);
        close.SceneObject.Name = "Close creator";
        close.OnClick.AddListener(page.CloseCreator);
        NativeBackButton.On(close);
        var bar = Ui.Row(close);
        bar.ChildForceExpandWidth = false;
        bar.ChildControlWidth = false;
        bar.ChildAlignment = TextAnchor.MiddleLeft;
        var area = Ui.Node("CreatorArea");
        // The area takes the height that the fixed bar leaves free.
        area.AddComponent<LayoutElement>(l => l.FlexibleHeight = 1);
        page.CreatorArea = Ui.Rect(area);
        var panel = Ui.Surface(Palette.Surface, 0);
        panel.SceneObject.Name = "AvatarCreator";
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            // These are the base paddings; the controller's OnStart adds the notch height to the
            // top one.
            v.Padding = new RectOffset(Metrics.Unit, Metrics.Unit, Metrics.Unit, Metrics.BarHeight);
            v.ChildForceExpandHeight = false;
            v.ChildControlHeight = true;
            v.ChildControlWidth = true;
            v.ChildAlignment = TextAnchor.UpperLeft;
        });
        Ui.Add(panel, bar.Height(Metrics.TouchTarget), Ui.Rect(area));
        Ui.Add(page, panel);
        Ui.Rect(panel).Stretch();
        // The controller uses this layout group both to change the padding and to reach the
        // panel's scene object when it opens or closes the creator.
        page.webViewPanel = column;
        // Stays hidden until OpenCreator activates it; the web view is also made only then.
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Fills the controller's fields before handing it to Ui.Canvas, since LoadContent reads them
    /// once the page is enabled. With empty set to false, EmptyCategory stays null.
    /// </summary>
    static T Build<T>(T page, string name, string titleId, string titleEnglish, Component? actions, bool empty) where T : UserContentPage<T>
    {
        var back = Ui.IconButton(Icons.Back, Palette.Ink);
        back.SceneObject.Name = "Back";
        // Back only deactivates the page. Open finds the same instance later and activates it
        // again, and OnEnabled then reloads the list.
        back.OnClick.AddListener(() => page.SceneObject.SetActive(false));
        // The back key closes the page on top first, as its button does.
        NativeBackButton.On(back);
        var title = Ui.Label(titleId, titleEnglish, Metrics.TitleSize, Palette.Ink, FontStyle.Bold);
        title.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var header = Ui.Row(Metrics.Unit, back, title);
        header.ChildForceExpandWidth = false;
        header.Padding = new RectOffset(Metrics.Unit, Metrics.Padding, 0, 0);

        var list = Ui.List(out var content);
        content.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Unit, Metrics.BarHeight + Metrics.Padding);
        var contentRect = Ui.Rect(content);
        // A zero width delta adds nothing to the width the anchors give; the height is kept as it
        // was.
        contentRect.SizeDelta = new Vector2(0, contentRect.SizeDelta.Y);
        var grid = StoreLayout.TileGrid();
        Ui.Add(content, grid);
        // MakeTile puts tiles under the grid, not directly under the list's content.
        page.MediaContainer = grid.Transform;

        var loader = Ui.Label("_loading", "Loading...", Metrics.BodySize, Palette.InkSoft, alignment: TextAnchor.MiddleCenter);
        page.PageLoader = loader.SceneObject;
        var emptyBlock = Ui.Label("_empty_list", "Nothing here yet", Metrics.BodySize, Palette.InkSoft, alignment: TextAnchor.MiddleCenter);
        if (empty)
            page.EmptyCategory = emptyBlock.SceneObject;

        var rows = new List<Component> { Ui.Space(Metrics.Padding), header.Height(Metrics.TouchTarget) };
        if (actions is not null)
        {
            var padded = Ui.Column(actions);
            padded.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Unit, 0);
            rows.Add(padded);
        }
        rows.Add(loader.Height(Metrics.ControlHeight));
        rows.Add(emptyBlock.Height(Metrics.ControlHeight));
        rows.Add(list);
        var root = Ui.Canvas(name, page, sortingOrder: 50, background: Palette.Surface, Ui.Fill(Ui.Column(0, rows.ToArray())));
        // With no EmptyCategory set, LoadContent cannot hide this block, so it is hidden here
        // once. On the other pages LoadContent hides it before each request and Fill shows it for
        // an empty list.
        if (!empty)
            emptyBlock.SceneObject.SetActive(false);
        Transition.In(root, rise: Metrics.Padding);
        return page;
    }
}
