/*
 * Places demo pieces on the floor and checks that their media really move and sound, by reading
 * frame counts, audio samples and screenshot pixels. Placed returns the phone together with the
 * built ARScene, and Only takes the scene's single item as the expected type; the duet has two
 * items and reads the list itself. The portal test walks in and out through the door. The shadow
 * test compares screenshots with and without shadow casting, using FloorUnder to find where a
 * point of the video casts and Brightness to read the pixel there.
 */
using Tolvena.App.Experiences;
using Tolvena.Desktop.Input;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Rendering;
using Tolvena.Journeys.Shell;
using static Tolvena.Journeys.AR.WorldTrackingJourneys;

namespace Tolvena.Journeys.AR;

/// <summary>The demo's moving media, opened on the floor as a user would: each must move, and sound where it sounds.</summary>
public class MediaJourneys
{
    /// <summary>
    /// Fails unless the scene holds exactly one object, and that object must be of type T itself:
    /// IsType does not accept a derived class.
    /// </summary>
    static T Only<T>(ARScene scene) where T : AbstractARSceneObject => Assert.IsType<T>(Assert.Single(scene.sceneObjects));

    /// <summary>
    /// On success the caller owns the phone and disposes it. The scene is assigned before the
    /// return, and the failing path rethrows, so no caller sees it unset.
    /// </summary>
    static Phone Placed(string id, out ARScene scene)
    {
        var phone = OpenInAR(id);
        try
        {
            // Its media are made on the first download, so the first build waits for an encoder.
            PlaceOnTheFloor(phone, id, 120);
            scene = Built()!;
            Walk(phone, Key.S, 30);
            // Half-way up from the floor, so that what stands on it fills the picture.
            Tilt(phone, phone.Host.Mapper.ScreenSize.X * InputMapper.StartPitch / 360);
            Face(phone, scene.Transform.Position + new Vector3(0, 0.6f, 0));
            return phone;
        }
        catch
        {
            // The caller never receives the phone when a step fails, so its using cannot close it;
            // that has to happen here.
            phone.Dispose();
            throw;
        }
    }

    /// <summary>How loud the mixer's latest output is.</summary>
    static float Loudness(Func<float[], float[]> read)
    {
        // The reader fills the buffer and hands it back, so one method can measure a single source
        // or the whole mixer. The result is the largest absolute sample.
        var samples = read(new float[2048]);
        return samples.Max(MathF.Abs);
    }

    [Fact]
    public void The_animated_gif_steps_through_its_frames()
    {
        using var phone = Placed("sunny-loop", out var scene);
        var gif = Only<ARImageController>(scene);
        Assert.True(gif.isGiF);
        phone.Until(() => gif.mFrames.Count == 24, "every frame decoded");
        var seen = new HashSet<int>();
        // Forty looks, two frames apart, cover 80 frames. The set ignores repeats, so an animation
        // that is stuck or flips between a few pictures stays at eight or fewer.
        for (var i = 0; i < 40; i++)
        {
            phone.Frames(2);
            seen.Add(gif.mCurFrame);
        }
        Assert.True(seen.Count > 8, $"only frames {string.Join(", ", seen)} were shown");
        phone.Shot("media-sunny-loop");
    }

    [Theory]
    [InlineData("evening-sea", "Model/Unlit", true)]
    [InlineData("floating-jellyfish", "ChromaKey/ChromaKey", false)]
    [InlineData("fireflies", "MaskedVideo/LeftRight", false)]
    public void A_video_plays_on_its_plane_with_its_shader_and_its_sound(string id, string shader, bool sound)
    {
        using var phone = Placed(id, out var scene);
        var video = Only<ARVideoController>(scene);
        phone.Until(() => video.videoPlayer.IsPlaying && video.videoTransform.SceneObject.ActiveSelf, "the video to play and its plane to show");
        Assert.Equal(shader, video.videoTransform.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        Assert.True(video.videoPlayer.Transform.IsChildOf(video.Transform), "the prepared player moves under its item");
        var shown = video.videoPlayer.PresentedFrames;
        // Measured from the count just taken, so frames shown while the plane was still appearing
        // do not help.
        phone.Until(() => video.videoPlayer.PresentedFrames > shown + 30, "frames to advance");
        Assert.True(video.videoPlayer.IsLooping);
        if (sound)
        {
            // GetOutputData writes into the buffer it is given, so the lambda returns that buffer
            // to suit Loudness. The source is waited for first; once it sounds, the mixer's output
            // is checked directly.
            phone.Until(() => Loudness(s => { video.audioSource!.GetOutputData(s, 0); return s; }) > 0.01f, "the video's sound to reach the mixer");
            Assert.True(Loudness(s => { AudioMixer.Current.GetOutputData(s, 0); return s; }) > 0.01f);
        }
        phone.Shot($"media-{id}");

        // Hidden and shown again, it resumes where it was.
        var at = video.videoPlayer.Time;
        scene.Hide();
        phone.Frames(30);
        Assert.False(video.videoPlayer.IsPlaying);
        scene.Display();
        phone.Frames(2);
        // Paused at 2.0, the video must read between 1.95 and 2.3. Had it run on through the 30
        // hidden frames, about half a second, it would be past that, and a restart would fall
        // short of it.
        Assert.InRange(video.videoPlayer.Time, at - 0.05, at + 0.3);
    }

    [Theory]
    [InlineData("alpine-lake", "Portal-Image")]
    [InlineData("aurora-night", "Portal-Video")]
    public void A_portal_shows_its_world_through_the_door_and_replaces_the_room_once_walked_into(string id, string name)
    {
        using var phone = Placed(id, out var scene);
        var portal = Only<AR360PortalController>(scene);
        Assert.Equal(name, portal.portalTransform.SceneObject.Name);
        var view = portal.portalTransform.GetComponent<PortalView>()!;
        // The picture portal has no player and skips this block; the rest of the test is the same
        // for both.
        if (portal.videoPlayer is { } player)
        {
            phone.Until(() => player.IsPlaying && player.PresentedFrames > 30, "the portal's video to play");
            Assert.True(player.IsLooping);
        }
        // Kept before any walking, as the fixed point to face, walk towards and measure from.
        var door = portal.portalTransform.Position;
        Walk(phone, Key.S, 40);
        Face(phone, door);
        Assert.False(view.Inside);
        phone.Shot($"media-{id}-door");

        // Walk up to the door and through it.
        var from = Camera.Main!.Transform.Position;
        // Turns back to the door before each short walk so that small errors do not add up to a
        // miss. The limit of 200 only stops an endless walk; the assertion after the loop decides.
        for (var i = 0; i < 200 && !view.Inside; i++)
        {
            Face(phone, door);
            Walk(phone, Key.W, 10);
        }
        // The level direction from the starting point through the door. From (0, 1.5, 4) to a door
        // at (0, 1, 0), it is (0, 0, -1): the height is dropped before normalising.
        var inward = Vector3.Normalize((door - from) with { Y = 0 });
        Assert.True(view.Inside, "walking through the door goes in");
        Walk(phone, Key.W, 40);
        Assert.True(view.Inside, "a few steps further in");
        // Level with the horizon, as one looks round a place.
        Tilt(phone, phone.Host.Mapper.ScreenSize.X * InputMapper.StartPitch / 360);
        phone.Frames(10);
        phone.Shot($"media-{id}-inside");
        Face(phone, Camera.Main!.Transform.Position - Camera.Main.Transform.Right * 10);
        phone.Shot($"media-{id}-inside-left");
        // Looking back, the room shows through the door.
        Face(phone, door);
        var seen = Camera.Main!.WorldToScreenPoint(door);
        Assert.True(seen.Z > 0 && seen.X > 0 && seen.X < phone.Size.X, $"the door is in view at {seen}");
        phone.Shot($"media-{id}-inside-back");
        // Stepping back out through the door leaves.
        Face(phone, door + inward * 10);
        // Walks backwards while facing further in, so the visitor leaves through the door with his
        // back to the room.
        for (var i = 0; i < 200 && view.Inside; i++)
            Walk(phone, Key.S, 10);
        Assert.False(view.Inside, "walking back through the door goes out");
        // Not being inside does not tell which side he came out on; a positive Z in the door's own
        // space does.
        Assert.True(portal.portalTransform.InverseTransformPoint(Camera.Main!.Transform.Position).Z > 0, "out on the door's side");
    }

    /// <summary>Where, on the screen, the sun's ray through a point of a plane (its own coordinates in [0, 1]) meets the floor.</summary>
    static Vector2 FloorUnder(Transform plane, float s, float t)
    {
        // Single requires exactly one light that casts shadows, since the result follows that
        // light's direction alone.
        var sun = SceneObject.FindObjects<Light>().Single(l => l.Shadows != LightShadows.None).Transform.Forward;
        var floor = SceneObject.Find("Shadow Plane")!.Transform.Position.Y;
        // Maps 0 to 1 onto -5 to 5 in the plane's own space: 0.05 becomes -4.5 and 0.5 the centre.
        var point = Vector3.Transform(new Vector3((s - 0.5f) * 10, 0, (t - 0.5f) * 10), plane.LocalToWorld);
        // Follows the ray down to the floor's height. From height 1 to a floor at 0 with sun.Y at
        // -0.5, the factor is 2. The sun must not be level, or this would divide by zero.
        return Camera.Main!.WorldToScreenPoint(point + sun * ((floor - point.Y) / sun.Y)).XY();
    }

    static float Brightness(SkiaSharp.SKBitmap shot, Vector2 at)
    {
        // Screen points count from the bottom and bitmap rows from the top, so in a shot 1000
        // high, Y 0 reads row 999. The point must lie within the shot; the caller checks that
        // first.
        var pixel = shot.GetPixel((int)at.X, shot.Height - 1 - (int)at.Y);
        return (pixel.Red + pixel.Green + pixel.Blue) / (3f * 255);
    }

    [Fact]
    public void A_keyed_video_casts_the_shadow_of_what_it_shows_not_of_its_rectangle()
    {
        using var phone = Placed("floating-jellyfish", out var scene);
        var video = Only<ARVideoController>(scene);
        phone.Until(() => video.videoPlayer.IsPlaying && video.videoTransform.SceneObject.ActiveSelf, "the video to play and its plane to show");
        // Holds the picture still, so that the pixels read below and all three screenshots belong
        // to one frame.
        video.videoPlayer.Pause();
        phone.Frames(5);
        var frame = video.videoPlayer.Texture!;
        var pixels = frame.GetPixels32();
        // Which way the picture runs over the plane does not matter: a point counts as keyed (or as shown) only when its
        // four mirror images in the frame are too, and their surroundings, which the soft shadow's edge reaches.
        bool Near(float s, float t, Func<int, bool> test) =>
            Enumerable.Range(-2, 5).All(dx => Enumerable.Range(-2, 5).All(dy =>
                test(((int)Math.Clamp((t + dy * 0.015f) * (frame.Height - 1), 0, frame.Height - 1) * frame.Width + (int)Math.Clamp((s + dx * 0.015f) * (frame.Width - 1), 0, frame.Width - 1)) * 4)));
        // Near tests a 5 by 5 grid reaching 0.03 each way, clamped to the frame. With the four
        // mirror images, a point therefore passes only if all 100 samples do.
        bool All(float s, float t, Func<int, bool> test) => new[] { (s, t), (1 - s, t), (s, 1 - t), (1 - s, 1 - t) }.All(p => Near(p.Item1, p.Item2, test));
        // The index is that of a pixel's first byte, four bytes to a pixel. Red 60, green 200,
        // blue 70 counts as keyed; a pale green with red at 150 does not.
        bool Green(int i) => pixels[i + 1] > 180 && pixels[i] < 100 && pixels[i + 2] < 100;

        var renderer = video.videoTransform.GetComponent<MeshRenderer>()!;
        var cast = phone.Shot("media-keyed-shadow");
        renderer.ShadowCasting = ShadowCastingMode.Off;
        var uncast = phone.Shot("media-keyed-no-shadow");
        renderer.ShadowCasting = ShadowCastingMode.On;
        // Taken under the same settings as the first shot, so a floor point that differs between
        // the two changed for some other reason and is left out.
        var again = phone.Shot("media-keyed-shadow-again");

        var (keyed, shaded) = (0, 0);
        var worst = (By: 0f, At: "");
        for (var s = 0.05f; s < 1; s += 0.05f)
        {
            for (var t = 0.05f; t < 1; t += 0.05f)
            {
                var at = FloorUnder(video.videoTransform, s, t);
                if (at.X < 0 || at.Y < 0 || at.X >= cast.Width || at.Y >= cast.Height || MathF.Abs(Brightness(cast, at) - Brightness(again, at)) > 0.01f)
                    continue; // off the screen, or under something that moves
                // Positive where the shadow darkens the floor: 0.60 without it and 0.48 with it
                // give 0.12, which counts as shaded unless the point is keyed.
                var darkening = Brightness(uncast, at) - Brightness(cast, at);
                if (All(s, t, Green))
                {
                    keyed++;
                    if (darkening > worst.By)
                        worst = (darkening, $"({s:0.00}, {t:0.00})");
                }
                else if (darkening > 0.05f)
                    shaded++;
            }
        }
        // With no keyed points seen, the worst darkening would stay at 0 and the next assertion
        // would prove nothing.
        Assert.True(keyed > 20, $"only {keyed} keyed points were seen on the floor");
        Assert.True(worst.By < 0.02f, $"the keyed-out green at {worst.At} darkens the floor by {worst.By}");
        // The opposite check: a video that cast no shadow at all would pass the one above.
        Assert.True(shaded > 5, $"the jellyfish darkens only {shaded} points of the floor");
    }

    [Fact]
    public void The_duet_plays_both_parts_through_the_mixer_and_their_spheres_move_with_them()
    {
        using var phone = Placed("music-box-duet", out var scene);
        var sounds = scene.sceneObjects.Cast<ARAudioController>().ToList();
        Assert.Equal(2, sounds.Count);
        // Each source is measured on its own, so a loud part cannot hide a silent one, as it could
        // in the mixed output.
        phone.Until(() => sounds.All(s => Loudness(b => { s.source.GetOutputData(b, 0); return b; }) > 0.01f), "both parts to sound");
        var visualizers = sounds.Select(s => s.audioTransform.GetComponent<AudioVisualizer>()!).ToList();
        // The order counts: the first sound in the scene must have the Organic sphere and the
        // second the Chaotic one.
        Assert.Equal([AudioVisualizer.VisualizerType.Organic, AudioVisualizer.VisualizerType.Chaotic], visualizers.Select(v => v.visualizerType));
        phone.Until(() => visualizers.All(v => v.power > 0), "the visualisers to hear their parts");
        Assert.All(sounds, s => Assert.Equal(AudioRolloffMode.Linear, s.source.RolloffMode));
        phone.Shot("media-music-box-duet");
    }
}
