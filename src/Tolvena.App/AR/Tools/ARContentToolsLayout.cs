using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The tools around an experience on an AR screen: the tool bar down the right edge (each tool a round dark pill),
/// the gesture detector with the object gestures, and the coaching overlay.
/// </summary>
public static class ARContentToolsLayout
{
    const float ButtonSize = Metrics.Unit * 5;

    // Level with the back button of the screen's header.
    const float BarTop = Metrics.Unit * 21;

    /// <summary>Adds the tools to a screen; the bar starts hidden, and the screen shows it once an experience is placed.</summary>
    public static ARContentTools Build(ARController controller, SceneObject screen)
    {
        var tools = Build(screen, controller.OnPreviewModeEnabled, controller.OnPreviewModeDisabled);
        controller.ARSceneTool = tools.SceneObject;
        return tools;
    }

    /// <summary>The same for any AR screen, by the screen's preview events.</summary>
    public static ARContentTools Build(SceneObject screen, PersistentEvent previewEnabled, PersistentEvent previewDisabled)
    {
        var tools = BuildBar("AR Tools");

        var gestures = new SceneObject("Gestures");
        gestures.SetActive(false);
        var detector = gestures.AddComponent<TouchGesturesDetector>();
        gestures.AddComponent<ARGestureHandler>(h => h.Detector = detector);
        gestures.SetActive(true);

        var coaching = CoachingLayout.Build(detector, tools.SceneObject.GetComponentInChildren<ToolBarFit>(includeInactive: true)?.Transform as RectTransform);

        // The pin preview covers the camera: the screen's controls, the bar and the shadow surface (which shows
        // the camera picture) step aside, and come back when it closes.
        SceneObject? shadow = null;
        previewEnabled.AddListener(() =>
        {
            screen.SetActive(false);
            tools.SceneObject.SetActive(false);
            shadow = SceneObject.Find("Shadow Plane");
            shadow?.SetActive(false);
            CameraPicture(false);
        });
        previewDisabled.AddListener(() =>
        {
            screen.SetActive(true);
            tools.SceneObject.SetActive(true);
            shadow.OrNone()?.SetActive(true);
            CameraPicture(true);
        });
        tools.Help?.OnClick.AddListener(coaching.ShowAgain);
        return tools;
    }

    static void CameraPicture(bool shown)
    {
        if (Camera.Main?.GetComponent<CameraBackground>() is { Source: CameraPictureSource.ArSession } picture)
            picture.DrawImage = shown;
    }

    static ARContentTools BuildBar(string name)
    {
        var tools = new ARContentTools();
        var bar = Ui.Node("Tool Bar");
        var grid = bar.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(ButtonSize, ButtonSize);
            g.Spacing = new Vector2(Metrics.Unit, Metrics.Unit);
            g.Constraint = GridConstraint.FixedRowCount;
            g.ConstraintCount = 11;
            g.ChildAlignment = TextAnchor.UpperRight;
        });
        bar.AddComponent<ToolBarFit>(f =>
        {
            f.Grid = grid;
            f.Top = BarTop;
            f.Bottom = Metrics.Padding;
        });
        Ui.Add(bar,
            tools.Share = Tool(Icons.Share, nameof(ARContentTools.Share)),
            tools.Info = Tool(Icons.Info, nameof(ARContentTools.Info)),
            tools.Pin = Tool(Icons.Pin, nameof(ARContentTools.Pin)),
            tools.ResetAnimation = Tool(Icons.Rotate, nameof(ARContentTools.ResetAnimation)),
            tools.LockToggle = Toggle(nameof(ARContentTools.LockToggle), Icons.Lock, Icons.Unlock, out tools.LockedIcon, out tools.UnlockedIcon),
            tools.MuteToggle = Toggle(nameof(ARContentTools.MuteToggle), Icons.Mute, Icons.Sound, out tools.MutedIcon, out tools.UnmutedIcon),
            tools.FavoriteToggle = Favorite(out tools.FavoriteActiveIcon),
            tools.PlaceInSpace = Tool(Icons.Cube, nameof(ARContentTools.PlaceInSpace)),
            tools.Delete = Tool(Icons.Trash, nameof(ARContentTools.Delete)),
            tools.AddModel = Tool(Icons.Plus, nameof(ARContentTools.AddModel)),
            tools.Help = Tool(Icons.Help, nameof(ARContentTools.Help)));
        var rt = Ui.Rect(bar);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(ButtonSize, 11 * ButtonSize + 10 * Metrics.Unit);
        rt.AnchoredPosition = new Vector2(-Metrics.Padding, -BarTop);
        var root = Ui.Canvas(name, tools, sortingOrder: 10, background: null, grid);
        root.SetActive(false);
        return tools;
    }

    static Button Tool(string icon, string name)
    {
        var button = PreviewLayout.PillButton(icon, name, null);
        var layout = button.GetComponent<LayoutElement>()!;
        layout.PreferredWidth = layout.PreferredHeight = layout.MinWidth = ButtonSize;
        Ui.Rect(button).SizeDelta = new Vector2(ButtonSize, ButtonSize);
        return button;
    }

    /// <summary>A tool with two icons, one shown at a time.</summary>
    static Button Toggle(string name, string onIcon, string offIcon, out SceneObject on, out SceneObject off)
    {
        var button = Tool(offIcon, name);
        off = button.SceneObject.Transform.GetChild(0).SceneObject;
        off.Name = name + " Off";
        var onGraphic = Ui.Icon(onIcon, Palette.OnPill);
        Ui.Rect(onGraphic).Stretch(ButtonSize * 0.22f);
        onGraphic.SceneObject.Name = name + " On";
        Ui.Add(button, onGraphic);
        on = onGraphic.SceneObject;
        on.SetActive(false);
        return button;
    }

    /// <summary>The favourite tool: the outline heart, with a filled one over it while the experience is a favourite.</summary>
    static Button Favorite(out SceneObject active)
    {
        var button = Tool(Icons.Heart, nameof(ARContentTools.FavoriteToggle));
        var filled = Ui.Icon(Icons.Heart, Palette.Danger);
        filled.Fill = true;
        Ui.Rect(filled).Stretch(ButtonSize * 0.22f);
        filled.SceneObject.Name = "FavoriteActiveIcon";
        Ui.Add(button, filled);
        active = filled.SceneObject;
        active.SetActive(false);
        return button;
    }
}
