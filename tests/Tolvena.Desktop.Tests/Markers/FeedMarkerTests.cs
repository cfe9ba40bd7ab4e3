using System.Diagnostics;
using System.Text;
using OpenCvSharp;
using Tolvena.Desktop.CameraFeeds;
using Tolvena.Desktop.Capture;
using Tolvena.Desktop.Markers;
using Tolvena.LocalService.Catalogue.Demo;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Markers;

/// <summary>The marker engine over a file's pixels, with its pictures from a service's list, as the marker screen uses it.</summary>
public sealed class FeedMarkerTests : IDisposable
{
    static readonly float PrintedWidth = MarkerPosters.Printable.Width;

    readonly string folder = Media.Folder();
    readonly byte[] markerPng = MarkerPosters.Png(MarkerPosters.Printable);
    readonly Mat marker;

    /// <summary>The marker to print, as the service lists it, is the picture in the frames.</summary>
    public FeedMarkerTests() => marker = Cv2.ImDecode(markerPng, ImreadModes.Grayscale);

    public void Dispose()
    {
        marker.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The service's list of one printed marker, and its picture.</summary>
    Reply Targets(ReceivedRequest request) => request.Path switch
    {
        "/recognition/targets" => Reply.Json(200, $$"""[{"id":"printed","name":"Printed marker","image":"/files/printed.png","width":{{PrintedWidth.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}]"""),
        "/files/printed.png" => new Reply
        {
            Raw = [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {markerPng.Length}\r\nConnection: close\r\n\r\n"), .. markerPng],
        },
        _ => Reply.Json(404, "{}"),
    };

    /// <summary>A video of the printed marker sliding slowly right before the camera at a third of the frame's width, 60° across.</summary>
    string MarkerVideo()
    {
        using var background = MarkerScenes.Background(4);
        var random = new Random(3);
        for (var i = 0; i < 20; i++)
        {
            var (frame, _) = MarkerScenes.Frame(marker, new(380 + i, 200, 1 / 3f, 15, -10, 5), background, random);
            using (frame)
                Cv2.ImWrite(Path.Combine(folder, $"frame{i:D2}.png"), frame);
        }
        var path = Path.Combine(folder, "marker.mp4");
        Media.Ffmpeg("-framerate", "10", "-i", Path.Combine(folder, "frame%02d.png"), "-c:v", "libx264", "-qp", "0", "-pix_fmt", "yuv420p", path);
        return path;
    }

    sealed class Run : IDisposable
    {
        public readonly TestEngine Test = new();
        public readonly DesktopImageTracking Tracking;
        public readonly List<string> Found = [];
        public readonly List<CloudQueryError> QueryErrors = [];
        public SceneObject? Observer;
        public bool Tracked;

        /// <summary>The engine over the feed; <paramref name="screen"/> sets up what listens before the engine starts, as the marker screen does.</summary>
        public Run(DesktopCameraFeed feed, string serviceUrl, Action<DesktopImageTracking>? screen = null)
        {
            Test.Engine.AddSystem(FrameStage.Input, "Camera feed", feed.Update);
            Tracking = new DesktopImageTracking(Test.Engine, new FeedMarkerCamera(feed), () => serviceUrl);
            Tracking.QueryError += QueryErrors.Add;
            Tracking.NewSearchResult += result =>
            {
                Found.Add(result.UniqueTargetId);
                Observer = new SceneObject("Marker");
                var observer = Tracking.Attach(result, Observer);
                observer.TargetFound += () => Tracked = true;
                observer.TargetLost += () => Tracked = false;
            };
            if (screen is not null)
            {
                screen(Tracking);
                Test.Frame();
            }
            Tracking.Initialize(error => Assert.Equal(0, error));
        }

        /// <summary>Runs frames (a sixtieth of a second each, with the wall clock's time for the worker) until the condition holds or the time is up.</summary>
        public bool Until(Func<bool> condition, double seconds)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                Test.Frame();
                if (condition())
                    return true;
                Thread.Sleep(5);
            }
            return false;
        }

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void A_marker_in_a_video_file_is_recognised_and_followed_where_it_stands_before_the_camera()
    {
        using var service = new LoopbackServer(Targets);
        using var feed = new VideoFileFeed(MarkerVideo(), FeedPacing.Stepped);
        using var run = new Run(feed, service.Base);

        Assert.True(run.Until(() => run.Tracked, 30), "the marker was not found in the video");
        Assert.Equal(["printed"], run.Found);
        Assert.Equal(1, run.Tracking.KnownPictures);
        // A third of the frame's width through a camera 60° across: the picture stands about 0.42 m away, a little
        // right of and above the middle, as it is in the frames; it is scaled to its printed width.
        Assert.True(run.Until(() => run.Observer!.Transform.Position.X > 0.04f, 5));
        var at = run.Observer!.Transform.Position;
        var distance = PrintedWidth * 3 / (2 * MathF.Tan(MathF.PI / 6));
        Assert.InRange(at.Z, distance * 0.9f, distance * 1.1f);
        Assert.InRange(at.X, 0.04f, 0.08f);
        Assert.InRange(at.Y, 0.015f, 0.05f);
        Assert.Equal(PrintedWidth, run.Observer.Transform.LocalScale.X, 3);
        // The picture's face (+Y of the marker object) looks back at the camera, and its top (+Z) is up.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, run.Observer.Transform.Rotation), -Vector3.UnitZ) > 0.8f);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, run.Observer.Transform.Rotation), Vector3.UnitY) > 0.9f);
        Assert.Empty(run.QueryErrors);
        Assert.Empty(run.Test.Errors);
    }

    public static TheoryData<string, string> NothingToFind => new()
    {
        { "blank", "color=gray:s=640x480" },
        { "noise", "nullsrc=s=640x480,geq=random(1)*255:128:128" },
    };

    [Theory]
    [MemberData(nameof(NothingToFind))]
    public void A_blank_or_noisy_picture_recognises_nothing(string name, string source)
    {
        var path = Path.Combine(folder, name + ".png");
        Media.Ffmpeg("-f", "lavfi", "-i", source, "-frames:v", "1", path);
        using var service = new LoopbackServer(Targets);
        using var feed = DesktopCapture.CreateFeed(path)!;
        using var run = new Run(feed, service.Base);

        Assert.True(run.Until(() => run.Tracking.KnownPictures == 1 && feed.FrameCount > 0, 10), $"the list and the picture arrive: {run.Tracking.KnownPictures} {feed.FrameCount} {string.Join(" | ", run.Test.Logged.Select(l => l.Message))}");
        // A still picture is looked at again every half second: a few looks find nothing.
        Assert.False(run.Until(() => run.Found.Count > 0, 2.5));
        Assert.Empty(run.Test.Errors);
    }

    public static TheoryData<string, CloudQueryError, string> Unreachable => new()
    {
        // how the list fails, the query error, the title the scanner logs
        { "refused", CloudQueryError.NoNetworkConnection, "Network Unavailable" },
        { "503", CloudQueryError.ServiceNotAvailable, "Service Unavailable" },
        { "not JSON", CloudQueryError.ServiceNotAvailable, "Service Unavailable" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void An_unreachable_list_raises_the_scanners_recognition_error_and_is_asked_again_until_it_answers(string failure, CloudQueryError error, string title)
    {
        var answering = false;
        using var service = new LoopbackServer(request => answering ? Targets(request) : failure switch
        {
            "refused" => Reply.Dropped(),
            "503" => Reply.Json(503, "{}"),
            _ => Reply.Json(200, "<html>"),
        });
        var path = Path.Combine(folder, "still.png");
        using (var background = MarkerScenes.Background(1))
        {
            var (frame, _) = MarkerScenes.Frame(marker, new(320, 240, 0.5f, 0, 0, 0), background, new Random(1));
            using (frame)
                Cv2.ImWrite(path, frame);
        }
        using var feed = DesktopCapture.CreateFeed(path)!;
        Tolvena.App.AR.CloudRecoErrorHandler? errors = null;
        using var run = new Run(feed, service.Base, tracking =>
        {
            Services.Set<IImageTracking>(tracking);
            errors = new SceneObject("Recognition errors").AddComponent<Tolvena.App.AR.CloudRecoErrorHandler>();
        });

        Assert.True(run.Until(() => run.QueryErrors.Count > 0, 10), "no query error");
        Assert.Equal(error, run.QueryErrors[0]);
        Assert.Equal(title, errors!.errorTitle);
        Assert.Contains(run.Test.Logged, l => l.Message.StartsWith("OnUpdateError() - Update Error: " + title + "\n\n", StringComparison.Ordinal));
        Assert.Empty(run.Found);

        answering = true;
        Assert.True(run.Until(() => run.Tracked, DesktopImageTracking.TargetRetrySeconds + 10), "the list was not asked for again");
        Assert.Equal(["printed"], run.Found);
        Assert.Contains(run.Test.Logged, l => l.Level == Tolvena.Engine.LogLevel.Warning && l.Message.Contains("trying again", StringComparison.Ordinal));
    }
}
