namespace Tolvena.Journeys;

/// <summary>Finds where a control with a label is drawn, so that a journey can tap it as a user would.</summary>
public interface IControlFinder
{
    /// <summary>
    /// The screen rectangle (pixels from the bottom left) of the visible, reachable control that shows
    /// <paramref name="label"/>, or null when none is drawn.
    /// </summary>
    Rect? Find(string label);
}
