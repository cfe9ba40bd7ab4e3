/*
 * Measures marker recognition and tracking on generated frames whose true corner positions are
 * known. Run builds one recognizer from the known pictures, then tries it on random poses of those
 * pictures and on pictures it was never given. Follow and StillJitter use the same recognizer for
 * their first frame only, and hand its sighting to a tracker for the rest. A picture and its known
 * marker share an index in the two lists, and that is how a sighting is judged right. The random
 * generators have fixed seeds, so the scenes repeat from run to run.
 */
using System.Diagnostics;
using OpenCvSharp;
using Tolvena.Desktop.Markers;
using Tolvena.Testing;

namespace Tolvena.Bench;

/// <summary>
/// Marker recognition and following on 640 × 480 frames made from known poses, with sensor noise and blur, among
/// fifty known pictures: how often each is found, how well, how fast, and how still it stays.
/// </summary>
public sealed class MarkerFigures : IBenchGroup
{
    const int Known = 50;
    const int Tried = 300;
    const int Others = 500;
    const float MaximumTilt = 50;
    /// <summary>
    /// The share drawn for a pose runs from this value up to 0.70.
    /// </summary>
    const float SmallestShare = 0.25f;

    public string Name => "markers";

    public IEnumerable<Figure> Run()
    {
        var pictures = Enumerable.Range(1, Known).Select(seed => MarkerScenes.Picture(seed)).ToList();
        var known = pictures.Select((p, i) => MarkerPicture.FromGrey($"target-{i}", $"Picture {i}", 0.2f, p)!).ToList();
        using var recognizer = new MarkerRecognizer(known);
        // One generator feeds both loops below, so an extra draw anywhere changes every scene
        // after it and makes the figures differ from earlier runs.
        var random = new Random(7);
        var backgrounds = Enumerable.Range(0, 8).Select(MarkerScenes.Background).ToList();

        var found = 0;
        var errors = new List<double>();
        var times = new List<double>();
        for (var i = 0; i < Tried; i++)
        {
            var index = random.Next(Known);
            var pose = RandomPose(random, pictures[index].Size());
            var (frame, truth) = MarkerScenes.Frame(pictures[index], pose, backgrounds[random.Next(backgrounds.Count)], random);
            // Only the recognition is timed, not the making of the frame. Misses are timed too.
            var watch = Stopwatch.StartNew();
            var sighting = recognizer.Recognize(frame);
            times.Add(watch.Elapsed.TotalMilliseconds);
            // Naming a different known picture counts as a miss. Corner errors are gathered from
            // right answers only, so that figure says nothing about the misses.
            if (sighting?.Picture.Id == known[index].Id)
            {
                found++;
                errors.Add(MarkerScenes.CornerError(sighting.Corners, truth));
            }
            frame.Dispose();
        }

        // Seeds 1000 to 1049 do not overlap the known pictures' 1 to 50, so any sighting in the
        // next loop is a false match.
        var strangers = Enumerable.Range(1000, 50).Select(seed => MarkerScenes.Picture(seed)).ToList();
        var falseMatches = 0;
        for (var i = 0; i < Others; i++)
        {
            var picture = strangers[random.Next(strangers.Count)];
            var (frame, _) = MarkerScenes.Frame(picture, RandomPose(random, picture.Size()), backgrounds[random.Next(backgrounds.Count)], random);
            if (recognizer.Recognize(frame) != null)
                falseMatches++;
            frame.Dispose();
        }

        var (trackMs, trackError) = Follow(pictures[3], known[3], recognizer, backgrounds[0]);
        var jitter = StillJitter(pictures[5], recognizer, backgrounds[1]);

        // The percentiles below pick by position and need sorted lists. With 300 times, index 285
        // is read and 14 values lie after it.
        errors.Sort();
        times.Sort();
        yield return new Figure("markers.recognised", 100.0 * found / Tried, "%");
        yield return new Figure("markers.false-matches", falseMatches, "frames");
        yield return new Figure("markers.recognition.p95", times[(int)(times.Count * 0.95)], "ms");
        yield return new Figure("markers.corner-error.p95", errors.Count > 0 ? errors[(int)(errors.Count * 0.95)] : double.NaN, "px");
        yield return new Figure("markers.tracking.frame", trackMs, "ms");
        yield return new Figure("markers.tracking.corner-error.max", trackError, "px");
        yield return new Figure("markers.still.jitter", jitter, "px");

        // The pictures are released only here because the tracking runs above still draw from
        // them. In an iterator this point is reached when the caller asks for more after the last
        // figure, as foreach does.
        foreach (var p in pictures.Concat(strangers))
            p.Dispose();
        foreach (var k in known)
            k.Dispose();
    }

    /// <summary>A pose with the whole picture in the frame, tilted up to the limit in any direction and turned any way.</summary>
    internal static MarkerScenes.Pose RandomPose(Random random, Size picture)
    {
        // Poses are drawn again until all corners lie at least 2 pixels inside the frame. The
        // number of tries has no limit, so the ranges must leave room for a pose that fits.
        while (true)
        {
            var tilt = (float)(random.NextDouble() * MaximumTilt);
            // The direction splits the tilt over two axes without making it larger: a tilt of 50
            // becomes (50, 0) at direction 0 and about (35, 35) halfway to the other axis.
            var direction = random.NextDouble() * Math.PI * 2;
            var pose = new MarkerScenes.Pose(
                MarkerScenes.FrameWidth * (0.3f + 0.4f * (float)random.NextDouble()),
                MarkerScenes.FrameHeight * (0.3f + 0.4f * (float)random.NextDouble()),
                SmallestShare + (float)random.NextDouble() * 0.45f,
                tilt * (float)Math.Cos(direction), tilt * (float)Math.Sin(direction), (float)(random.NextDouble() * 360 - 180));
            var corners = MarkerScenes.CornersFor(picture, pose);
            if (corners.All(c => c.X >= 2 && c.Y >= 2 && c.X < MarkerScenes.FrameWidth - 2 && c.Y < MarkerScenes.FrameHeight - 2))
                return pose;
        }
    }

    /// <summary>Follows a picture that sweeps across the frame and turns: the mean cost of a frame and the worst corner error.</summary>
    static (double Ms, double Error) Follow(Mat picture, MarkerPicture known, MarkerRecognizer recognizer, Mat background)
    {
        var random = new Random(11);
        var tracker = new MarkerTracker();
        var worst = 0.0;
        // This watch is started and stopped around Track alone, so it adds up tracking time
        // without the making of frames.
        var watch = new Stopwatch();
        const int Frames = 150;
        for (var i = 0; i < Frames; i++)
        {
            var t = i / (float)Frames;
            var pose = new MarkerScenes.Pose(220 + 200 * t, 240 + 40 * MathF.Sin(t * 6), 0.4f, 20 * MathF.Sin(t * 4), 25 * t, 30 * t);
            var (frame, truth) = MarkerScenes.Frame(picture, pose, background, random);
            // The first frame gives the tracker its starting corners and is not timed, which is
            // why the mean divides by 149 and not 150.
            if (i == 0)
            {
                var sighting = recognizer.Recognize(frame) ?? throw new InvalidOperationException("The followed picture was not recognised.");
                tracker.Start(sighting);
            }
            else
            {
                watch.Start();
                var followed = tracker.Track(frame);
                watch.Stop();
                // A lost picture ends the run with no time and an infinite error, so that it
                // cannot pass for a good result.
                if (followed == null)
                    return (double.NaN, double.PositiveInfinity);
                worst = Math.Max(worst, MarkerScenes.CornerError(followed.Corners, truth));
            }
            frame.Dispose();
        }
        return (watch.Elapsed.TotalMilliseconds / (Frames - 1), worst);
    }

    /// <summary>A picture held still, each frame with fresh noise: the spread of its filtered corners, in pixels.</summary>
    internal static double StillJitter(Mat picture, MarkerRecognizer recognizer, Mat background)
    {
        var random = new Random(13);
        var tracker = new MarkerTracker();
        var filter = new CornerFilter();
        var pose = new MarkerScenes.Pose(320, 240, 0.45f, 15, -20, 10);
        var seen = new List<Point2f[]>();
        for (var i = 0; i < 150; i++)
        {
            var (frame, _) = MarkerScenes.Frame(picture, pose, background, random);
            MarkerSighting? sighting = i == 0 ? recognizer.Recognize(frame) : tracker.Track(frame);
            if (sighting == null)
                return double.PositiveInfinity;
            if (i == 0)
                tracker.Start(sighting);
            var smoothed = filter.Filter(sighting.Corners, 1 / 30f);
            // The first 30 frames, one second at the interval given to the filter, are left out so
            // that its settling does not count. 120 frames remain.
            if (i >= 30)
                seen.Add(smoothed);
            frame.Dispose();
        }
        var spread = 0.0;
        for (var c = 0; c < 4; c++)
        {
            var mx = seen.Average(s => s[c].X);
            var my = seen.Average(s => s[c].Y);
            // This is the root mean square distance of a corner from its own mean position, and
            // the worst of the four corners counts. A corner swinging 0.1 pixels to either side
            // gives 0.1, while a constant offset from the truth gives 0.
            spread = Math.Max(spread, Math.Sqrt(seen.Average(s => (s[c].X - mx) * (s[c].X - mx) + (s[c].Y - my) * (s[c].Y - my))));
        }
        return spread;
    }
}
