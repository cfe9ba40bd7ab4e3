using System.Numerics;

namespace Tolvena.Engine.Rendering;

/// <summary>What a view into the world offers to those who draw in it or pick from it, such as world-space interfaces.</summary>
public interface ICameraView
{
    /// <summary>World to view space.</summary>
    Matrix4x4 ViewMatrix { get; }

    /// <summary>View space to clip space, as GL takes it.</summary>
    Matrix4x4 ProjectionMatrix { get; }

    /// <summary>Where the view lands on the screen, in pixels from the bottom left.</summary>
    Rect PixelRect { get; }

    /// <summary>The ray from the eye through a screen point (pixels from the bottom left).</summary>
    Ray ScreenPointToRay(Vector2 screenPoint);

    /// <summary>The layers it shows, one bit per layer.</summary>
    int CullingMask { get; }
}
