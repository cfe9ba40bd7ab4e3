/*
 * Runs the app on a simulated phone in a room with busts at RoomGeometry.Heads and checks that
 * content pinned to faces appears on both of them. Each test sets the static media id, loads the
 * face tracking scene, taps Allow, waits for the FaceAnchorTarget to become active, and then uses
 * Aim to bring the busts into view. Hat is the common way in: it turns a bust's index into the
 * mask object anchored there, and the video and portal tests search beneath that object for their
 * controllers. The first test also looks away and back, to see that an anchor is reused.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Desktop.AR;
using Tolvena.Desktop.Input;
using Tolvena.Engine.Rendering;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;

namespace Tolvena.Journeys.AR;

public class FaceTrackingJourneys
{
    /// <summary>
    /// Single throws unless there is exactly one target, so this can be asked only once the face
    /// tracking scene is loaded. Inactive ones are included because the tests wait for the target's
    /// ActiveSelf to turn true.
    /// </summary>
    internal static FaceAnchorTarget Target() => SceneObject.FindObjects<FaceAnchorTarget>(includeInactive: true).Single();

    /// <summary>
    /// Matches by place, not by anchor key: the first existing anchor less than 0.05 from the
    /// bust's face centre wins. The result is null while there is no such anchor, no FaceController
    /// on it or no mask yet, so a wait can poll it.
    /// </summary>
    internal static SceneObject? Hat(int head)
    {
        var face = Tolvena.Desktop.Faces.RoomFaces.FaceCentre(head);
        return Target().Anchors.Values.FirstOrDefault(a => a.Exists() && Vector3.Distance(a.Transform.Position, face) < 0.05f)
            ?.GetComponent<FaceController>()?.maskObject;
    }

    /// <summary>
    /// Joins the boxes of the renderers that are active in the hierarchy. Null means that nothing
    /// of the hat is drawn, which is how the tests tell a hidden hat from a shown one.
    /// </summary>
    internal static Bounds? Drawn(SceneObject hat)
    {
        var renderers = hat.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.ActiveInHierarchy).ToList();
        if (renderers.Count == 0)
            return null;
        // Growing from the first real box keeps the world's origin out of the result; an empty
        // starting box would pull it in.
        var bounds = renderers[0].Bounds;
        foreach (var r in renderers.Skip(1))
            bounds = bounds.Encapsulate(r.Bounds);
        return bounds;
    }

    /// <summary>Turns the phone (right drags, both ways) until the point is in the middle of the view.</summary>
    internal static Phone Aim(Phone phone, Vector3 point)
    {
        // A first rough turn; the loop then measures what is left and corrects it.
        WorldTrackingJourneys.Face(phone, point);
        var mapper = phone.Host.Mapper;
        // Sixty corrections at most. Running out raises nothing here, so a missed aim shows up in
        // the caller's next wait or assertion.
        for (var i = 0; i < 60; i++)
        {
            var at = Camera.Main!.WorldToScreenPoint(point);
            var off = new Vector2(at.X - phone.Size.X / 2, at.Y - phone.Size.Y / 2);
            // A point behind the camera can also project near the middle, hence the test on Z. On
            // a view 1000 pixels wide, the aim is good enough within 50 pixels of the centre.
            if (at.Z > 0 && off.Length() < phone.Size.X * 0.05f)
                break;
            // Takes three tenths of the error, capped at 60 pixels an axis: 100 pixels off gives a
            // drag of 30, and 400 off gives 60 instead of 120.
            var step = Vector2.Clamp(off * 0.3f, new Vector2(-60), new Vector2(60));
            var from = mapper.Centre;
            mapper.MouseDown(MouseButton.Right, from, KeyModifiers.None);
            mapper.MouseMove(from + new Vector2(step.X, step.Y));
            mapper.MouseUp(MouseButton.Right, from + new Vector2(step.X, step.Y));
            phone.Frames(2);
        }
        return phone.Frames(10);
    }

    [Fact]
    public void The_party_hat_sits_on_each_bust_it_sees_and_comes_back_to_the_same_face()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        ApplicationController.MediaIDToBeLoadedInAR = "party-hat";
        SceneLoader.LoadScene(TolvenaScenes.FaceTracking, enableBlur: true);
        phone.OnScreen(TolvenaScenes.FaceTracking).Tap("Allow");
        phone.Until(() => Target().SceneObject.ActiveSelf, "the experience to be built", 30);

        // The busts stand by the left wall: turned towards the nearer one, both are in view.
        Aim(phone, (RoomGeometry.Heads[0] + RoomGeometry.Heads[1]) / 2).Shot("faces-aimed");
        // Waits for the first bust only; the loop below fails at once if the second has no hat by
        // then.
        phone.Until(() => Hat(0) is { } h && Drawn(h) is not null, "a hat on the first bust", 20).Frames(10);
        phone.Shot("faces-party-hat");
        for (var head = 0; head < RoomGeometry.Heads.Length; head++)
        {
            var bounds = Drawn(Hat(head) ?? throw new Xunit.Sdk.XunitException($"No hat on bust {head + 1}"))!.Value;
            var crown = RoomGeometry.Heads[head] + new Vector3(0, RoomGeometry.HeadRadius, 0);
            // Over the head's middle, its rim on the crown, its tip above it.
            Assert.InRange(bounds.Center.X, crown.X - 0.06f, crown.X + 0.06f);
            Assert.InRange(bounds.Center.Z, crown.Z - 0.06f, crown.Z + 0.06f);
            Assert.InRange(bounds.Min.Y, crown.Y - 0.08f, crown.Y + 0.02f);
            Assert.InRange(bounds.Max.Y, crown.Y + 0.12f, crown.Y + 0.3f);
            var seen = Camera.Main!.WorldToScreenPoint(bounds.Center);
            Assert.True(seen.Z > 0 && seen.X > 0 && seen.X < phone.Size.X && seen.Y > 0 && seen.Y < phone.Size.Y, $"hat {head + 1} off screen at {seen}");
        }
        // One anchor for each bust. The same count after looking away shows that no further anchor
        // was added for a face seen again.
        Assert.Equal(2, Target().Anchors.Count);
        var first = Hat(0)!;

        // Turned away, the faces are lost and their hats hidden; turned back, the same hat shows again.
        WorldTrackingJourneys.Face(phone, new Vector3(2.5f, 1.2f, 1));
        // Watches the kept object instead of looking it up by place, so hiding and showing are
        // judged on the very hat that Assert.Same compares later.
        phone.Until(() => Drawn(first) is null, "the hat to hide", 10);
        Aim(phone, (RoomGeometry.Heads[0] + RoomGeometry.Heads[1]) / 2);
        phone.Until(() => Drawn(first) is not null, "the hat to show again", 10);
        Assert.Same(first, Hat(0));
        Assert.Equal(2, Target().Anchors.Count);
    }

    [Fact]
    public void A_video_plays_on_every_face_and_the_mute_button_silences_every_copy()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        ApplicationController.MediaIDToBeLoadedInAR = "evening-sea";
        SceneLoader.LoadScene(TolvenaScenes.FaceTracking, enableBlur: true);
        phone.OnScreen(TolvenaScenes.FaceTracking).Tap("Allow");
        phone.Until(() => Target().SceneObject.ActiveSelf, "the experience to be built", 120);
        Aim(phone, (RoomGeometry.Heads[0] + RoomGeometry.Heads[1]) / 2);

        List<ARVideoController> Videos() => [.. Enumerable.Range(0, RoomGeometry.Heads.Length)
            .Select(head => Hat(head)?.GetComponentInChildren<ARVideoController>(includeInactive: true)).OfType<ARVideoController>()];
        // The list leaves out busts that have no video yet, and All is true of an empty list, so
        // the count has to be checked first.
        phone.Until(() => Videos().Count == 2 && Videos().All(v => v.videoPlayer.IsPlaying && v.videoTransform.SceneObject.ActiveInHierarchy), "a video playing on each face", 30);
        var videos = Videos();
        Assert.NotSame(videos[0].videoPlayer, videos[1].videoPlayer);
        // Each player is measured against its own starting count: one that stood at 50 must reach
        // 61, so a moving copy cannot cover for a stalled one.
        var frames = videos.Select(v => v.videoPlayer.PresentedFrames).ToList();
        phone.Until(() => videos.Select((v, i) => v.videoPlayer.PresentedFrames > frames[i] + 10).All(x => x), "both videos to move on", 20);
        foreach (var video in videos)
        {
            // Each copy shows its own player's frames.
            Assert.Same(video.videoPlayer.Texture, video.videoTransform.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
            Assert.True(video.videoPlayer.Transform.IsChildOf(video.Transform), "a copy's player moves under its copy");
        }
        phone.Shot("faces-video");

        // Each copy is heard; muted, none is; unmuted, each is again.
        static float Loudness(ARVideoController v)
        {
            var samples = new float[2048];
            v.audioSource!.GetOutputData(samples, 0);
            // The peak, not the average: samples of 0.2 and -0.5 give 0.5.
            return samples.Max(MathF.Abs);
        }
        phone.Until(() => videos.All(v => Loudness(v) > 0.01f), "both copies to sound", 10);
        phone.TapObject(nameof(ARContentTools.MuteToggle));
        // The limit for silence is a hundred times lower than the one for sound, so a copy that
        // merely got quieter does not pass as muted.
        phone.Until(() => videos.All(v => Loudness(v) < 1e-4f), "every copy to fall silent", 5);
        Assert.True(SceneObject.FindObjects<ARContentTools>().Single().MutedIcon!.ActiveSelf);
        phone.TapObject(nameof(ARContentTools.MuteToggle));
        phone.Until(() => videos.All(v => Loudness(v) > 0.01f), "both copies to sound again", 10);
    }

    [Fact]
    public void A_video_portal_plays_on_every_face()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        // The portal's video is made on its first download, which can outlast the app's patience on a busy machine.
        using (var http = new HttpClient { Timeout = TimeSpan.FromMinutes(4) })
        {
            var made = http.GetByteArrayAsync(phone.App!.ServiceUrl + "cdn/demo/1/aurora-night/aurora.mp4");
            // Polled through the phone rather than blocked on. The 240 seconds equal the client's
            // own four-minute timeout.
            phone.Until(() => made.IsCompleted, "the portal's video to be made", 240);
            // IsCompleted is also true of a request that failed or was cancelled, so success needs
            // its own check.
            Assert.True(made.IsCompletedSuccessfully);
        }
        ApplicationController.MediaIDToBeLoadedInAR = "aurora-night";
        SceneLoader.LoadScene(TolvenaScenes.FaceTracking, enableBlur: true);
        phone.OnScreen(TolvenaScenes.FaceTracking).Tap("Allow");
        phone.Until(() => Target().SceneObject.ActiveSelf, "the experience to be built", 120);
        Aim(phone, (RoomGeometry.Heads[0] + RoomGeometry.Heads[1]) / 2);

        List<AR360PortalController> Portals() => [.. Enumerable.Range(0, RoomGeometry.Heads.Length)
            .Select(head => Hat(head)?.GetComponentInChildren<AR360PortalController>(includeInactive: true)).OfType<AR360PortalController>()];
        // The pattern also turns down a portal whose videoPlayer is null, so the players can be
        // used without a check further on.
        phone.Until(() => Portals().Count == 2 && Portals().All(p => p.videoPlayer is { IsPlaying: true, PresentedFrames: > 10 }), "a portal's video playing on each face", 30);
        var portals = Portals();
        Assert.NotSame(portals[0].videoPlayer, portals[1].videoPlayer);
        foreach (var portal in portals)
        {
            // The renderer must lie under the same portal as its player; otherwise two copies
            // could both play while drawing on one sphere.
            var sphere = portal.videoPlayer!.TargetRenderer!;
            Assert.True(sphere.Transform.IsChildOf(portal.Transform), "a copy's player draws on another copy");
            Assert.Same(portal.videoPlayer.Texture, sphere.SharedMaterial!.MainTexture);
        }
        phone.Shot("faces-portal");
    }
}
