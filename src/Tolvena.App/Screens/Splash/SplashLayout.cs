using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The splash: the app's mark and name on the dark surface, the loader text of the steps and, once the motion ends, a loader.</summary>
public static class SplashLayout
{
    /// <summary>The splash's colour, which the phone also shows from the moment the app's window opens.</summary>
    public static readonly Color Background = Palette.SurfaceDark;

    public static void Build(Scene scene)
    {
        ApplicationController.Create();
        NavBarLayout.Create();
        Capture.CaptureBarLayout.Create();
        var initializer = new AppInitializer();
        var animation = new SplashAnimation { Finished = initializer.AnimationFinished };

        var mark = Mark();
        var name = Ui.Text("Tolvena", Metrics.DisplaySize * 1.2f, Palette.OnAccent, FontStyle.Bold, TextAnchor.MiddleCenter);
        name.SceneObject.AddComponent<CanvasGroup>();
        // The name moves inside a cell of its own, so that its motion leaves the layout alone.
        var nameCell = Ui.Node("Name");
        nameCell.AddComponent<LayoutElement>(l => l.PreferredHeight = Metrics.DisplaySize * 1.8f);
        Ui.Add(nameCell, name);
        Ui.Rect(name).Stretch();
        var loader = Ui.Text("", Metrics.CaptionSize, Palette.InkFaint, alignment: TextAnchor.MiddleCenter);
        loader.BestFit = false;
        initializer.LoaderScreenText = loader;
        var loading = Bar();
        initializer.LoadingScreen = loading.SceneObject;

        var root = Ui.Canvas("Splash", initializer, sortingOrder: 0, background: Background,
            Ui.Fill(Ui.Column(Metrics.Padding,
                Ui.Flexible(),
                Ui.Centred(mark).Height(Metrics.Unit * 12),
                nameCell.GetComponent<LayoutElement>()!,
                Ui.Flexible(),
                loader.Height(Metrics.CaptionSize * 3),
                Ui.Centred(loading).Height(6),
                Ui.Space(Metrics.Unit * 8))));
        root.Add(animation);
        animation.Mark = mark.GetComponent<CanvasGroup>();
        animation.Title = name.GetComponent<CanvasGroup>();
        loading.SceneObject.SetActive(false);
    }

    /// <summary>The mark: a rounded accent tile with the layered-planes glyph.</summary>
    static Image Mark()
    {
        var size = Metrics.Unit * 12;
        var glyph = Ui.Icon(Icons.Layers, Palette.OnAccent, size * 0.56f);
        var tile = Ui.Surface(Palette.Accent, size * 0.28f, glyph);
        var g = Ui.Rect(glyph);
        g.AnchorMin = g.AnchorMax = new Vector2(0.5f, 0.5f);
        g.SizeDelta = new Vector2(size * 0.56f, size * 0.56f);
        tile.SceneObject.AddComponent<CanvasGroup>();
        tile.Sized(size, size);
        ((PathGraphic)glyph).StrokeWidth = 1.6f;
        return tile;
    }

    static Image Bar()
    {
        var segment = Ui.Surface(Palette.Accent, 3);
        var track = Ui.Surface(Color.White.WithAlpha(0.12f), 3, segment);
        track.Sized(Metrics.Unit * 12, 6);
        var rt = Ui.Rect(segment);
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        track.SceneObject.AddComponent<LoadingBar>(b => b.Segment = rt);
        return track;
    }
}
