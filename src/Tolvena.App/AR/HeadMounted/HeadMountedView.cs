using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.AR;

/// <summary>
/// The head-mounted view's pieces that every AR screen shares: the curved screen in front of the main camera that
/// shows what it renders, one eye camera for each lens looking at that screen from a little to either side, and the
/// wiring of a screen's own switch, its black cover and its controls (which go while the view is on).
/// </summary>
public static class HeadMountedView
{
    /// <summary>The layer of the curved screen: only the eye cameras draw it.</summary>
    public const int ScreenLayer = 11;

    /// <summary>Metres from the main camera to the curved screen.</summary>
    public const float ScreenDistance = 0.462f;

    /// <summary>Metres between the eyes.</summary>
    public const float EyeDistance = 0.064f;

    /// <summary>Vertical field of view of an eye, in degrees: the curved screen fills most of its width, black around it as in a lens.</summary>
    public const float EyeFieldOfView = 100;

    /// <summary>The render texture's side, in pixels.</summary>
    public const int TextureSize = 2048;

    /// <summary>
    /// Puts the head-mounted switch on a screen: a <see cref="CameraMRMode"/> on its camera that calls
    /// <paramref name="switchMode"/>, and the screen's <paramref name="controls"/> hidden while the view is on; on a
    /// screen that <paramref name="showsNavBar"/>, the navigation bar goes too.
    /// </summary>
    public static void Wire(Camera camera, Action<bool> switchMode, PersistentEvent enabled, PersistentEvent disabled, SceneObject? controls, bool showsNavBar = false)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(switchMode);
        var mode = camera.SceneObject.AddComponent<CameraMRMode>(m => m.SceneNavBarEnabled = showsNavBar);
        mode.OnMRModeOn.AddListener(() => switchMode(true));
        mode.OnMRModeOff.AddListener(() => switchMode(false));
        if (controls is not null)
        {
            enabled.AddListener(() => controls.OrNone()?.SetActive(false));
            disabled.AddListener(() => controls.OrNone()?.SetActive(true));
        }
    }

    /// <summary>The black cover that hides the view while it settles into the head-mounted one; hidden.</summary>
    public static SceneObject Cover()
    {
        var cover = Ui.Canvas("Head-mounted cover", null, sortingOrder: 90, background: Color.Black);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>
    /// The curved screen under <paramref name="camera"/> that shows <paramref name="picture"/>, with the two eye
    /// cameras under it; destroying the screen ends the view's drawing.
    /// </summary>
    public static Transform CreateScreen(Camera camera, RenderTexture picture)
    {
        ArgumentNullException.ThrowIfNull(camera);
        // The camera draws into the texture the screen shows, and so must never draw the screen itself.
        camera.CullingMask &= ~(1 << ScreenLayer);
        var screen = CurvedPlaneMeshCreator.CreateCurvedPlane(CurvedPlaneMeshCreator.CurvGraph.x_2,
            new Vector2(0.7f, (float)Screen.Height / Math.Max(1, Screen.Width)), new Vector2(20, 20), new Vector2(0.08f, 0.5f));
        screen.Name = "Head-mounted screen";
        screen.Layer = ScreenLayer;
        screen.Transform.SetParent(camera.Transform, false);
        screen.Transform.LocalRotation = Quaternion.Identity;
        screen.Transform.LocalPosition = new Vector3(0, 0, ScreenDistance);
        if (screen.GetComponent<MeshRenderer>() is { } renderer)
        {
            var material = new Material("Unlit/Texture") { Name = "Head-mounted view", MainTexture = picture, Cull = CullMode.Off };
            material.SetTextureScale("_MainTex", new Vector2(0.035f, 0.05f));
            material.SetTextureOffset("_MainTex", new Vector2(0.14999998f, 0));
            renderer.SharedMaterial = material;
            renderer.ShadowCasting = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
        }
        Eye(screen, camera, "Left Eye", -1);
        Eye(screen, camera, "Right Eye", 1);
        return screen.Transform;
    }

    static void Eye(SceneObject screen, Camera main, string name, int side)
    {
        var eye = new SceneObject(name);
        eye.Transform.SetParent(screen.Transform, false);
        eye.Transform.LocalPosition = new Vector3(side * EyeDistance / 2, 0, -ScreenDistance);
        // Turned in to the screen's middle, so each eye sees it centred in its half, as through a lens.
        eye.Transform.LocalRotation = QuaternionExtensions.FromEuler(0, -side * MathF.Atan2(EyeDistance / 2, ScreenDistance) * Space.RadToDeg, 0);
        eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
            c.CullingMask = 1 << ScreenLayer;
            c.FieldOfView = EyeFieldOfView;
            c.NearClip = 0.05f;
            c.FarClip = 5;
            c.Depth = main.Depth + 1 + (side + 1) / 2;
            c.Viewport = side < 0 ? new Rect(0, 0, 0.5f, 1) : new Rect(0.5f, 0, 0.5f, 1);
        });
    }
}
