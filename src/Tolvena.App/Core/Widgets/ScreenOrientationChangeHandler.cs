using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>Raises one event when the phone is turned upright and another when it is turned on its side.</summary>
public sealed class ScreenOrientationChangeHandler : Behaviour
{
    bool isPortrait = true;

    public PersistentEvent OnPortrait = new();
    public PersistentEvent OnLandscape = new();

    protected override void OnFrame()
    {
        var orientation = Screen.Orientation;
        if (!isPortrait && orientation == ScreenOrientation.Portrait)
        {
            isPortrait = true;
            OnPortrait.Invoke();
        }
        // Upside down counts as neither: it changes nothing.
        if (isPortrait && orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight)
        {
            isPortrait = false;
            OnLandscape.Invoke();
        }
    }
}
