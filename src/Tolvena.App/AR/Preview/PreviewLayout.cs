/*
 * Builds in code the page and the camera rig that ModelPinPreviewController instantiates when the
 * application supplies none of its own. BuildPage ties the buttons directly to the controller's
 * methods, and BuildCamera links a pivot, its child camera and a gesture detector. The rig is only
 * assembled here: its place and viewing distance are set later by its Init.
 */
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The pin preview's two templates: the page (close at the top, direction, background and restart at the bottom,
/// nothing in between so the fingers reach the view) and the camera rig, drawn over the AR camera.
/// </summary>
public static class PreviewLayout
{
    public static readonly Template<ModelPinPreviewController> Page = new("ContentPreviewPage", BuildPage);
    public static readonly Template<PreviewCameraController> Camera = new("ContentPreviewCamera", BuildCamera);

    static ModelPinPreviewController BuildPage()
    {
        // Created ahead of the canvas because the buttons need its methods as click actions;
        // Ui.Canvas receives it further down.
        var page = new ModelPinPreviewController();
        var close = NativeBackButton.On(PillButton(Icons.Close, "ClosePreview", page.ClosePreview));
        // The flexible space takes the remaining width and keeps the close button at the left
        // edge.
        var header = Ui.Row(close, Ui.FlexibleWidth());
        header.ChildForceExpandWidth = false;
        header.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, 0, 0);

        var tools = Ui.Pill(
            PillButton(Icons.Cube, "ChangeCameraViewAxis", page.ChangeCameraViewAxis, pill: false),
            PillButton(Icons.Sun, "ChangeDarkMode", page.ChangeDarkMode, pill: false),
            PillButton(Icons.Rotate, "ResetARObject", page.ResetARObject, pill: false));
        tools.SceneObject.Name = "PreviewTools";
        // The width is counted for exactly three buttons, two gaps and the padding at both ends,
        // so adding or removing a tool means changing this sum.
        var row = Ui.Row(Ui.FlexibleWidth(), tools.Sized(Metrics.TouchTarget * 3 + Metrics.Gap * 2 + Metrics.Padding * 2, Metrics.TouchTarget + Metrics.Unit), Ui.FlexibleWidth());
        row.ChildForceExpandWidth = false;
        // The row leaves the size of its children alone, so the pill keeps the one given by Sized.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;

        // The order of 60 puts the page above canvases with a lower one, and without a background
        // the preview shows through.
        var root = Ui.Canvas("ContentPreviewPage", page, sortingOrder: 60, background: null,
            Ui.Fill(Ui.Column(Metrics.Gap,
                Ui.Space(Metrics.Padding * 2),
                header.Height(Metrics.TouchTarget),
                Ui.Flexible(),
                row.Height(Metrics.TouchTarget + Metrics.Unit),
                Ui.Space(Metrics.Padding * 2))));
        Transition.In(root);
        return page;
    }

    /// <summary>A round icon button; on its own dark pill over the view, or bare inside one.</summary>
    public static Button PillButton(string icon, string name, Action? action, bool pill = true)
    {
        var button = Ui.IconButton(icon, Palette.OnPill);
        button.SceneObject.Name = name;
        if (pill)
        {
            Ui.OnPill(button);
        }
        else
        {
            // At rest a bare button is clear, so only the shared pill behind it is seen; a glow
            // appears on hover and press.
            button.Colors = new ColorBlock
            {
                Normal = Color.Clear,
                Highlighted = Palette.HoverGlow,
                Pressed = Palette.PressGlow,
                Selected = Color.Clear,
                Disabled = Color.Clear,
            };
        }
        // With a null action the button is still made, but clicking it runs nothing from here.
        if (action is not null)
            button.OnClick.AddListener(action);
        return button;
    }

    static PreviewCameraController BuildCamera()
    {
        var pivot = new SceneObject("ContentPreviewCamera");
        // Kept inactive while the components are added and linked, and switched on only when the
        // rig has its camera and detector.
        pivot.SetActive(false);
        var eye = new SceneObject("Preview Camera");
        eye.Transform.SetParent(pivot.Transform, false);
        var camera = eye.AddComponent<Tolvena.Engine.Rendering.Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            // Only the starting colour; ShowBackground sets it again for the light or dark mode.
            c.BackgroundColor = Color.White;
            // Init reads this angle for the framing: an experience whose largest side is 1 puts
            // the camera at 0.5 + 2 / (2 × tan 20°), about 3.25 units away.
            c.FieldOfView = 40;
            c.NearClip = 0.01f;
            // Over the AR camera, without the room.
            c.Depth = 10;
            // The complement draws every layer except those in the two masks.
            c.CullingMask = ~(ArLayers.DeviceMask | ArLayers.OccludersMask);
        });
        var detector = pivot.AddComponent<TouchGesturesDetector>();
        var rig = pivot.AddComponent<PreviewCameraController>(r =>
        {
            r.CameraTransform = camera.Transform;
            r.TouchGesturesDetector = detector;
        });
        pivot.SetActive(true);
        return rig;
    }
}
