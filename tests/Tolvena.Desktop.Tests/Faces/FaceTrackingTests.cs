/*
 * Tests the ways faces are found and followed. FaceRoster turns lists of sightings into faces with
 * lasting ids and reports them through events; RoomFaces works out which busts a camera in the
 * room can see; FeedFaceTracking places a face from a picture in space; FaceDetector finds faces
 * in grey pictures. The first three are checked with plain numbers, while the detector runs on
 * made-up pictures and on image files installed on the machine.
 */
using System.Numerics;
using OpenCvSharp;
using Tolvena.Desktop.AR;
using Tolvena.Desktop.Faces;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Faces;

public class FaceTrackingTests
{
    static FaceSighting At(float x) => new(new Vector3(x, 0, 1), Quaternion.Identity, 0.15f);

    [Fact]
    public void Faces_keep_their_ids_as_they_move_are_lost_after_some_misses_and_found_again_where_they_were()
    {
        var roster = new FaceRoster();
        var events = new List<string>();
        roster.FaceFound += f => events.Add($"found {f.Id}");
        roster.FaceLost += f => events.Add($"lost {f.Id}");

        roster.Update([At(0), At(0.5f)]);
        // The sightings come in the opposite order and slightly moved. Faces must be matched by
        // nearness, not by place in the list: 0.03 belongs to the face at 0 and 0.52 to the one at
        // 0.5.
        roster.Update([At(0.52f), At(0.03f)]);
        Assert.Equal(["found 1", "found 2"], events);
        Assert.Equal(0.03f, roster.Faces[0].Position.X, 3);
        Assert.Equal(0.52f, roster.Faces[1].Position.X, 3);

        // One face drops out: a few missed frames are forgiven, then it is lost; seen again, it is the same face.
        for (var i = 0; i < FaceRoster.MissesBeforeLost - 1; i++)
            roster.Update([At(0.03f)]);
        // After MissesBeforeLost - 1 misses the face still counts as tracked; the next update is
        // the miss that loses it.
        Assert.True(roster.Faces[1].Tracked);
        roster.Update([At(0.03f)]);
        Assert.False(roster.Faces[1].Tracked);
        // 0.55 is 0.03 from where face 2 was last seen, so it gets its old id back and is reported
        // as found again.
        roster.Update([At(0.03f), At(0.55f)]);
        Assert.Equal(["found 1", "found 2", "lost 2", "found 2"], events);

        // A face far from every known one is a new face.
        roster.Update([At(0.03f), At(0.55f), At(-1)]);
        // -1 is 1.03 from the nearest known face, too far to be a match.
        Assert.Equal(3, roster.Faces.Count);
        roster.LoseAll();
        Assert.All(roster.Faces, f => Assert.False(f.Tracked));
    }

    /// <summary>
    /// A turn of -90 degrees about Y takes the forward axis +Z to -X.
    /// </summary>
    static readonly Quaternion LookingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

    public static TheoryData<string, Vector3, Quaternion, int[]> Views => new()
    {
        // From the room's middle, turned to the busts, both faces are seen.
        { "facing the busts", new(-0.5f, 1.3f, 1.8f), LookingLeft, [0, 1] },
        { "looking away", new(-0.5f, 1.3f, 1.8f), Quaternion.Identity, [] },
        { "too far", new(2.4f, 1.3f, 1.8f), LookingLeft, [] },
        // Behind the busts' line, at the wall, the camera sees the back of the heads.
        { "from the side", new(-2.45f, 1.17f, 0.2f), Quaternion.Identity, [] },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_room_finds_the_busts_faces_the_camera_can_see(string view, Vector3 camera, Quaternion turn, int[] heads)
    {
        var seen = RoomFaces.Seen(camera, turn, 60, 0.6f);
        // Positions are compared exactly and in order, so Seen must return the busts by rising
        // index with FaceCentre unchanged. The view's name is the failure message.
        Assert.True(heads.Select(RoomFaces.FaceCentre).SequenceEqual(seen.Select(s => s.Position)), view);
        foreach (var face in seen)
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, face.Rotation), RoomFaces.Facing) < -0.99f, "a face's +Z runs into the head");
    }

    [Fact]
    public void A_face_in_the_picture_stands_before_the_camera_at_the_distance_its_width_gives()
    {
        // A face a quarter of the picture wide, in the middle: straight ahead.
        var ahead = FeedFaceTracking.Place(new FaceInPicture(320, 240, 160, 0), 640, 480, mirrored: false);
        // Half the field of view in radians is degrees * pi / 360; its tangent times 640 / 480
        // gives the half width of the picture at distance 1. At distance z the picture is 2 * tanH
        // * z wide, and a face covering 160 / 640 = 0.25 of it gives the z expected below.
        var tanH = MathF.Tan(FeedFaceTracking.FieldOfView * MathF.PI / 360) * 640 / 480;
        Assert.Equal(RoomFaces.FaceWidth / (2 * tanH * 0.25f), ahead.Position.Z, 3);
        Assert.Equal(0, ahead.Position.X, 3);
        Assert.Equal(0, ahead.Position.Y, 3);

        // Up and to the right in the picture is up and to the right in the world, but left when mirrored.
        var right = FeedFaceTracking.Place(new FaceInPicture(480, 120, 80, 0), 640, 480, mirrored: false);
        // Picture rows run downwards, so (480, 120) is 160 pixels right of the centre and 120
        // above it. Mirroring changes the sign of X alone. At 80 pixels the face is half as wide
        // as the first one, so it must be farther off.
        var mirrored = FeedFaceTracking.Place(new FaceInPicture(480, 120, 80, 0), 640, 480, mirrored: true);
        Assert.True(right.Position.X > 0 && right.Position.Y > 0);
        Assert.Equal(-right.Position.X, mirrored.Position.X, 4);
        Assert.True(right.Position.Z > ahead.Position.Z, "a smaller face is farther");
    }

    [Fact]
    public void The_detector_finds_nothing_in_a_blank_or_noisy_picture()
    {
        // Load hands back a missing detector as null along with a reason, which becomes the
        // failure message.
        var (detector, error) = FaceDetector.Load();
        Assert.True(detector is not null, error);
        using (detector)
        using (var blank = new Mat(480, 640, MatType.CV_8UC1, Scalar.All(128)))
        using (var noise = new Mat(480, 640, MatType.CV_8UC1))
        using (var empty = new Mat())
        {
            Cv2.Randu(noise, Scalar.All(0), Scalar.All(255));
            Assert.Empty(detector.Detect(blank));
            Assert.Empty(detector.Detect(noise));
            // A Mat without any pixels must give an empty result, not an exception.
            Assert.Empty(detector.Detect(empty));
        }
    }

    /// <summary>
    /// These pictures come with the system's OpenCV documentation and matplotlib packages, which
    /// must be installed for the tests to pass.
    /// </summary>
    const string Samples = "/usr/share/doc/opencv-doc/examples/data/";
    const string Portrait = "/usr/share/matplotlib/mpl-data/sample_data/grace_hopper.jpg";

    // Real photographs and a painting. Each one without a face here gave the bare frontal cascade a false face, and
    // the footballer gave it two overlapping ones.
    public static TheoryData<string, int> Photographs => new()
    {
        { Portrait, 1 },
        { Samples + "messi5.jpg", 1 },
        { Samples + "starry_night.jpg", 0 },
        { Samples + "cards.png", 0 },
        { Samples + "left14.jpg", 0 },
        { Samples + "right01.jpg", 0 },
        { Samples + "right05.jpg", 0 },
        { Samples + "ml.png", 0 },
        { Samples + "baboon.jpg", 0 },
        { Samples + "building.jpg", 0 },
    };

    [Theory]
    [MemberData(nameof(Photographs))]
    public void The_detector_finds_each_person_once_and_nothing_in_paintings_or_patterns(string file, int faces)
    {
        var (detector, error) = FaceDetector.Load();
        Assert.True(detector is not null, error);
        using (detector)
        using (var grey = Cv2.ImRead(file, ImreadModes.Grayscale))
        {
            // ImRead returns an empty Mat for a missing file instead of throwing. Without this
            // check the cases expecting 0 faces would pass with no picture at all.
            Assert.False(grey.Empty(), file + " is missing");
            Assert.Equal(faces, detector.Detect(grey).Count);
        }
    }

    [Fact]
    public void Two_people_side_by_side_are_two_faces_where_they_stand()
    {
        var (detector, error) = FaceDetector.Load();
        Assert.True(detector is not null, error);
        using (detector)
        using (var portrait = Cv2.ImRead(Portrait, ImreadModes.Grayscale))
        using (var small = portrait.Resize(new Size(256, 300)))
        using (var pair = new Mat(300, 640, MatType.CV_8UC1, Scalar.All(90)))
        {
            // Indexing with a rectangle gives a view into pair, so the copy lands in the wide
            // picture. The rectangle must have exactly the size of small, or CopyTo would allocate
            // a new picture and leave pair grey.
            small.CopyTo(pair[new OpenCvSharp.Rect(20, 0, 256, 300)]);
            small.CopyTo(pair[new OpenCvSharp.Rect(360, 0, 256, 300)]);
            // Sorted from left to right, so the test does not depend on the detector's order. The
            // copies cover columns 20 to 276 and 360 to 616, and each centre must lie in its own.
            var found = detector.Detect(pair).OrderBy(f => f.CentreX).ToArray();
            Assert.Equal(2, found.Length);
            Assert.InRange(found[0].CentreX, 20, 276);
            Assert.InRange(found[1].CentreX, 360, 616);
        }
    }
}
