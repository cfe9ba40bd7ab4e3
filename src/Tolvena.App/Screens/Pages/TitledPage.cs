using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// A screen shown by its title and glyph alone, with a back button: the place of a screen whose own content
/// is not part of this build yet, so that navigation, the bar and back work through every screen.
/// </summary>
public static class TitledPage
{
    public static Action<Scene> Builder(string id, string english, string icon, bool dark = false) => scene => Build(id, english, icon, dark);

    static void Build(string id, string english, string icon, bool dark)
    {
        var ink = dark ? Palette.OnPill : Palette.Ink;
        var back = Ui.IconButton(Icons.Back, ink);
        back.SceneObject.Name = "Back";
        back.OnClick.AddListener(SceneLoader.LoadPreviousScene);
        var title = Ui.Label(id, english, Metrics.TitleSize, ink, FontStyle.Bold);
        title.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var header = Ui.Row(Metrics.Unit, back, title);
        header.ChildForceExpandWidth = false;
        header.Padding = new RectOffset(Metrics.Unit, Metrics.Padding, 0, 0);

        var glyph = Ui.Surface(dark ? Palette.Pill : Palette.AccentTint, Metrics.Unit * 6, Ui.Icon(icon, dark ? Palette.OnPill : Palette.Accent));
        Ui.Rect(glyph.Transform.Children[0].SceneObject).Stretch(Metrics.Unit * 3);
        glyph.Sized(Metrics.Unit * 12, Metrics.Unit * 12);
        var centre = Ui.Row(glyph);
        centre.ChildControlWidth = false;
        centre.ChildForceExpandWidth = false;

        var root = Ui.Screen(english, null,
            Ui.Fill(Ui.Column(Metrics.Padding,
                Ui.Space(Metrics.Padding),
                header.Height(Metrics.TouchTarget),
                Ui.Flexible(),
                centre.Height(Metrics.Unit * 12),
                Ui.Flexible(),
                // Room for the navigation bar on the pages that show it.
                Ui.Space(Metrics.BarHeight))));
        if (dark)
            root.GetComponent<Image>()!.Color = Palette.SurfaceDark;
    }
}
