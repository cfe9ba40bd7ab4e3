/*
 * Builds the Home scene's object tree. Build makes the header buttons and tiles first, hands their
 * buttons to a UISetter, then stacks header, carousel, heading and tile rows in a scrolling list.
 * Carousel ties a FeaturedContentController to its scroll view, spinner, dots and BannerTemplate,
 * from which the controller makes one page per visible banner at run time. BuildTile, BuildBanner
 * and Dot make the repeated pieces, and Centred holds the parts below the header to BannerWidth.
 */
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>Home: the header with the side-menu button, the turning carousel of featured banners, and a tile for each main page.</summary>
public static class HomeLayout
{
    public static void Build(Scene scene)
    {
        var menu = Ui.IconButton(Icons.Menu);
        menu.SceneObject.Name = "Menu";
        var profile = Ui.IconButton(Icons.Profile);
        profile.SceneObject.Name = "Profile";
        // The tiles must exist before the setter's lambda can capture their buttons; they join the
        // page only in the list further down. Capitalised Profile is the tile, lower-case profile
        // the header icon.
        Tile Store = new(Icons.Store, "_store", "Store"), Scanner = new(Icons.Scanner, "_scanner", "Scanner"), Map = new(Icons.Map, "_map", "Map"),
            Video = new(Icons.Camera, "_video", "Video"), Mavik = new(Icons.Star, "", "Mavik"), Models = new(Icons.Layers, "_my_models", "My models"),
            Tutorials = new(Icons.Info, "_tutorials", "Tutorials"), Support = new(Icons.Chat, "_support", "Support"), Profile = new(Icons.Profile, "_profile", "Profile");
        // The screen's buttons get their actions when it starts.
        var setter = Ui.Node("UISetter").AddComponent<UISetter>(u =>
        {
            u.SideMenuButtons = [menu];
            u.Profile = [profile];
            // These tiles carry the index of the scene they lead to, the same cast AppScreens
            // registers under. The Mavik, Models, Tutorials and Support tiles go in lists without
            // an index, so their actions are up to UISetter.
            u.NaviagationButtons = [new(Store.Button, (int)TolvenaScenes.Store), new(Scanner.Button, (int)TolvenaScenes.Scanner),
                new(Map.Button, (int)TolvenaScenes.Map), new(Video.Button, (int)TolvenaScenes.VideoFeed), new(Profile.Button, (int)TolvenaScenes.Profile)];
            u.Mavik = [Mavik.Button];
            u.UserContentButtons = [Models.Button];
            u.TutorialButtons = [Tutorials.Button];
            u.SupportButtons = [Support.Button];
        });

        var wordmark = Ui.Text("Tolvena", Metrics.TitleSize, Palette.Ink, FontStyle.Bold);
        // The wordmark alone takes the spare width, which keeps the menu button at the left end
        // and the profile button at the right.
        wordmark.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var header = Ui.Row(Metrics.Unit, menu, wordmark, profile);
        header.ChildForceExpandWidth = false;
        header.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);

        // The page scrolls once it is taller than the screen, as on a phone turned on its side.
        var page = Ui.List(out var column,
            Ui.Padded(header.Height(Metrics.TouchTarget)),
            Centred(Carousel(), BannerWidth),
            // The banner and the tiles keep one column of the phone's width, however the phone is turned.
            Centred(Ui.Label("_explore", "Explore", Metrics.HeadingSize, Palette.Ink, FontStyle.Bold).Height(Metrics.HeadingSize * 1.6f), BannerWidth),
            // Three tiles to a row, or two where a long language's word needs the room.
            Centred(FittingRows.Column(Metrics.Gap, Metrics.Padding, TileHeight,
                [Store.Item, Scanner.Item, Map.Item],
                [Video.Item, Mavik.Item, Models.Item],
                [Tutorials.Item, Support.Item, Profile.Item]), BannerWidth));
        column.Spacing = Metrics.Padding;
        column.Padding = new RectOffset(0, 0, Metrics.Padding * 2, Metrics.Padding);
        Ui.Screen("Home", null, Ui.Fill(page), setter);
    }

    const float TileHeight = Metrics.Unit * 14;

    /// <summary>A tile of the Home screen: its picture, its name, and the button the screen's setter wires.</summary>
    sealed class Tile
    {
        public readonly Button Button;
        public readonly Text Label;

        public Tile(string icon, string id, string english) => (Button, Label) = BuildTile(icon, id, english);

        /// <summary>
        /// The button sits on the tile's root object, so passing it as the component places the
        /// whole tile.
        /// </summary>
        public (Component, Text) Item => (Button, Label);
    }

    /// <summary>A banner's width and height in reference pixels: the screen's width inside the padding, at 2 : 1.</summary>
    public const float BannerWidth = 1080 - Metrics.Padding * 2;
    /// <summary>
    /// LoadPicture falls back to the same ratio, 2, when its image has no height yet; change the
    /// two together.
    /// </summary>
    public const float BannerHeight = BannerWidth / 2;

    /// <summary>
    /// FeaturedContentController.Init instantiates its pages from this, and then gives each one its
    /// picture and command through SetProperties.
    /// </summary>
    public static readonly Template<FeaturedContentItemController> BannerTemplate = new("FeaturedContentItem", BuildBanner);

    /// <summary>The carousel of featured banners with its page dots; hidden when there is nothing to feature.</summary>
    static Component Carousel()
    {
        var holder = Ui.Node("Featured Content");
        var column = holder.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = Metrics.Unit;
            v.ChildForceExpandHeight = false;
        });
        // Banner, one Unit of spacing and one Unit of dots add up to BannerHeight + 2 Units.
        // Centred reads this PreferredHeight to size the row around the carousel.
        holder.AddComponent<LayoutElement>(l => l.PreferredHeight = l.MinHeight = BannerHeight + Metrics.Unit * 2);

        var viewport = Ui.Node("Banners");
        viewport.AddComponent<Image>(i =>
        {
            i.Color = Palette.SurfaceSunken;
            i.CornerRadius = Metrics.CornerRadius;
        });
        // Clips the pages to the rounded viewport while its sunken background stays visible behind
        // them.
        viewport.AddComponent<Mask>(m => m.ShowMaskGraphic = true);
        viewport.AddComponent<LayoutElement>(l => l.PreferredHeight = l.MinHeight = BannerHeight);
        var pages = Ui.Node("Pages");
        var pagesRect = Ui.Rect(pages);
        // Anchored to the viewport's left edge over its full height, with the pivot on the left,
        // so the strip grows rightwards as the size fitter widens it.
        pagesRect.AnchorMin = new Vector2(0, 0);
        pagesRect.AnchorMax = new Vector2(0, 1);
        pagesRect.Pivot = new Vector2(0, 0.5f);
        pagesRect.SizeDelta = Vector2.Zero;
        pages.AddComponent<HorizontalLayoutGroup>(h =>
        {
            // With no gap, pages start at whole multiples of BannerWidth: the third begins at 2 x
            // BannerWidth.
            h.Spacing = 0;
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = true;
        });
        pages.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        var spinner = Ui.Spinner(Palette.InkFaint);
        Ui.Add(viewport, pages.Transform, spinner);
        var spinnerRect = Ui.Rect(spinner);
        spinnerRect.AnchorMin = spinnerRect.AnchorMax = new Vector2(0.5f, 0.5f);
        var scroll = viewport.AddComponent<ScrollRect>(s =>
        {
            s.Content = pagesRect;
            s.Viewport = Ui.Rect(viewport);
            // Horizontal dragging is set by Init, which allows it only when the list has more than
            // one entry.
            s.Vertical = false;
        });

        var dots = Ui.Row(Metrics.Unit / 2);
        dots.SceneObject.Name = "Dots";
        dots.ChildAlignment = TextAnchor.MiddleCenter;
        // The row leaves the dots' size alone, so the one set in Dot holds.
        dots.ChildControlWidth = false;
        dots.ChildForceExpandWidth = false;
        dots.ChildControlHeight = false;
        var dot = Dot(Palette.Line);
        var activeDot = Dot(Palette.Accent);
        // Stretched and left out of the layout, the active dot can fill the parent it is put under
        // without taking a place of its own in a row.
        Ui.Rect(activeDot).Stretch();
        activeDot.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        // The templates wait, hidden, beside the dots.
        Ui.Add(holder, viewport.Transform, dots.Height(Metrics.Unit));
        dot.Transform.SetParent(holder.Transform, keepWorld: false);
        activeDot.Transform.SetParent(holder.Transform, keepWorld: false);
        dot.SetActive(false);
        activeDot.SetActive(false);

        var turner = viewport.AddComponent<PageTurnerDynamic>(t =>
        {
            t.autoTurn = true;
            t.interval = 4;
            t.dotTemplate = dot;
            t.activeDotTemplate = activeDot;
            t.Dotes = dots.Transform;
        });
        // Off until there are pages to turn: Init enables it after adding the first ones and calls
        // Reset on later lists.
        turner.Enabled = false;
        // The controller sits on the holder, so when it deactivates its own object for an empty or
        // failed fetch, banners and dots disappear together.
        var controller = holder.AddComponent<FeaturedContentController>(c =>
        {
            c.LoaderSpinner = spinner.SceneObject;
            c.FeaturedContentTemplate = BannerTemplate;
            c.FeaturedContentScrollRect = scroll;
            c.PageTurner = turner;
        });
        return controller;
    }

    static SceneObject Dot(Color colour)
    {
        var o = Ui.Node("Dot");
        o.AddComponent<Image>(i =>
        {
            i.Color = colour;
            // Roughly half the dot's side of 0.66 Unit, which rounds the square into a circle.
            i.CornerRadius = Metrics.Unit / 3;
        });
        // Carousel fetches this element from the active dot without a null check, so it has to be
        // here even though nothing is set on it.
        o.AddComponent<LayoutElement>();
        Ui.Rect(o).SizeDelta = new Vector2(Metrics.Unit * 0.66f, Metrics.Unit * 0.66f);
        return o;
    }

    static FeaturedContentItemController BuildBanner()
    {
        var page = Ui.Node("Banner");
        // A page is exactly as wide as the carousel, so one banner fills the view at a time.
        page.AddComponent<LayoutElement>(l => l.PreferredWidth = l.MinWidth = BannerWidth);
        var picture = Ui.Node("Picture").AddComponent<RawImage>(r => r.Color = Palette.SurfaceSunken);
        var spinner = Ui.Spinner(Palette.InkFaint);
        Ui.Add(page, picture, spinner);
        Ui.Rect(picture).Stretch();
        var spinnerRect = Ui.Rect(spinner);
        spinnerRect.AnchorMin = spinnerRect.AnchorMax = new Vector2(0.5f, 0.5f);
        var button = page.AddComponent<Button>(b =>
        {
            b.TargetGraphic = picture;
            // Disabled matches Normal, so a banner without a command, whose button is made
            // non-interactable, looks like the others.
            b.Colors = new ColorBlock
            {
                Normal = Color.White,
                Highlighted = Palette.BannerHoverTint,
                Pressed = Palette.BannerPressTint,
                Selected = Color.White,
                Disabled = Color.White,
            };
        });
        return page.AddComponent<FeaturedContentItemController>(c =>
        {
            c.loader = spinner.SceneObject;
            c.button = button;
            c.image = picture;
        });
    }

    static (Button, Text) BuildTile(string icon, string id, string english)
    {
        var o = Ui.Node(english + " Tile");
        // No colour is given here because the button below targets this image and colours it by
        // state.
        var back = o.AddComponent<Image>(i => i.CornerRadius = Metrics.CornerRadius);
        o.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var badge = Ui.Badge(icon, Metrics.Unit * 5, Palette.Surface, Palette.Accent, inset: Metrics.Unit);
        var badgeRow = Ui.Row(badge, Ui.FlexibleWidth());
        badgeRow.ChildControlWidth = false;
        badgeRow.ChildForceExpandWidth = false;
        badgeRow.ChildAlignment = TextAnchor.MiddleLeft;
        var label = Ui.Label(id, english, Metrics.BodySize, Palette.Ink, FontStyle.Bold);
        // The flexible spacer between them pushes the badge to the top of the tile and the label
        // to the bottom.
        Ui.Add(o, Ui.Fill(Metrics.Padding, Ui.Column(Metrics.Unit,
            badgeRow.Height(Metrics.Unit * 5),
            Ui.Flexible(),
            label.Height(Metrics.BodySize * 1.5f))));
        var button = o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = back;
            b.Colors = new ColorBlock
            {
                Normal = Palette.SurfaceSunken,
                Highlighted = Palette.TileHover,
                Pressed = Palette.TilePressed,
                Selected = Palette.SurfaceSunken,
                Disabled = Palette.SurfaceSunken,
            };
        });
        return (button, label);
    }

    /// <summary>A child of a fixed width in the middle of the page, however wide the screen is.</summary>
    static Component Centred(Component child, float width)
    {
        var row = Ui.Row(child);
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // An element already on the child is reused, so a height set on it earlier survives and
        // can be read below.
        var element = child.GetComponent<LayoutElement>() ?? child.SceneObject.AddComponent<LayoutElement>();
        // Equal minimum and preferred widths with no flexible share keep the child from shrinking
        // or stretching.
        element.PreferredWidth = element.MinWidth = width;
        element.FlexibleWidth = 0;
        // Passes the child's height on to the wrapping row; for the carousel that is BannerHeight
        // + 2 Units. Set a child's height before calling Centred, as it is read only once. Without
        // a positive height the row is left to size itself.
        if (element.PreferredHeight > 0)
            row.Height(element.PreferredHeight);
        return row;
    }
}
