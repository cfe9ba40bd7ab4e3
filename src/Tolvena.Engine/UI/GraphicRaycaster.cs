namespace Tolvena.Engine.UI;

/// <summary>
/// Lets taps reach the graphics of the canvas on the same object. Canvases take taps without one too;
/// disabling it makes the canvas let every tap through.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Whether the canvas on <paramref name="o"/> takes taps.</summary>
    internal static bool Allows(SceneObject o) => o.GetComponent<GraphicRaycaster>() is not { Enabled: false };
}
