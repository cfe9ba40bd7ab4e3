using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The geospatial screen's tree: the AR camera with the camera picture behind it, a sun, the anchor manager, the
/// controller, and over the camera the back button and the debug text on a dark pill.
/// </summary>
public static class GeoSpatialLayout
{
    public static void Build(Scene scene)
    {
        ARScreenParts.MainCamera("AR Camera", CameraPictureSource.ArSession);
        ARScreenParts.Sun();

        var session = new SceneObject("AR Session Origin");
        var anchors = session.AddComponent<ArAnchorManager>();

        var o = new SceneObject("GeoSpatial Controller");
        o.SetActive(false);
        var controller = o.AddComponent<GeoSpatialController>();
        controller.AnchorManager = anchors;

        var debug = Ui.Text("", Metrics.CaptionSize, Palette.OnPill, alignment: TextAnchor.UpperLeft);
        debug.SceneObject.Name = "Geospatial Debug Text";
        debug.BestFit = false;
        debug.Sized(Metrics.CardWidth - 2 * Metrics.Padding, DebugHeight);
        controller.text = debug;
        var pill = Ui.Pill(debug);
        pill.CornerRadius = Metrics.CornerRadius;
        pill.SceneObject.Name = "Geospatial Debug";
        pill.Sized(Metrics.CardWidth, DebugHeight + 2 * Metrics.Unit);

        Ui.Canvas("Geospatial Screen", null, sortingOrder: 0, background: null,
            Ui.Fill(Ui.Column(Metrics.Gap,
                Ui.Space(Metrics.Padding * 2),
                Ui.CameraHeader(controller.GoBack).Height(Metrics.TouchTarget),
                // The beacon stands in the middle of the view; the debug text sits low, over the floor, above the capture row.
                Ui.Flexible(),
                Ui.Centred(pill).Height(DebugHeight + 2 * Metrics.Unit),
                Ui.Space(ARSceneLayout.CaptureRowTop + Metrics.Unit))));
        o.SetActive(true);
    }

    /// <summary>Eleven lines of caption text.</summary>
    const float DebugHeight = 11 * Metrics.CaptionSize * 1.3f;
}
