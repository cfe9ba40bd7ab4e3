using OpenCvSharp;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// Follows a recognised picture from frame to frame: each frame starts from the last frame's homography, moved on
/// by the picture's last step, and is aligned against the picture's own pixels (<see cref="MarkerAlignment"/>), so
/// no error piles up from frame to frame. Far cheaper than recognising, so recognition need only run now and then.
/// </summary>
internal sealed class MarkerTracker
{
    double[]? before;

    public MarkerSighting? Current { get; private set; }

    /// <summary>Begins to follow a sighting.</summary>
    public void Start(MarkerSighting sighting)
    {
        Current = sighting;
        before = null;
    }

    /// <summary>Follows the picture into a new frame (8-bit grey); null once it is lost.</summary>
    public MarkerSighting? Track(Mat grey)
    {
        if (Current == null)
            return null;
        var guess = before == null ? Current.Homography : Extrapolate(before, Current.Homography);
        var h = MarkerAlignment.Refine(Current.Picture, grey, guess, passes: 1);
        if (h == null && before != null)
            h = MarkerAlignment.Refine(Current.Picture, grey, Current.Homography, passes: 1);
        var corners = h == null ? null : MarkerSighting.Project(h, Current.Picture.Corners);
        if (h == null || !MarkerSighting.Plausible(corners!, minimumSide: 12))
        {
            Current = null;
            before = null;
            return null;
        }
        before = Current.Homography;
        Current = Current with { Homography = h, Corners = corners! };
        return Current;
    }

    /// <summary>The next homography if the picture keeps its last step: H₂ · H₁⁻¹ · H₂.</summary>
    static double[] Extrapolate(double[] previous, double[] last)
    {
        using var a = MarkerSighting.ToMat(previous);
        using var b = MarkerSighting.ToMat(last);
        using var step = b * a.Inv();
        using var next = (Mat)(step * b);
        return MarkerSighting.ToArray(next);
    }
}
