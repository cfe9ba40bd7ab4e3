using OpenCvSharp;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// Finds which known picture a grey frame shows, and where: ORB features of the frame are matched against every
/// picture's at once, the pictures with most unambiguous matches are tried in turn, and a RANSAC homography with
/// enough inliers and a plausible outline wins. Not thread-safe: one recogniser per worker.
/// </summary>
internal sealed class MarkerRecognizer : IDisposable
{
    /// <summary>Matches that must agree on one homography before a picture counts as seen.</summary>
    public const int MinimumInliers = 16;

    /// <summary>Nearest over second-nearest descriptor distance above which a match is too ambiguous to keep.</summary>
    const float RatioLimit = 0.8f;

    const int CandidatesTried = 3;

    readonly ORB orb = ORB.Create(nFeatures: 2000, scaleFactor: 1.2f, nLevels: 8, edgeThreshold: 19, patchSize: 19, fastThreshold: 12);
    readonly BFMatcher matcher = new(NormTypes.Hamming);
    readonly List<MarkerPicture> pictures = [];

    public IReadOnlyList<MarkerPicture> Pictures => pictures;

    public MarkerRecognizer(IEnumerable<MarkerPicture> known)
    {
        pictures.AddRange(known);
        if (pictures.Count > 0)
        {
            matcher.Add(pictures.Select(p => p.Descriptors));
            matcher.Train();
        }
    }

    /// <summary>The best sighting of a known picture in the frame (8-bit grey), or null when none is clearly there.</summary>
    public MarkerSighting? Recognize(Mat grey)
    {
        if (pictures.Count == 0 || grey.Empty())
            return null;
        using var descriptors = new Mat();
        orb.DetectAndCompute(grey, null, out var points, descriptors);
        if (points.Length < MinimumInliers)
            return null;

        var byPicture = new Dictionary<int, List<(Point2f Picture, Point2f Frame)>>();
        foreach (var pair in matcher.KnnMatch(descriptors, 2))
        {
            if (pair.Length == 0)
                continue;
            var best = pair[0];
            if (pair.Length > 1 && best.Distance > RatioLimit * pair[1].Distance)
                continue;
            if (!byPicture.TryGetValue(best.ImgIdx, out var list))
                byPicture[best.ImgIdx] = list = [];
            list.Add((pictures[best.ImgIdx].Points[best.TrainIdx].Pt, points[best.QueryIdx].Pt));
        }

        MarkerSighting? found = null;
        foreach (var (index, matches) in byPicture.Where(kv => kv.Value.Count >= MinimumInliers).OrderByDescending(kv => kv.Value.Count).Take(CandidatesTried))
        {
            var sighting = Fit(pictures[index], matches, grey);
            if (sighting != null && (found == null || sighting.Inliers > found.Inliers))
                found = sighting;
        }
        return found;
    }

    static MarkerSighting? Fit(MarkerPicture picture, List<(Point2f Picture, Point2f Frame)> matches, Mat grey)
    {
        using var source = InputArray.Create(matches.Select(m => m.Picture).ToArray());
        using var target = InputArray.Create(matches.Select(m => m.Frame).ToArray());
        using var mask = new Mat();
        using var homography = Cv2.FindHomography(source, target, HomographyMethods.Ransac, 4.0, mask, maxIters: 2000, confidence: 0.995);
        if (homography.Empty())
            return null;
        var inliers = Cv2.CountNonZero(mask);
        if (inliers < MinimumInliers)
            return null;
        var h = MarkerSighting.ToArray(homography);
        if (!MarkerSighting.Plausible(MarkerSighting.Project(h, picture.Corners), minimumSide: 24))
            return null;
        var refined = MarkerAlignment.Refine(picture, grey, h);
        if (refined == null)
            return null;
        var corners = MarkerSighting.Project(refined, picture.Corners);
        return MarkerSighting.Plausible(corners, minimumSide: 24) ? new MarkerSighting(picture, refined, corners, inliers) : null;
    }

    public void Dispose()
    {
        orb.Dispose();
        matcher.Dispose();
    }
}
