/*
 * Sends one analytics message per call, holding the capture's type and action.
 */
using Tolvena.App.Core;

namespace Tolvena.App.Capture;

/// <summary>Every step of a capture, reported under "Fractal".</summary>
public static class CaptureAnalytics
{
    public static void Step(string type, string action, float? length = null)
    {
        var parameters = new List<KeyValuePair<string, object?>> { new("Type", type), new("Action", action) };
        // Only null leaves the length out; a video of 0 seconds still sends 0.
        if (length is { } seconds)
            parameters.Add(new("Length", seconds));
        AppAnalytics.LogMessage("Fractal", parameters);
    }
}
