/*
 * Checks finding known pictures in a camera frame, following one from frame to frame, and loading
 * them from a service. MarkerScenes draws the frames and returns the true corners with each, so
 * results are measured against where the picture was really drawn. The recognizer is built once
 * per test from six known pictures and gives a sighting or null; a sighting starts the tracker,
 * which then works from the frames alone. The last tests cover a retried picture download and
 * input that yields no marker.
 */
using OpenCvSharp;
using Tolvena.Desktop.Markers;
using Tolvena.Testing;
using Xunit;

namespace Tolvena.Desktop.Tests.Markers;

public sealed class MarkerRecognitionTests : IDisposable
{
    /// <summary>
    /// The seed fixes each picture. Index 0 comes from seed 1 and gets the id t0, index 5 from seed
    /// 6 and t5, and the poses below refer to these indexes.
    /// </summary>
    readonly List<Mat> pictures = Enumerable.Range(1, 6).Select(seed => MarkerScenes.Picture(seed)).ToList();
    readonly List<MarkerPicture> known;
    readonly MarkerRecognizer recognizer;
    readonly Mat background = MarkerScenes.Background(3);

    public MarkerRecognitionTests()
    {
        // FromGrey gives null for a picture it cannot use, so the recognizer only works here if
        // all six have enough detail.
        known = pictures.Select((p, i) => MarkerPicture.FromGrey($"t{i}", $"Picture {i}", 0.21f, p)!).ToList();
        recognizer = new MarkerRecognizer(known);
    }

    public static TheoryData<int, float, float, float, float> Poses => new()
    {
        // picture, width share, tilt about X, tilt about Y, roll
        { 0, 0.6f, 0, 0, 0 },
        { 1, 0.5f, 45, 0, 0 },
        { 2, 0.45f, -20, 40, 0 },
        { 3, 0.25f, 10, -15, 0 },
        { 4, 0.5f, 0, 30, 120 },
        { 5, 0.4f, 35, 30, -170 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_known_picture_is_named_and_placed_within_two_pixels(int index, float share, float tiltX, float tiltY, float roll)
    {
        var (frame, truth) = MarkerScenes.Frame(pictures[index], new(320, 240, share, tiltX, tiltY, roll), background, new Random(index));
        using var _ = frame;

        var sighting = recognizer.Recognize(frame);

        Assert.NotNull(sighting);
        Assert.Equal($"t{index}", sighting.Picture.Id);
        // The error is in frame pixels, so a right name with badly placed corners still fails.
        Assert.InRange(MarkerScenes.CornerError(sighting.Corners, truth), 0, 2);
    }

    [Fact]
    public void Blank_noisy_and_unknown_pictures_are_not_recognised()
    {
        using var blank = new Mat(MarkerScenes.FrameHeight, MarkerScenes.FrameWidth, MatType.CV_8UC1, Scalar.All(128));
        using var noise = blank.Clone();
        // Finish changes the picture in place, which is why it works on a clone: blank has to stay
        // even for its own check.
        MarkerScenes.Finish(noise, new Random(1), noiseSigma: 40, blurSigma: 0);
        // Seed 999 is outside the known 1 to 6, so this is a picture of the same kind that the
        // recognizer was not given.
        using var stranger = MarkerScenes.Picture(999);
        var (unknown, _) = MarkerScenes.Frame(stranger, new(320, 240, 0.6f, 10, 10, 0), background, new Random(2));
        using var __ = unknown;

        Assert.Null(recognizer.Recognize(blank));
        Assert.Null(recognizer.Recognize(noise));
        Assert.Null(recognizer.Recognize(unknown));
        // The bare background must give nothing, or the sightings in the other tests could come
        // from it and not from the picture.
        Assert.Null(recognizer.Recognize(background));
    }

    [Fact]
    public void A_followed_picture_stays_on_its_corners_as_it_moves_and_is_lost_when_it_leaves()
    {
        var random = new Random(5);
        // The pose changes a little with each frame: at i = 10 the centre is (260, 240) with tilts
        // of 10 and 10 and a roll of 20, at i = 30 it is (380, 280) with -10, 30 and 60.
        MarkerScenes.Pose PoseAt(int i) => new(200 + 6 * i, 220 + 2 * i, 0.4f, 20 - i, i, 2 * i);
        var (first, _) = MarkerScenes.Frame(pictures[2], PoseAt(0), background, random);
        var tracker = new MarkerTracker();
        // The recognizer is used only for this first sighting; from here the tracker has to keep
        // up without it.
        tracker.Start(recognizer.Recognize(first)!);
        first.Dispose();

        for (var i = 1; i <= 30; i++)
        {
            var (frame, truth) = MarkerScenes.Frame(pictures[2], PoseAt(i), background, random);
            var followed = tracker.Track(frame);
            // The frame is released before the result is read, so a sighting must not depend on
            // the frame's pixels.
            frame.Dispose();
            Assert.NotNull(followed);
            Assert.InRange(MarkerScenes.CornerError(followed.Corners, truth), 0, 2);
        }

        // With the picture gone, Track returns null and also clears Current, so a stale sighting
        // is not left behind.
        Assert.Null(tracker.Track(background));
        Assert.Null(tracker.Current);
    }

    [Theory]
    [InlineData("dropped")]
    [InlineData("cut short")]
    [InlineData("empty")]
    [InlineData("500")]
    public async Task A_known_picture_whose_first_fetch_fails_is_fetched_again(string failure)
    {
        using var picture = MarkerScenes.Picture(3);
        Cv2.ImEncode(".png", picture, out var png);
        // The header promises the whole picture whatever length is sent, so half the bytes make a
        // broken transfer and not a smaller file.
        byte[] Answer(int length) =>
            [.. System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {png.Length}\r\nConnection: close\r\n\r\n"), .. png.AsSpan(0, length)];
        var pictureRequests = 0;
        // The list is answered without counting. Any other path reaches the guard, which raises
        // the count even when it does not match: the first picture request makes it 1 and falls
        // through to the failure, the second makes it 2 and gets the picture.
        using var server = new LoopbackServer(request => request.Path switch
        {
            "/recognition/targets" => Reply.Json(200, """[{"id":"poster","name":"Poster","image":"recognition/pictures/poster.png","width":0.5}]"""),
            // The first try fails; the second gets the picture.
            _ when ++pictureRequests > 1 => new Reply { Raw = Answer(png.Length) },
            _ => failure switch
            {
                "dropped" => Reply.Dropped(),
                "cut short" => new Reply { Raw = Answer(png.Length / 2) },
                "empty" => new Reply { Raw = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: 0\r\nConnection: close\r\n\r\n") },
                _ => Reply.Json(500, "{}"),
            },
        });
        using var http = new HttpClient();

        var pictures = await MarkerTargets.Fetch(http, new Uri(server.Base + "recognition/targets"));

        Assert.Equal("poster", Assert.Single(pictures).Id);
        Assert.Equal(2, pictureRequests);
    }

    [Fact]
    public void Bytes_that_are_no_picture_or_a_plain_picture_give_no_marker()
    {
        // This one decodes without trouble but is a single grey, so it is turned down for lack of
        // detail and not for bad bytes.
        using var plain = new Mat(300, 400, MatType.CV_8UC1, Scalar.All(200));
        Cv2.ImEncode(".png", plain, out var plainPng);

        Assert.Null(MarkerPicture.FromBytes("x", "x", 0.2f, []));
        Assert.Null(MarkerPicture.FromBytes("x", "x", 0.2f, [1, 2, 3, 4]));
        Assert.Null(MarkerPicture.FromBytes("x", "x", 0.2f, plainPng));
    }

    public void Dispose()
    {
        // Released in reverse order of making: the recognizer was built over the known pictures,
        // and those from the Mats.
        recognizer.Dispose();
        foreach (var k in known)
            k.Dispose();
        foreach (var p in pictures)
            p.Dispose();
        background.Dispose();
    }
}
