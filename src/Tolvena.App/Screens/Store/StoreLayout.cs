/*
 * Builds the catalogue's object tree and ties it to a MediaStoreController, which later fills it
 * with tiles. Build makes the controller first, since the button handlers and the helper builders
 * need it, then the header, the search row and the scrolling page. The block helpers return a
 * piece of the page and also store its scene object on the controller, so they must run before the
 * end of Build, which uses those fields. Tiles are not made here: the two templates carry the tile
 * builders to the controller, which instantiates them into the grid and reuses them from page to
 * page.
 */
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The catalogue: header, search, the user's own pages, the Mavik entry and a two-column grid of tiles.</summary>
public static class StoreLayout
{
    /// <summary>A tile's width in the two-column grid of the 1080-wide reference screen.</summary>
    public const float TileWidth = (1080 - Metrics.Padding * 2 - Metrics.Gap) / 2;
    /// <summary>
    /// Four fifths of the tile's width, so a frame as wide as the tile is 1 / 0.8 = 1.25 times as
    /// wide as it is high. StoreTilePicture.Load takes the ratio from the picture's rect, so it
    /// follows a change made here.
    /// </summary>
    public const float PictureHeight = TileWidth * 0.8f;
    /// <summary>A tile's height: its picture, a name of up to two lines and the views under it.</summary>
    public const float TileHeight = PictureHeight + Metrics.Unit * 9;

    /// <summary>The glyphs a tile shows when its picture is missing or cannot be loaded.</summary>
    public const string DefaultCategoryIcon = Icons.Store;
    public const string DefaultMediaIcon = Icons.Layers;

    /// <summary>
    /// The controller instantiates these only while its pool is shorter than the list to show: with
    /// 5 pooled tiles and 8 records it makes 3 more, and Init refills the rest.
    /// </summary>
    public static readonly Template<StoreItemCategory> CategoryTemplate = new("CategoryStoreItem", BuildCategoryTile);
    public static readonly Template<StoreItemMedia> MediaTemplate = new("MediaStoreItem", BuildMediaTile);

    public static void Build(Scene scene)
    {
        var store = new SceneObject("Store Controller").AddComponent<MediaStoreController>(c =>
        {
            c.CategoryStoreItem = CategoryTemplate;
            c.MediaStoreItem = MediaTemplate;
        });

        var menu = Ui.IconButton(Icons.Menu);
        menu.SceneObject.Name = "Menu";
        menu.OnClick.AddListener(SideMenuController.CreatePages);
        var back = Ui.IconButton(Icons.Back);
        back.SceneObject.Name = "Back";
        back.OnClick.AddListener(store.Back);
        NativeBackButton.On(back);
        // The label starts with the id and English text that ShowTitle restores at the root.
        // Inside a category ShowTitle renames the object, so code that looks it up by this id
        // finds it only at times.
        var title = Ui.Label(MediaStoreController.TitleId, "Store", Metrics.TitleSize, Palette.Ink, FontStyle.Bold);
        title.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var header = Ui.Row(Metrics.Unit, menu, back, title);
        // With forced expansion off, the buttons keep their own width and the title, the one
        // flexible child, takes what is left. When either button is hidden, the title gains its
        // room.
        header.ChildForceExpandWidth = false;
        header.Padding = new RectOffset(Metrics.Unit, Metrics.Padding, 0, 0);

        var field = Ui.Field("_search_hint", "Search experiences");
        field.SceneObject.Name = "Search";
        field.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // The submitted text is ignored because Search reads the field itself, after putting any
        // queued search into it.
        field.OnSubmit.AddListener(_ => store.Search());
        var clear = Ui.IconButton(Icons.Close, Palette.InkSoft);
        clear.SceneObject.Name = "Clear Search";
        clear.OnClick.AddListener(store.ClearSearch);
        var search = Ui.Row(Metrics.Unit, Ui.Icon(Icons.Search, Palette.InkSoft).Sized(Metrics.IconSize, Metrics.IconSize), field, clear);
        search.ChildForceExpandWidth = false;
        search.ChildAlignment = TextAnchor.MiddleLeft;
        search.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, 0, 0);

        // The 3 in this text repeats MediaStoreController.MinSearchLength, so change both
        // together. Typing "ab" gives a length of 2: Search shows this row and empties the field.
        var shortSearch = Ui.Label("_short_search", "Type at least 3 letters to search", Metrics.CaptionSize, Palette.Danger);
        var shortRow = Ui.Padded(shortSearch.Height(Metrics.CaptionSize * 1.6f));

        var list = Ui.List(out var page);
        page.Spacing = Metrics.Padding;
        // The bottom padding adds the bar's height, so that the last row of tiles can be scrolled
        // clear of it.
        page.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Unit, (int)(Metrics.BarHeight + Metrics.Padding));
        // DisplayPage switches the fitter off while it shows the tiles and on again at the end of
        // the frame.
        var fitter = page.GetComponent<ContentSizeFitter>()!;

        var grid = TileGrid();

        // The order here is the order on the page. DisplayPage moves the user content back to
        // index 0, so it has to stay the first block.
        Ui.Add(page, UserContentBlock(store), MavikEntry(store), EmptyBlock(store), Loader(store), grid);
        list.SceneObject.AddComponent<TileCulling>(c =>
        {
            c.Viewport = Ui.Rect(list);
            c.Container = grid.Transform;
        });

        Ui.Screen("Store", store,
            Ui.Fill(Ui.Column(Metrics.Unit,
                Ui.Space(Metrics.Padding),
                header.Height(Metrics.TouchTarget),
                search.Height(Metrics.ControlHeight),
                shortRow,
                list)));

        store.MenuButton = menu.SceneObject;
        store.BackButton = back.SceneObject;
        store.searchInputField = field;
        store.ClearSearchButton = clear.SceneObject;
        store.ShortSearchMessage = shortRow.SceneObject;
        store.pageSizeFitter = fitter;
        store.StoreItemContainer = grid.Transform;
        store.Title = title;
        store.PageScroll = list;
        // These start hidden and the controller's first request decides what appears: at the root
        // of the catalogue's own screen the back button stays off, while deeper down or over the
        // AR screen it comes on. The page loader is left alone because OnStart turns it on.
        back.SceneObject.SetActive(false);
        clear.SceneObject.SetActive(false);
        shortRow.SceneObject.SetActive(false);
        // The three fields below are set by the helper calls that fill the page, so these lines
        // must come after them.
        store.EmptyCategory!.SetActive(false);
        store.UserContent!.SetActive(false);
        store.MavikAI!.SetActive(false);
    }

    /// <summary>The grid the experience tiles stand in, here and on the user's own pages.</summary>
    public static GridLayoutGroup TileGrid() =>
        Ui.Node("Tiles").AddComponent<GridLayoutGroup>(g =>
        {
            // Two cells and one gap add up to 1080 - 2 * Padding, which is the list's width inside
            // its side paddings, so a third cell wraps to the next row on the reference screen.
            g.CellSize = new Vector2(TileWidth, TileHeight);
            g.Spacing = new Vector2(Metrics.Gap, Metrics.Padding);
            // Two columns upright; a turned phone fits more.
            g.Constraint = GridConstraint.Flexible;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });

    /// <summary>The ways to the user's own pages, shown at the root while signed in.</summary>
    static Component UserContentBlock(MediaStoreController store)
    {
        (Component, Text) Page(string id, string english, Action open)
        {
            // The button and its label are returned as a pair because FittingRows.Column takes
            // both for each entry.
            var button = Ui.QuietButton(out var label, id, english);
            button.SceneObject.Name = english;
            button.OnClick.AddListener(open);
            // Each name on one line.
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            Ui.Rect(label).OffsetMin = new Vector2(Metrics.Unit, 0);
            Ui.Rect(label).OffsetMax = new Vector2(-Metrics.Unit, 0);
            return (button, label);
        }
        var rows = FittingRows.Column(Metrics.Unit, Metrics.Unit, Metrics.ControlHeight,
        [
            Page("_favorites", "Favorites", () => UserFavoritesController.CreatePage()),
            Page("_history", "History", () => UserHistoryController.CreatePage()),
            Page("_my_models", "My Models", () => UserModelsController.CreatePage()),
        ]);
        rows.SceneObject.Name = "User Content";
        store.UserContent = rows.SceneObject;
        return rows;
    }

    /// <summary>The accent card that leads to Mavik, which makes a model from a sentence.</summary>
    static Component MavikEntry(MediaStoreController store)
    {
        var title = Ui.Text("Mavik", Metrics.HeadingSize, Palette.OnAccent, FontStyle.Bold);
        var text = Ui.Label("_mavik_intro", "Describe an object and Mavik makes it in 3D.", Metrics.CaptionSize, Palette.OnAccent.WithAlpha(0.88f));
        var star = Ui.Icon(Icons.Star, Palette.OnAccent).Sized(Metrics.IconSize, Metrics.IconSize);
        var words = Ui.Column(Metrics.Unit / 2, title.Height(Metrics.HeadingSize * 1.4f), text.Height(Metrics.CaptionSize * 2.8f));
        // The words wrap inside what is left of the card rather than widen it.
        text.BestFit = false;
        // The preferred width of 1 replaces the one the text would ask for, so a long translation
        // cannot push the card wider. The flexible share then stretches the column over the rest
        // of the row.
        words.SceneObject.AddComponent<LayoutElement>(l =>
        {
            l.FlexibleWidth = 1;
            l.PreferredWidth = 1;
            l.MinWidth = 1;
        });
        var row = Ui.Row(Metrics.Padding, star, words);
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var card = Ui.Surface(Palette.Accent, Metrics.CornerRadius, Ui.Fill(Metrics.Padding, row));
        card.SceneObject.Name = "Mavik Entry";
        store.MavikAI = card.SceneObject;
        var button = card.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = card;
            // These colours tint the card: white leaves the accent as it is, and only hover and
            // press change it.
            b.Colors = new ColorBlock { Normal = Color.White, Highlighted = Palette.EntryHoverTint, Pressed = Palette.EntryPressTint, Selected = Color.White, Disabled = Color.White };
        });
        card.Color = Palette.Accent;
        button.OnClick.AddListener(MavikAIController.OpenScreen);
        return card.Height(Metrics.Unit * 11);
    }

    /// <summary>
    /// Stores both the block and its text on the controller: DisplayPage shows the block when a
    /// page has no categories and no experiences, and rewrites the text and its id to tell an empty
    /// level from a search without results.
    /// </summary>
    static Component EmptyBlock(MediaStoreController store)
    {
        var glyph = Ui.Icon(Icons.Layers, Palette.InkFaint).Sized(Metrics.Unit * 6, Metrics.Unit * 6);
        var text = store.EmptyText = Ui.Label("_empty_list", "Nothing here yet", Metrics.BodySize, Palette.InkSoft, FontStyle.Normal, TextAnchor.MiddleCenter);
        var block = Ui.Column(Metrics.Unit, Ui.Centred(glyph).Height(Metrics.Unit * 6), text.Height(Metrics.BodySize * 1.6f));
        block.Padding = new RectOffset(0, 0, Metrics.Padding * 2, Metrics.Padding);
        block.SceneObject.Name = "Empty";
        store.EmptyCategory = block.SceneObject;
        return block.Height(Metrics.Unit * 16);
    }

    /// <summary>
    /// The whole row is stored, not just the spinner, so that hiding it also gives its height back
    /// to the page.
    /// </summary>
    static Component Loader(MediaStoreController store)
    {
        var row = Ui.Centred(Ui.Spinner(Palette.Accent));
        row.SceneObject.Name = "Page Loader";
        store.PageLoader = row.SceneObject;
        return row.Height(Metrics.Unit * 12);
    }

    /// <summary>The picture frame of a tile: rounded, cropping its picture, with a spinner while it downloads.</summary>
    static (Image Frame, RawImage Picture, SceneObject Loader, SceneObject Glyph) Picture(string defaultIcon)
    {
        var frame = Ui.Surface(Palette.SurfaceSunken, Metrics.CornerRadius);
        // The mask crops the children to the rounded frame, and the frame itself stays visible
        // behind them.
        frame.SceneObject.AddComponent<Mask>(m => m.ShowMaskGraphic = true);
        frame.Height(PictureHeight);
        // The same colour as the frame, and the one StoreTilePicture.Clear returns to, so a tile
        // without a texture shows no differing patch.
        var picture = Ui.Node("Picture").AddComponent<RawImage>(r => r.Color = Palette.SurfaceSunken);
        var spinner = Ui.Spinner(Palette.InkFaint);
        // Later children draw over earlier ones, so the picture goes in first, under the spinner
        // and the glyph.
        Ui.Add(frame, picture, spinner);
        Ui.Rect(picture).Stretch();
        var rt = Ui.Rect(spinner);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        spinner.SceneObject.SetActive(false);
        var glyph = Ui.Icon(defaultIcon, Palette.InkFaint, Metrics.Unit * 6);
        Ui.Add(frame, glyph);
        var glyphRect = Ui.Rect(glyph);
        glyphRect.AnchorMin = glyphRect.AnchorMax = new Vector2(0.5f, 0.5f);
        // With both anchors on one point, the size delta is the glyph's full size.
        glyphRect.SizeDelta = new Vector2(Metrics.Unit * 6, Metrics.Unit * 6);
        // StoreTilePicture.Load turns the glyph on when there is no address or the download fails.
        glyph.SceneObject.SetActive(false);
        return (frame, picture, spinner.SceneObject, glyph.SceneObject);
    }

    /// <summary>A tile's name: a line at least, and a second where it is long, rather than a smaller type.</summary>
    static Text Name()
    {
        var name = Ui.Text("", Metrics.BodySize, Palette.Ink, FontStyle.Bold);
        // Only the minimum is set, so an empty name still holds one line and a long one can grow
        // by its own preferred height.
        name.SceneObject.AddComponent<LayoutElement>(l => l.MinHeight = Metrics.BodySize * 1.4f);
        return name;
    }

    /// <summary>
    /// The image sits on the tile's own object, behind its content, so the shade covers the whole
    /// tile. It is clear at rest and when selected, so a tapped tile does not stay shaded.
    /// </summary>
    static Button TileButton(SceneObject tile)
    {
        var back = tile.AddComponent<Image>(i => i.CornerRadius = Metrics.CornerRadius);
        return tile.AddComponent<Button>(b =>
        {
            b.TargetGraphic = back;
            b.Colors = new ColorBlock
            {
                Normal = Color.Clear,
                Highlighted = Palette.HoverShade,
                Pressed = Palette.RowPressShade,
                Selected = Color.Clear,
                Disabled = Color.Clear,
            };
        });
    }

    static StoreItemCategory BuildCategoryTile()
    {
        var tile = Ui.Node("Category Tile");
        var button = TileButton(tile);
        var (frame, picture, loader, glyph) = Picture(DefaultCategoryIcon);
        var name = Name();
        // The flexible end takes the spare height and keeps the picture and name at the top.
        // Category tiles share the cell height of experience tiles but have no views row, so they
        // have more to spare.
        Ui.Add(tile, Ui.Column(Metrics.Unit / 2, frame, name, Ui.Flexible()));
        // Children[0] is the column because it is the only child added to the tile. A child added
        // before it would be stretched in its place.
        Ui.Rect(tile.Transform.Children[0].SceneObject).Stretch();
        // No tap handler is added here, since Init removes all listeners and sets its own each
        // time the tile is reused.
        return tile.AddComponent<StoreItemCategory>(c =>
        {
            c.Icon = picture;
            c.Name = name;
            c.Loader = loader;
            c.DefaultIcon = glyph;
            c.ItemButton = button;
        });
    }

    static StoreItemMedia BuildMediaTile()
    {
        var tile = Ui.Node("Experience Tile");
        var button = TileButton(tile);
        var (frame, picture, loader, glyph) = Picture(DefaultMediaIcon);
        var name = Name();
        var count = Ui.Text("", Metrics.CaptionSize, Palette.InkSoft);
        // The count takes the width left beside the eye icon, and stays empty until Init writes
        // the number.
        count.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var views = Ui.Row(Metrics.Unit / 2, Ui.Icon(Icons.Eye, Palette.InkSoft).Sized(Metrics.CaptionSize, Metrics.CaptionSize), count);
        views.ChildForceExpandWidth = false;
        views.ChildAlignment = TextAnchor.MiddleLeft;
        Ui.Add(tile, Ui.Column(Metrics.Unit / 2, frame, name, views.Height(Metrics.CaptionSize * 1.4f), Ui.Flexible()));
        Ui.Rect(tile.Transform.Children[0].SceneObject).Stretch();
        return tile.AddComponent<StoreItemMedia>(c =>
        {
            c.Icon = picture;
            c.Name = name;
            c.ViewCount = count;
            c.Loader = loader;
            c.DefaultIcon = glyph;
            c.ItemButton = button;
        });
    }
}
