using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The positioning screen's tree: the AR camera with the camera picture behind it, a sun, the place's frame (which
/// the service moves and under which the maps and the experience go), the controller, the back button and the hint.
/// </summary>
public static class VisualPositioningLayout
{
    public static void Build(Scene scene)
    {
        ARScreenParts.MainCamera("AR Camera", CameraPictureSource.ArSession);
        ARScreenParts.Sun();

        var space = new SceneObject("AR Space");
        space.AddComponent<PositioningSpace>();
        space.AddComponent<MapLoaderTest>(m => m.m_root = space.Transform);

        var o = new SceneObject("Visual Positioning Controller");
        o.SetActive(false);
        var controller = o.AddComponent<VisualPositioningController>();
        controller.ARSpace = space.Transform;

        var label = Ui.Label("_brackmoor_find_place", "Point your camera at the hall's window", Metrics.BodySize, Palette.OnPill);
        label.Sized(Metrics.CardWidth - 2 * Metrics.Padding - Metrics.IconSize - Metrics.Gap, Metrics.ControlHeight);
        var hint = Ui.Pill(Ui.Icon(Icons.Scanner, Palette.OnPill, Metrics.IconSize), label).Sized(Metrics.CardWidth, Metrics.ControlHeight);
        hint.SceneObject.Name = "Message Box";
        controller.MessageBox = hint.SceneObject;
        var hints = Ui.Row(hint);
        hints.ChildAlignment = TextAnchor.MiddleCenter;
        hints.ChildControlWidth = false;
        hints.ChildForceExpandWidth = false;
        hints.ChildControlHeight = false;
        hints.ChildForceExpandHeight = false;

        Ui.Canvas("Positioning Screen", null, sortingOrder: 0, background: null,
            Ui.Fill(Ui.Column(Metrics.Gap,
                Ui.Space(Metrics.Padding * 2),
                Ui.CameraHeader(controller.Back).Height(Metrics.TouchTarget),
                Ui.Flexible(),
                hints.Height(Metrics.ControlHeight),
                Ui.Space(ARSceneLayout.CaptureRowTop + Metrics.Unit))));
        o.SetActive(true);
    }
}
