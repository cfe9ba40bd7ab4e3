using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>Home: the header with the side-menu button, an invitation into the catalogue, and a tile for each main page.</summary>
public static class HomeLayout
{
    public static void Build(Scene scene)
    {
        var menu = Ui.IconButton(Icons.Menu);
        menu.SceneObject.Name = "Menu";
        menu.OnClick.AddListener(SideMenuController.CreatePages);
        var profile = Ui.IconButton(Icons.Profile);
        profile.SceneObject.Name = "Profile";
        profile.OnClick.AddListener(() => OpenPage(TolvenaScenes.Profile));

        var wordmark = Ui.Text("Tolvena", Metrics.TitleSize, Palette.Ink, FontStyle.Bold);
        wordmark.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var header = Ui.Row(Metrics.Unit, menu, wordmark, profile);
        header.ChildForceExpandWidth = false;

        Ui.Screen("Home", null,
            Ui.Fill(Ui.Column(Metrics.Padding,
                Ui.Space(Metrics.Padding),
                Padded(header.Height(Metrics.TouchTarget)),
                Padded(Invitation()),
                Padded(Ui.Label("_explore", "Explore", Metrics.HeadingSize, Palette.Ink, FontStyle.Bold).Height(Metrics.HeadingSize * 1.6f)),
                Padded(Tiles(
                    Tile(Icons.Store, "_store", "Store", TolvenaScenes.Store),
                    Tile(Icons.Scanner, "_scanner", "Scanner", TolvenaScenes.Scanner)).Height(Metrics.Unit * 18)),
                Padded(Tiles(
                    Tile(Icons.Map, "_map", "Map", TolvenaScenes.Map),
                    Tile(Icons.Profile, "_profile", "Profile", TolvenaScenes.Profile)).Height(Metrics.Unit * 18)),
                Ui.Flexible())));
    }

    static void OpenPage(TolvenaScenes page) => NavBarController.Instance?.OpenPage((int)page);

    /// <summary>The accent card at the top: what the app is, and the way into the catalogue.</summary>
    static Component Invitation()
    {
        var title = Ui.Label("_featured", "Featured Content", Metrics.HeadingSize, Palette.OnAccent, FontStyle.Bold);
        var text = Ui.Label("_about_text", "Tolvena brings stories, art and products into your room through augmented reality. Find an experience, point your phone at the floor, a picture or a face, and watch it come alive.", Metrics.CaptionSize, Palette.OnAccent.WithAlpha(0.86f));
        text.BestFit = false;
        var open = Ui.Button(out var label, "_view_in_ar", "View in AR");
        PopUpColours(open, label);
        open.OnClick.AddListener(() => OpenPage(TolvenaScenes.Store));
        var card = Ui.Surface(Palette.Accent, Metrics.CornerRadius,
            Ui.Fill(Metrics.Padding, Ui.Column(Metrics.Unit,
                title.Height(Metrics.HeadingSize * 1.5f),
                text,
                Ui.Flexible(),
                Ui.Row(open.Width(Metrics.Unit * 18), Ui.Flexible()).Height(Metrics.ControlHeight))));
        return card.Height(Metrics.Unit * 27);
    }

    static void PopUpColours(Button button, Text label)
    {
        button.Colors = new ColorBlock
        {
            Normal = Palette.Surface,
            Highlighted = Palette.AccentTint,
            Pressed = Color.FromBytes(210, 226, 252),
            Selected = Palette.AccentTint,
            Disabled = Palette.Surface.WithAlpha(0.4f),
        };
        label.Color = Palette.Accent;
    }

    static HorizontalLayoutGroup Tiles(params Component[] tiles)
    {
        var row = Ui.Row(tiles);
        row.ChildForceExpandHeight = true;
        return row;
    }

    static Button Tile(string icon, string id, string english, TolvenaScenes page)
    {
        var o = Ui.Node(english + " Tile");
        var back = o.AddComponent<Image>(i => i.CornerRadius = Metrics.CornerRadius);
        o.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var badge = Ui.Surface(Palette.Surface, Metrics.Unit * 2.5f, Ui.Icon(icon, Palette.Accent));
        Ui.Rect(badge.Transform.Children[0].SceneObject).Stretch(Metrics.Unit);
        badge.Sized(Metrics.Unit * 5, Metrics.Unit * 5);
        var badgeRow = Ui.Row(badge, Ui.Flexible());
        badgeRow.ChildControlWidth = false;
        badgeRow.ChildForceExpandWidth = false;
        var label = Ui.Label(id, english, Metrics.BodySize, Palette.Ink, FontStyle.Bold);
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
                Highlighted = Color.FromBytes(237, 239, 243),
                Pressed = Color.FromBytes(228, 231, 237),
                Selected = Palette.SurfaceSunken,
                Disabled = Palette.SurfaceSunken,
            };
        });
        button.OnClick.AddListener(() => OpenPage(page));
        return button;
    }

    static Component Padded(Component child)
    {
        var row = Ui.Row(child);
        row.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, 0, 0);
        var element = child.GetComponent<LayoutElement>() ?? child.SceneObject.AddComponent<LayoutElement>();
        element.FlexibleWidth = 1;
        if (element.PreferredHeight > 0)
            row.Height(element.PreferredHeight);
        return row;
    }
}
