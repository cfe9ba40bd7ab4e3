/*
 * Builds a world-space canvas with one row of pills, one for each entry of Buttons. A pill's click
 * passes its state name to PlayAnimation on the controller that sits on the same root, which
 * ignores it while it has no animator. The scale set here is only a start, since the controller's
 * OnLateFrame places, turns and rescales its panel, by default this root.
 */
using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.AR;

/// <summary>The avatar's animation buttons: a row of small pills in the room, in front of the avatar's feet.</summary>
public static class AvatarAnimationLayout
{
    /// <summary>The states each button plays, with its label.</summary>
    public static readonly (string State, string Id, string English)[] Buttons =
    [
        ("Idle", "_avatar_idle", "Stand"),
        ("Walk", "_avatar_walk", "Walk"),
        ("Wave", "_avatar_wave", "Wave"),
        ("Dance", "_avatar_dance", "Dance"),
    ];

    public static readonly Template<AvatarAnimationUIController> Template = new("AvatarAnimationUI", Build);

    static AvatarAnimationUIController Build()
    {
        var root = Ui.Node("AvatarAnimationUI");
        var rt = Ui.Rect(root);
        // Four pills of 220 units and the three gaps between them, so a change in the length of
        // Buttons needs one here too. The controller lifts the panel's centre by half of this same
        // height.
        const float width = 4 * 220 + 3 * Metrics.Unit, height = AvatarAnimationUIController.PanelHeight;
        rt.SizeDelta = new Vector2(width, height);
        rt.LocalScale = Vector3.One * AvatarAnimationUIController.UnitSize;
        root.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.WorldSpace;
            c.WorldCamera = Camera.Main;
        });
        var controller = root.AddComponent<AvatarAnimationUIController>();
        var row = Ui.Row(Metrics.Unit);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        Ui.Rect(row).Stretch();
        foreach (var (state, id, english) in Buttons)
            Ui.Add(row, StateButton(controller, state, id, english));
        Ui.Add(root, row);
        root.SetActive(true);
        return controller;
    }

    static Button StateButton(AvatarAnimationUIController controller, string state, string id, string english)
    {
        var label = Ui.Label(id, english, Metrics.BodySize, Palette.OnPill, FontStyle.Bold, TextAnchor.MiddleCenter);
        // The label is 220 less a padding on either side; the 220 has to agree with the width
        // worked out in Build.
        var pill = Ui.Pill(label.Sized(220 - 2 * Metrics.Padding, Metrics.ControlHeight));
        pill.SceneObject.Name = "Avatar " + state;
        var button = pill.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = pill;
            b.ColorTransition = false;
        });
        button.OnClick.AddListener(() => controller.PlayAnimation(state));
        return button;
    }
}
