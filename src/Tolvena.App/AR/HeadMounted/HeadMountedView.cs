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

    /// <summary>
    /// Draws the view for a screen whose switch only raises its events: <paramref name="enabled"/> shows it on
    /// <paramref name="camera"/>, <paramref name="disabled"/> gives the display back.
    /// </summary>
    public static void DrawnOn(Camera camera, PersistentEvent enabled, PersistentEvent disabled)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var screen = camera.SceneObject.AddComponent<HeadMountedScreen>();
        enabled.AddListener(screen.Show);
        disabled.AddListener(screen.Hide);
    }

    /// <summary>The black cover that hides the view while it settles into the head-mounted one; hidden.</summary>
    public static SceneObject Cover()
    {
        var cover = Ui.Canvas("Head-mounted cover", null, sortingOrder: 90, background: Color.Black);
        cover.AddComponent<OverHeadMountedView>();
        cover.SetActive(false);
        return cover;
    }

    /// <summary>
    /// The texture the main camera draws into: as wide as <see cref="TextureSize"/> and of the screen's shape, so that
    /// the curved screen, which has that shape too, shows the view unstretched.
    /// </summary>
    public static RenderTexture CreateTexture()
    {
        var height = Math.Max(1, (int)((long)TextureSize * Screen.Height / Math.Max(1, Screen.Width)));
        return new RenderTexture(TextureSize, height) { Name = "Head-mounted view" };
    }

    /// <summary>
    /// While the view is on, nothing but the way back is drawn over it: every other overlay canvas (the screen's
    /// controls and hints, the tool bar, the coaching, the navigation bar), shown or not yet, is made invisible and
    /// untouchable, and is given back as it was when the view ends. Toasts wait until then too.
    /// </summary>
    public static void HideOverlays(bool hidden)
    {
        NativeBridge.HoldToasts(hidden);
        if (!hidden)
        {
            foreach (var held in SceneObject.FindObjects<HiddenUnderHeadMountedView>(includeInactive: true))
                held.GiveBack();
            return;
        }
        foreach (var canvas in SceneObject.FindObjects<Canvas>(includeInactive: true))
        {
            var o = canvas.SceneObject;
            if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay || canvas.Transform.Parent is RectTransform
                || o.GetComponent<OverHeadMountedView>() is not null || o.GetComponent<HiddenUnderHeadMountedView>() is not null)
                continue;
            o.AddComponent<HiddenUnderHeadMountedView>().Hide(o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>());
        }
    }

    /// <summary>An overlay hidden while the view is on, with how it was before.</summary>
    sealed class HiddenUnderHeadMountedView : Behaviour
    {
        [NotStored] CanvasGroup? group;
        float alpha;
        bool interactable, blocksRaycasts;

        public void Hide(CanvasGroup canvasGroup)
        {
            group = canvasGroup;
            (alpha, interactable, blocksRaycasts) = (group.Alpha, group.Interactable, group.BlocksRaycasts);
            (group.Alpha, group.Interactable, group.BlocksRaycasts) = (0, false, false);
        }

        public void GiveBack()
        {
            if (group.Exists())
                (group!.Alpha, group.Interactable, group.BlocksRaycasts) = (alpha, interactable, blocksRaycasts);
            Destroy(this);
        }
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

/// <summary>Marks an overlay canvas that belongs over the head-mounted view (the way back, the settling cover).</summary>
public sealed class OverHeadMountedView : Behaviour
{
}
