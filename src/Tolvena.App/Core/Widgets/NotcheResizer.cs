using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>Keeps its panel clear of the camera notch and rounded corners; the bottom edge stays at the screen's bottom.</summary>
public sealed class NotcheResizer : Behaviour
{
    public bool ActiveOnPortrait = true;
    public bool ActiveOnLandscape;
    public bool isPortrait = true;

    protected override void OnCreated()
    {
        if (Screen.IsPortrait ? ActiveOnPortrait : ActiveOnLandscape)
            Calculate();
        if (GetComponent<ScreenOrientationChangeHandler>() is { } orientation)
        {
            orientation.OnPortrait.AddListener(() => Follow(ActiveOnPortrait));
            orientation.OnLandscape.AddListener(() => Follow(ActiveOnLandscape));
        }
    }

    void Follow(bool active)
    {
        if (active)
            Calculate();
        else
            Reset();
    }

    /// <summary>Anchors the panel to the safe area, apart from its bottom.</summary>
    public void Calculate()
    {
        if (Transform is not RectTransform rect)
            return;
        var safe = Screen.SafeArea;
        float w = Screen.Width, h = Screen.Height;
        rect.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
        rect.AnchorMin = new Vector2(safe.X / w, 0);
    }

    /// <summary>Anchors the panel to the whole screen.</summary>
    public void Reset()
    {
        if (Transform is not RectTransform rect)
            return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
    }
}
