using OpenCvSharp;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// Brings a picture's homography to sub-pixel accuracy against the frame's own pixels, and confirms it. The frame
/// is warped back into the picture's pixels with the homography so far; optical flow then finds how far each of
/// the picture's corner features still is from its place, and a homography fitted to those places replaces the old
/// one. A wrong picture, or a right one badly placed, does not correlate with the frame and is refused.
/// Feature matches alone leave the corners several pixels out; this is also how a picture is followed from frame
/// to frame, so followed content neither drifts nor shakes.
/// </summary>
internal static class MarkerAlignment
{
    /// <summary>Normalised correlation between the picture and the frame under the homography, below which a sighting is refused.</summary>
    public const double MinimumCorrelation = 0.55;

    /// <summary>Features that must be found again for an alignment to count.</summary>
    const int MinimumFeatures = 20;

    /// <summary>Pixels (picture side) a feature may end from where it started after being followed forwards then back.</summary>
    const float RoundTripLimit = 1.0f;

    static readonly Size Window = new(21, 21);

    /// <summary>The refined homography (picture pixels to frame pixels), or null when the picture does not line up with the frame.</summary>
    public static double[]? Refine(MarkerPicture picture, Mat grey, double[] h, int passes = 2)
    {
        var current = h;
        using var warped = new Mat();
        for (var pass = 0; pass < passes; pass++)
        {
            using (var toFrame = MarkerSighting.ToMat(current))
                Cv2.WarpPerspective(grey, warped, toFrame, picture.Size, InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.All(0));
            MatchBrightness(warped, picture);
            var features = picture.Features;
            var found = (Point2f[])features.Clone();
            Cv2.CalcOpticalFlowPyrLK(picture.Grey, warped, features, ref found, out var status, out _, Window, 3);
            var back = (Point2f[])features.Clone();
            Cv2.CalcOpticalFlowPyrLK(warped, picture.Grey, found, ref back, out var backStatus, out _, Window, 3);

            var onPicture = new List<Point2f>(features.Length);
            var inFrame = new List<Point2f>(features.Length);
            for (var i = 0; i < features.Length; i++)
            {
                var dx = back[i].X - features[i].X;
                var dy = back[i].Y - features[i].Y;
                if (status[i] == 0 || backStatus[i] == 0 || dx * dx + dy * dy > RoundTripLimit * RoundTripLimit)
                    continue;
                onPicture.Add(features[i]);
                inFrame.Add(found[i]);
            }
            if (onPicture.Count < MinimumFeatures)
                return null;
            var framePoints = MarkerSighting.Project(current, inFrame);
            using var source = InputArray.Create(onPicture.ToArray());
            using var target = InputArray.Create(framePoints);
            using var mask = new Mat();
            using var fitted = Cv2.FindHomography(source, target, HomographyMethods.Ransac, 2.0, mask);
            if (fitted.Empty() || Cv2.CountNonZero(mask) < MinimumFeatures)
                return null;
            current = MarkerSighting.ToArray(fitted);
        }
        return Correlation(picture, grey, current) >= MinimumCorrelation ? current : null;
    }

    /// <summary>
    /// Gives the warped frame the picture's mean and contrast: optical flow assumes that a point keeps its
    /// brightness, and a printed picture under a lamp, seen through a camera, is darker and flatter than its file.
    /// </summary>
    static void MatchBrightness(Mat warped, MarkerPicture picture)
    {
        Cv2.MeanStdDev(warped, out var warpedMean, out var warpedSpread);
        var gain = warpedSpread.Val0 > 1 ? picture.Spread / warpedSpread.Val0 : 1;
        warped.ConvertTo(warped, MatType.CV_8UC1, gain, picture.Mean - gain * warpedMean.Val0);
    }

    /// <summary>How alike the picture and the frame's pixels under the homography are, from −1 to 1, on a small copy of both.</summary>
    public static double Correlation(MarkerPicture picture, Mat grey, double[] h)
    {
        const double Scale = 0.25;
        var small = new Size(Math.Max(8, (int)(picture.Size.Width * Scale)), Math.Max(8, (int)(picture.Size.Height * Scale)));
        var scaled = (double[])h.Clone();
        // The same homography from the small picture's pixels: H · S⁻¹.
        for (var r = 0; r < 3; r++)
        {
            scaled[r * 3] /= Scale;
            scaled[r * 3 + 1] /= Scale;
        }
        using var toFrame = MarkerSighting.ToMat(scaled);
        using var warped = new Mat();
        using var reference = new Mat();
        using var result = new Mat();
        Cv2.WarpPerspective(grey, warped, toFrame, small, InterpolationFlags.Area | InterpolationFlags.WarpInverseMap);
        Cv2.Resize(picture.Grey, reference, small, 0, 0, InterpolationFlags.Area);
        Cv2.MatchTemplate(warped, reference, result, TemplateMatchModes.CCoeffNormed);
        return result.At<float>(0, 0);
    }
}
