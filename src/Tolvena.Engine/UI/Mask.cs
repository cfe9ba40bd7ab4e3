namespace Tolvena.Engine.UI;

/// <summary>
/// Clips what lies below to this rectangle (with the corner radius of an image on the same object),
/// for scroll views and rounded cards. Nothing clipped away is drawn or can be tapped.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn too.</summary>
    public bool ShowMaskGraphic = true;
}
