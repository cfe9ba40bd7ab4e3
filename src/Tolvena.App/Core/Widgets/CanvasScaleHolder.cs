using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>Gives a canvas scaler its width-or-height match for each way the phone is held.</summary>
public sealed class CanvasScaleHolder : Behaviour
{
    public CanvasScaler? canvasScaler;
    public float portraitModeMatchValue;
    public float landscapeModeMatchValue;

    public void ApplyNewValue(bool isLandscapeMode)
    {
        if (canvasScaler.Exists())
            canvasScaler!.MatchWidthOrHeight = isLandscapeMode ? landscapeModeMatchValue : portraitModeMatchValue;
    }
}
