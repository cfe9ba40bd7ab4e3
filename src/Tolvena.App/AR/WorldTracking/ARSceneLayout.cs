using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

namespace Tolvena.App.AR;

/// <summary>
/// The world-tracking screen's tree: the AR camera with the room's picture behind it and the light estimate on it,
/// a sun that casts the experience's soft shadow, the placement indicator, and the controls over the camera.
/// </summary>
public static class ARSceneLayout
{
    /// <summary>Outer and inner radius of the placement indicator's ring, in metres.</summary>
    public const float IndicatorRadius = 0.22f, IndicatorInner = 0.18f;

    /// <summary>Where the lowered capture row begins, from the bottom.</summary>
    public static readonly float CaptureRowBottom = Metrics.BarHeight + Metrics.Unit + Capture.FractalController.LoweredPosition.Y;

    /// <summary>Where the lowered capture row ends, from the bottom: the hints stand above it.</summary>
    public static readonly float CaptureRowTop = CaptureRowBottom + Metrics.TouchTarget + 2 * Metrics.Unit;

    public static void Build(Scene scene)
    {
        var eye = ARScreenParts.MainCamera("AR Camera", CameraPictureSource.ArSession).SceneObject;
        ARScreenParts.Sun(shadows: true);

        var o = new SceneObject("AR Controller");
        o.SetActive(false);
        var controller = o.AddComponent<ARController>();
        var planes = o.AddComponent<ARPlaneController>();
        controller.PlaneController = planes;
        planes.Controller = controller;
        planes.Indicator = Indicator();

        var header = Ui.CameraHeader(controller.GoBack);

        planes.ScanGroundMessage = ARScreenParts.Hint(Icons.Scanner, "_find_surface", "Move your phone slowly to find a surface").SceneObject;
        planes.TapToPlaceMessage = ARScreenParts.Hint(Icons.Check, "_tap_to_place", "Tap to place the experience").SceneObject;

        var hints = Ui.Centred(planes.ScanGroundMessage.GetComponent<Image>()!, planes.TapToPlaceMessage.GetComponent<Image>()!).Height(Metrics.ControlHeight);
        hints.SceneObject.Name = "Hints";
        var screen = Ui.Canvas("AR Screen", null, sortingOrder: 0, background: null,
            Ui.Fill(Ui.Column(Metrics.Gap,
                Ui.Space(Metrics.Padding * 2),
                header.Height(Metrics.TouchTarget),
                Ui.Flexible(),
                // One place for the two hints, of which one shows at a time.
                hints,
                Ui.Space(CaptureRowTop + Metrics.Unit))));
        planes.TapToPlaceMessage.SetActive(false);
        ARContentToolsLayout.Build(controller, screen);
        controller.FakeBlackbackground = HeadMountedView.Cover();
        HeadMountedView.Wire(eye.GetComponent<Camera>()!, controller.SwitchMRMode, controller.OnMRModeEnabled, controller.OnMRModeDisabled, screen);
        o.SetActive(true);
    }

    /// <summary>A flat ring on the floor where the experience would go.</summary>
    static SceneObject Indicator()
    {
        const int segments = 64;
        var vertices = new Vector3[segments * 2];
        var triangles = new int[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            vertices[2 * i] = d * IndicatorRadius;
            vertices[2 * i + 1] = d * IndicatorInner;
            var j = (i + 1) % segments;
            triangles[6 * i] = 2 * i;
            triangles[6 * i + 1] = 2 * i + 1;
            triangles[6 * i + 2] = 2 * j;
            triangles[6 * i + 3] = 2 * j;
            triangles[6 * i + 4] = 2 * i + 1;
            triangles[6 * i + 5] = 2 * j + 1;
        }
        var mesh = new Mesh
        {
            Name = "Placement ring",
            Vertices = vertices,
            Normals = [.. Enumerable.Repeat(Vector3.UnitY, vertices.Length)],
            Colors = [.. Enumerable.Repeat(Color.White, vertices.Length)],
            Triangles = triangles,
        };
        var o = new SceneObject("Placement Indicator");
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = new Material("Unlit/Transparent") { Name = "Placement ring", Cull = CullMode.Off, Color = Palette.PlacementRing };
            r.ShadowCasting = ShadowCastingMode.Off;
            r.ReceiveShadows = false;
        });
        o.AddComponent<IndicatorMesh>(m => m.Mesh = mesh);
        o.SetActive(false);
        return o;
    }

    /// <summary>Releases the indicator's mesh with it.</summary>
    sealed class IndicatorMesh : Behaviour
    {
        [NotStored] public Mesh? Mesh;

        protected override void OnDestroyed() => Mesh?.Dispose();
    }
}
