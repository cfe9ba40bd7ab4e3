/*
 * Plays short generated clips through VideoPlayer and checks the picture, clock, events, sound and
 * helper processes. A test takes a clip from the shared fixture, builds a player with NewPlayer,
 * then moves time with Step, which waits for the decoder before it runs a frame of the given
 * length. RunUntil does the same with frames of zero length, so it gives background work time to
 * arrive without moving playback on. Which frame is on screen is read back from the texture by
 * ShownNumber, since the clip's red level is 20 times the frame number.
 */
using Tolvena.Engine.Video;
using static Tolvena.Engine.Tests.Video.VideoTesting;

namespace Tolvena.Engine.Tests.Video;

/// <summary>
/// xUnit builds one VideoClips for the class and disposes it after the last test here, so the tests
/// share the clip files and must not change them.
/// </summary>
public class VideoPlayerTests(VideoClips clips) : IClassFixture<VideoClips>
{
    /// <summary>
    /// Tallies a player's events from the moment it is constructed. Events raised earlier are
    /// missed, so a test that checks Prepared must create it before calling Prepare.
    /// </summary>
    sealed class Counts
    {
        public int Prepared, Started, Ends, Seeks;
        public readonly List<string> Errors = [];

        public Counts(VideoPlayer player)
        {
            player.Prepared += _ => Prepared++;
            player.Started += _ => Started++;
            player.LoopPointReached += _ => Ends++;
            player.SeekCompleted += _ => Seeks++;
            player.ErrorReceived += (_, m) => Errors.Add(m);
        }
    }

    /// <summary>
    /// Returns a player that is ready but not playing. The init action runs while the component is
    /// being added, so settings such as IsLooping or SoundSink are in place before Prepare starts.
    /// </summary>
    static VideoPlayer Prepared(TestEngine test, string url, Action<VideoPlayer>? init = null)
    {
        var player = NewPlayer(url, init);
        player.Prepare();
        test.RunUntil(player, () => player.IsPrepared);
        return player;
    }

    [Fact]
    public void Prepare_play_pause_seek_and_end_follow_the_clock()
    {
        using var test = new TestEngine();
        var screen = Tolvena.Engine.Rendering.Primitives.Create(Tolvena.Engine.Rendering.PrimitiveType.Quad).GetComponent<Tolvena.Engine.Rendering.MeshRenderer>()!;
        screen.SharedMaterial = new Tolvena.Engine.Rendering.Material(VideoShaders.ChromaKey);
        var player = NewPlayer(clips.Clip, p => p.TargetRenderer = screen);
        var counts = new Counts(player);

        player.Prepare();
        test.RunUntil(player, () => player.IsPrepared);
        // Preparing alone already shows frame 0 and fills in the clip's facts: 1.2 s at 10 frames
        // a second is 12 frames.
        Assert.Equal((1, 64, 48, 12L), (counts.Prepared, player.Width, player.Height, player.FrameCount));
        Assert.Equal(10, player.FrameRate, 3);
        Assert.Equal(1.2, player.Length, 2);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, ShownNumber(player));
        // The target renderer must hold the player's own texture object, not an equal one, or
        // later frames would not reach the screen.
        Assert.Same(player.Texture, screen.Material!.GetTexture("_MainTex"));

        player.Play();
        // Three steps of 0.1 s reach 0.3 s, which is frame 3. Its red level is 60, and 60 / 20
        // gives 3 again.
        for (var i = 0; i < 3; i++)
            test.Step(player, 0.1);
        Assert.Equal((1, 3, 3L), (counts.Started, ShownNumber(player), player.Frame));

        player.Pause();
        // Half a second passes on the engine clock. Without the pause the picture would be at
        // frame 8.
        for (var i = 0; i < 5; i++)
            test.Step(player, 0.1);
        Assert.Equal(3, ShownNumber(player));
        Assert.Equal(0.3, player.Time, 3);

        player.Play();
        // Resuming raises Started again, and does so within Play, as no frame has run since.
        Assert.Equal(2, counts.Started);
        player.Time = 0.8;
        // The seek finishes in the background. Waiting with zero-length frames keeps the time at
        // 0.8 s, so frame 8 is expected exactly.
        test.RunUntil(player, () => counts.Seeks == 1);
        Assert.Equal((8, 8L), (ShownNumber(player), player.Frame));

        // One more second from 0.8 s passes the end at 1.2 s. The end is reported once, playback
        // stops and the last picture, number 11, stays up.
        for (var i = 0; i < 10; i++)
            test.Step(player, 0.1);
        Assert.Equal(1, counts.Ends);
        Assert.False(player.IsPlaying);
        Assert.Equal(11, ShownNumber(player));
        Assert.Empty(counts.Errors);

        // Playing again after the end starts from the beginning.
        player.Play();
        test.RunUntil(player, () => ShownNumber(player) == 0);
        Assert.Equal(3, counts.Started);
    }

    [Fact]
    public void A_looping_clip_wraps_and_reports_each_lap()
    {
        using var test = new TestEngine();
        var player = Prepared(test, clips.Clip, p => p.IsLooping = true);
        var counts = new Counts(player);

        player.Play();
        // Fifteen steps make 1.5 s. Less one lap of 1.2 s that leaves 0.3 s, so one end is
        // reported and frame 3 is shown.
        for (var i = 0; i < 15; i++)
            test.Step(player, 0.1);

        Assert.True(player.IsPlaying);
        Assert.Equal(1, counts.Ends);
        Assert.Equal(3, ShownNumber(player));
        Assert.Equal(0.3, player.Time, 3);
    }

    [Fact]
    public void Late_frames_are_skipped_and_counted()
    {
        using var test = new TestEngine();
        var player = Prepared(test, clips.Clip);
        player.Play();

        // One long step lands on 0.35 s, inside frame 3. Frame 0 was shown by preparing, so frames
        // 1 and 2 are the two that were dropped.
        test.Step(player, 0.35);

        Assert.Equal(3, ShownNumber(player));
        Assert.Equal(2, player.DroppedFrames);
    }

    [Theory]
    [InlineData(1f, 1f, 4)]
    [InlineData(2f, 1f, 8)]
    [InlineData(1f, 0.5f, 2)]
    [InlineData(0.5f, 2f, 4)]
    public void Playback_speed_and_time_scale_multiply(float speed, float scale, int expected)
    {
        using var test = new TestEngine();
        var player = Prepared(test, clips.Clip, p => p.PlaybackSpeed = speed);
        Time.Scale = scale;
        player.Play();

        // The steps add up to 0.4 s of engine time, multiplied by speed and scale. With speed 2
        // and scale 1 that is 0.8 s, frame 8; with 0.5 and 2 the factors cancel out and frame 4
        // remains.
        for (var i = 0; i < 4; i++)
            test.Step(player, 0.1);

        Assert.Equal(expected, ShownNumber(player));
    }

    [Theory]
    [InlineData(0, 64, 48)]
    [InlineData(90, 48, 64)]
    [InlineData(180, 64, 48)]
    [InlineData(270, 48, 64)]
    public void A_video_marked_to_be_turned_shows_upright_as_ffmpeg_decodes_it(int degrees, int width, int height)
    {
        using var test = new TestEngine();
        // The stored picture is 64 × 48 for each angle and just the rotation mark differs, so a
        // quarter turn must swap the reported width and height.
        var clip = clips.Turned(degrees);
        var player = Prepared(test, clip);

        Assert.Equal((width, height), (player.Width, player.Height));
        Assert.Equal((width, height), (player.Texture!.Width, player.Texture.Height));
        var upright = Media.Flipped(Media.FirstFrame(clip), width, height);
        // Lengths are compared first, so a wrong size fails with its numbers and not with the
        // general message below.
        Assert.Equal(upright.Length, player.Texture.GetPixels32().Length);
        Assert.True(upright.AsSpan().SequenceEqual(player.Texture.GetPixels32()), "the first picture differs from ffmpeg's");
    }

    [Fact]
    public void A_video_larger_than_4k_is_decoded_smaller_keeping_its_shape()
    {
        using var test = new TestEngine();
        var player = Prepared(test, clips.Vast());

        // The source has 4096 × 2304 = 9,437,184 pixels. The decoded size may not exceed
        // MaxPixels, and must come within 2 % of it so that no more detail is lost than needed.
        Assert.InRange((long)player.Width * player.Height, VideoInfo.MaxPixels * 0.98, VideoInfo.MaxPixels);
        Assert.Equal(16 / 9.0, player.Width / (double)player.Height, 2);
        Assert.Equal((player.Width, player.Height), (player.Texture!.Width, player.Texture.Height));
        // A quarter and three quarters across are the middles of the red and blue halves, far from
        // the seam where scaling blends the two.
        var (left, right) = (player.Texture.GetPixel(player.Width / 4, player.Height / 2), player.Texture.GetPixel(player.Width * 3 / 4, player.Height / 2));
        Assert.True(left.R > 0.9f && left.B < 0.1f && right.B > 0.9f && right.R < 0.1f, $"{left} | {right}");
    }

    /// <summary>
    /// A sink that records what it is given and whose Position moves only when the test sets it or
    /// Clear resets it. That lets a test put the sound at any moment it likes.
    /// </summary>
    sealed class ListeningSink : IVideoSoundSink
    {
        /// <summary>
        /// Samples arrive on a decoding thread while the test reads them, so both sides take this
        /// lock around the list.
        /// </summary>
        readonly Lock gate = new();
        readonly List<float> heard = [];

        public int SampleRate => 8000;

        public int Channels => 1;

        public double Position { get; set; }

        public bool Paused { get; set; }

        public float Volume { get; set; } = 1;

        public int Clears;

        /// <summary>
        /// Hands out a copy made under the lock, so a test can walk through it while more samples
        /// arrive.
        /// </summary>
        public float[] Heard
        {
            get
            {
                lock (gate)
                    return [.. heard];
            }
        }

        /// <summary>
        /// Reports the whole block as taken, so the decoder never has to offer a remainder again.
        /// </summary>
        public int Write(ReadOnlySpan<float> samples)
        {
            lock (gate)
                heard.AddRange(samples);
            return samples.Length;
        }

        /// <summary>
        /// Resets the position but keeps the recorded samples, so Heard covers the whole test.
        /// </summary>
        public void Clear()
        {
            Clears++;
            Position = 0;
        }
    }

    [Fact]
    public void With_a_sound_sink_the_picture_follows_the_sound()
    {
        using var test = new TestEngine();
        var sink = new ListeningSink();
        var player = Prepared(test, clips.Clip, p => p.SoundSink = sink);
        player.Play();
        Assert.False(sink.Paused);

        // The engine clock stands still, yet the picture goes where the sound is, and stays there as the clock moves.
        sink.Position = 0.5;
        test.RunUntil(player, () => ShownNumber(player) == 5);
        // If the engine clock drove the picture, these 0.3 s would carry it from frame 5 to frame
        // 8.
        test.Step(player, 0.3);
        Assert.Equal(5, ShownNumber(player));

        player.Mute = true;
        player.Pause();
        Assert.Equal((0f, true), (sink.Volume, sink.Paused));

        // The whole tone arrives at the sink's rate: 1.2 s at 8000 samples a second.
        WaitFor(() => sink.Heard.Length >= 9000);
        var tone = sink.Heard;
        Assert.InRange(tone.Length, 9000, 10500);
        // Pairs each sample with the next and counts changes of sign. The comparisons with 0 bind
        // tighter than !=, so two booleans are compared.
        var crossings = tone.Zip(tone.Skip(1)).Count(p => p.First < 0 != p.Second < 0);
        Assert.InRange(crossings, 950, 1150); // 440 Hz for 1.2 s crosses zero 1056 times
        // Heard holds the samples as written, before Volume, so muting does not hide the tone
        // here.
        Assert.True(tone.Max() > 0.08f);

        player.Time = 1.0;
        // The seek clears the sink, so its position restarts at 0 while the picture stands at 1.0
        // s, frame 10. Sink positions therefore count from the last seek, not from the start of
        // the clip.
        test.RunUntil(player, () => player.Frame == 10);
        Assert.Equal(0, sink.Position);
        Assert.True(sink.Clears >= 2);
    }

    /// <summary>
    /// Kinds are listed by name because this member is static and cannot reach the fixture that
    /// knows the paths.
    /// </summary>
    public static TheoryData<string> Refused => ["damaged", "playlist", "disguised playlist", "missing", "list of files", "no ffmpeg"];

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_sources_are_refused_with_a_clear_error(string kind)
    {
        using var test = new TestEngine();
        var (url, message) = kind switch
        {
            "damaged" => (clips.Damaged, "could not be read"),
            "playlist" => (clips.Playlist, "is a playlist"),
            "disguised playlist" => (clips.DisguisedPlaylist, "is a playlist"),
            "missing" => (Path.Combine(clips.Folder, "none.mp4"), "does not exist"),
            "list of files" => ($"concat:{clips.Clip}|{clips.Clip}", "neither a file nor a web address"),
            _ => (clips.Clip, "ffmpeg is not installed: "),
        };
        // The clip itself is good in this case, so the missing tool is the one cause of the error.
        // It has to be set before the player starts to prepare.
        if (kind == "no ffmpeg")
            MediaTools.Ffprobe = Path.Combine(clips.Folder, "no-such-tool");
        var player = NewPlayer(url);
        var counts = new Counts(player);

        // Play is called without Prepare, so the failure has to come through the preparation that
        // Play starts itself.
        player.Play();
        test.RunUntil(player, () => counts.Errors.Count > 0);
        // Extra frames give a repeated error the chance to appear; Single below fails if there is
        // more than one.
        test.Frames(3);

        Assert.True(counts.Errors.Single().Contains(message, StringComparison.Ordinal), counts.Errors.Single());
        Assert.Equal(counts.Errors.Single(), player.LastError);
        Assert.False(player.IsPrepared || player.IsPlaying);
        Assert.Equal(0, counts.Prepared);
        Assert.Contains(test.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
        Assert.Empty(player.ProcessIds);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("destroy")]
    [InlineData("engine disposed")]
    public void No_tool_outlives_its_player(string how)
    {
        var test = new TestEngine();
        try
        {
            var sink = new ListeningSink();
            var player = Prepared(test, clips.Clip, p => p.SoundSink = sink);
            player.Play();
            test.Step(player, 0.1);
            // The ids are taken while the tools run, to be looked up after the player has let go
            // of them.
            var ids = player.ProcessIds;
            Assert.NotEmpty(ids);

            switch (how)
            {
                case "stop":
                    player.Stop();
                    break;
                case "destroy":
                    EngineObject.Destroy(player.SceneObject);
                    test.Frame();
                    break;
                default:
                    // The finally block disposes the engine again in this case, so
                    // TestEngine.Dispose has to bear a second call.
                    test.Dispose();
                    break;
            }

            // Nothing waits before this check, so the tools must have ended by the time the
            // stopping call, or the frame after Destroy, returns.
            Assert.All(ids, id => Assert.True(IsGone(id), $"process {id} still runs"));
        }
        finally
        {
            test.Dispose();
        }
    }

    [Fact]
    public void A_player_destroyed_while_preparing_leaves_nothing_running()
    {
        using var test = new TestEngine();
        // A clip of its own, so that tools left by other tests cannot be mistaken for this player's.
        var own = Path.Combine(Path.GetDirectoryName(clips.Clip)!, $"prepare-{Guid.NewGuid():N}.mp4");
        File.Copy(clips.Clip, own);
        var player = NewPlayer(own);
        player.Prepare();
        // No frame runs between Prepare and Destroy, so the player goes away with its preparation
        // still under way.
        EngineObject.Destroy(player.SceneObject);
        test.Frame();

        Settle(player);
        // A killed process can linger for a moment in the system's list, so this looks again for
        // up to 100 × 20 ms = 2 s.
        for (var i = 0; i < 100 && ChildProcesses.LiveIdsFor(own).Length > 0; i++)
            Thread.Sleep(20);
        Assert.Empty(ChildProcesses.LiveIdsFor(own));
    }

    static int[] ChildProcessesNow() => ChildProcesses.LiveIds;
}
