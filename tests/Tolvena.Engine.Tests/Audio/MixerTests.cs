/*
 * Plays clips of known content through AudioMixer and checks positions, levels and spectra. A test
 * starts a TestEngine, builds sources with AudioFixtures and advances time with run.Frame, which
 * makes the mixer produce that many seconds of output. Assertions then read the source's state or
 * the latest output frame. Constant-level clips make the output equal to the product of the gains,
 * and sums of sources can be read off directly. The engine must exist before a source plays, and
 * output is meaningful only after a frame has run.
 */
using Tolvena.Engine.Audio;
using static Tolvena.Engine.Tests.Audio.AudioFixtures;

namespace Tolvena.Engine.Tests.Audio;

/// <summary>Playback through the mixer, pulled by the engine's clock as it is without a sound device.</summary>
public class MixerTests
{
    /// <summary>
    /// Position is in clip seconds, so it moves by the pitch whatever the clip's rate; TimeSamples
    /// is in clip frames. At 22,050 Hz and pitch 0.5, one second of engine time gives 0.5 s and
    /// 11,025 frames.
    /// </summary>
    [Theory]
    [InlineData(48_000, 1f, 1.0)]
    [InlineData(48_000, 2f, 2.0)]
    [InlineData(24_000, 1f, 1.0)]
    [InlineData(22_050, 0.5f, 0.5)]
    [InlineData(44_100, 1.5f, 1.5)]
    public void Pitch_and_clip_rate_set_how_far_a_second_of_engine_time_moves_the_position(int clipRate, float pitch, double expected)
    {
        using var run = new TestEngine();
        var source = Source(Level(0.1f, 10, clipRate), s => s.Pitch = pitch);
        source.Play();
        run.Frame(0.5);
        run.Frame(0.5);
        Assert.Equal(expected, source.Time, 3);
        var frames = (int)Math.Round(expected * clipRate);
        Assert.InRange(source.TimeSamples, frames - 2, frames + 2);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Pitch scales the frequency: at pitch 2 the tone becomes 1875 Hz, which is bin 80. A clip
    /// rate of 24 kHz alone must leave it on bin 40.
    /// </summary>
    [Theory]
    [InlineData(48_000, 1f, 40)]
    [InlineData(24_000, 1f, 40)]
    [InlineData(24_000, 2f, 80)]
    public void A_sine_peaks_in_its_bin_after_resampling_for_rate_and_pitch(int clipRate, float pitch, int bin)
    {
        // 1024 bins over 48 kHz are 23.4375 Hz apart: 937.5 Hz falls on bin 40.
        using var run = new TestEngine();
        var source = Source(Sine(937.5, 5, clipRate), s => s.Pitch = pitch);
        source.Play();
        // Half a second is 24,000 output frames, enough to fill the 16,384 samples behind the
        // 8192-bin spectrum below.
        run.Frames(10, 0.05);
        var bins = new float[1024];
        AudioMixer.Current.GetSpectrumData(bins, 0, FftWindow.Blackman);
        Assert.Equal(bin, Peak(bins));
        Assert.InRange(bins[bin], 0.4f, 0.55f);
        Assert.True(bins[bin + 10] < bins[bin] * 0.01f, "a Blackman window keeps the energy near its bin");

        var own = new float[8192];
        source.GetSpectrumData(own, 0, FftWindow.Blackman);
        // With 8192 bins the spacing is an eighth of that with 1024, so bin 40 becomes bin 320.
        Assert.Equal(bin * 8, Peak(own));
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_plain_one_ends()
    {
        using var run = new TestEngine();
        var looping = Source(Level(0.1f, 1), s => s.Loop = true);
        var once = Source(Level(0.1f, 1));
        looping.Play();
        once.Play();
        run.Frame(0.75);
        Assert.True(once.IsPlaying);
        run.Frame(0.5);
        // 0.75 + 0.5 = 1.25 seconds, which wraps to 0.25 in a clip of one second.
        Assert.Equal(0.25, looping.Time, 3);
        Assert.True(looping.IsPlaying);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.Time);
        // Only the looping source is left; if the ended one still sounded, the level would be 0.2.
        Assert.Equal((0.1f, 0.1f), LatestOutput());
    }

    [Fact]
    public void A_delayed_play_starts_on_time()
    {
        using var run = new TestEngine();
        var source = Source(Level(0.5f, 2));
        source.PlayDelayed(0.5f);
        run.Frame(0.25);
        // A source waiting for its start already counts as playing, though its position stays at 0
        // and it is silent.
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);
        Assert.Equal((0f, 0f), LatestOutput());
        run.Frame(0.5);
        Assert.Equal(0.25, source.Time, 3);
        Assert.Equal((0.5f, 0.5f), LatestOutput());
    }

    [Fact]
    public void Mute_pause_and_the_listener_change_what_is_heard_and_when_time_moves()
    {
        using var run = new TestEngine();
        var source = Source(Level(0.5f, 10), s => s.Mute = true);
        source.Play();
        run.Frame(0.5);
        // Muting silences the source but does not hold its position.
        Assert.Equal(0.5, source.Time, 3);
        Assert.Equal((0f, 0f), LatestOutput());

        source.Mute = false;
        AudioListener.Volume = 0.5f;
        run.Frame(0.5);
        // The output is read after a second frame, so a gain change may take a while to settle
        // without failing the test.
        run.Frame(0.5);
        Assert.Equal((0.25f, 0.25f), LatestOutput());

        source.Pause();
        run.Frame(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(1.5, source.Time, 3);
        source.UnPause();
        AudioListener.Pause = true;
        run.Frame(1);
        // The listener's pause holds the source even though its own pause has been lifted.
        Assert.Equal(1.5, source.Time, 3);
        AudioListener.Pause = false;
        run.Frame(1);
        Assert.Equal(2.5, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void An_output_block_holds_the_sum_of_the_sources_and_one_shots_come_on_top()
    {
        using var run = new TestEngine();
        var a = Source(Level(0.25f, 5));
        var b = Source(Level(0.5f, 5), s => s.Volume = 0.5f);
        a.Play();
        b.Play();
        var blocks = new List<float[]>();
        AudioMixer.Current.OutputRead += (samples, channels, rate) =>
        {
            Assert.Equal((2, 48_000), (channels, rate));
            // Copies the block, so that its values can be checked after the handler has returned.
            blocks.Add(samples.ToArray());
        };
        run.Frame(0.1);
        Assert.NotEmpty(blocks);
        // A tenth of a second is 4,800 frames of two channels, 9,600 floats, however they are
        // split into blocks.
        Assert.Equal(0.1 * 48_000 * 2, blocks.Sum(x => x.Length));
        Assert.All(blocks.SelectMany(x => x), s => Assert.Equal(0.5f, s, 5));

        var mine = new float[256];
        // A source's own output leaves the other sources out: 0.25 here against 0.5 in the mix.
        a.GetOutputData(mine, 1);
        Assert.All(mine, s => Assert.Equal(0.25f, s, 5));

        // The one-shot adds 1 × 0.25 to the 0.5 already playing. It lasts 0.2 s and does not move
        // the position of the source it is played on.
        a.PlayOneShot(Level(1, 0.2), 0.25f);
        run.Frame(0.1);
        Assert.Equal(0.75f, LatestOutput().Left, 5);
        Assert.Equal(0.2, a.Time, 3);
        run.Frame(0.2);
        Assert.Equal(0.5f, LatestOutput().Left, 5);
    }

    /// <summary>
    /// With distances 1 and 10, the logarithmic gain is 1 / distance, held at 1 below the minimum
    /// and at 0.1 beyond the maximum. The linear gain is 1 - (distance - 1) / 9, so 5.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 40f, 0f)]
    public void Distance_from_the_listener_sets_the_gain_as_the_roll_off_curve_says(AudioRolloffMode mode, float distance, float gain)
    {
        using var run = new TestEngine();
        new SceneObject("camera").AddComponent<AudioListener>();
        var source = Source(Level(1, 5), s =>
        {
            s.SpatialBlend = 1;
            s.RolloffMode = mode;
            s.MinDistance = 1;
            s.MaxDistance = 10;
        }, at: new Vector3(0, 0, distance));
        source.Play();
        run.Frame(0.1);
        var (left, right) = LatestOutput();
        Assert.Equal(gain, left, 4);
        Assert.Equal(gain, right, 4);
    }

    [Fact]
    public void A_3D_source_pans_towards_its_side_and_a_blend_of_zero_is_heard_everywhere_alike()
    {
        using var run = new TestEngine();
        var ears = new SceneObject("camera");
        ears.AddComponent<AudioListener>();
        var source = Source(Level(1, 5), s => s.SpatialBlend = 1, at: new Vector3(1, 0, 0));
        source.Play();
        run.Frame(0.1);
        Assert.Equal((0f, 1f), LatestOutput());

        // Half a turn about the vertical axis moves the source from the listener's right to its
        // left without moving the source.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        run.Frame(0.1);
        run.Frame(0.1);
        Assert.Equal((1f, 0f), LatestOutput());

        source.SpatialBlend = 0;
        source.Transform.Position = new Vector3(0, 0, 100);
        run.Frame(0.1);
        run.Frame(0.1);
        Assert.Equal((1f, 1f), LatestOutput());
    }

    [Fact]
    public void A_source_stops_when_disabled_and_leaves_the_mixer_with_its_object()
    {
        using var run = new TestEngine();
        var kept = Source(Level(0.25f, 5));
        // The init callback runs after the fixture has cleared PlayOnAwake, so this source starts
        // without a call to Play.
        var gone = Source(Level(0.5f, 5), s => s.PlayOnAwake = true);
        kept.Play();
        run.Frame(0.1);
        Assert.True(gone.IsPlaying);
        Assert.Equal(0.75f, LatestOutput().Left, 5);

        gone.Enabled = false;
        run.Frame(0.1);
        Assert.False(gone.IsPlaying);
        // Play on a disabled source is refused with a warning that names the clip, and does not
        // throw.
        gone.Play();
        Assert.False(gone.IsPlaying);
        Assert.Contains(run.Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot play level"));
        gone.Enabled = true;
        // Enabling starts the source again because PlayOnAwake is set.
        Assert.True(gone.IsPlaying);

        EngineObject.Destroy(gone.SceneObject);
        run.Frame(0.1);
        run.Frame(0.1);
        Assert.Equal(0.25f, LatestOutput().Left, 5);
    }

    [Fact]
    public void A_streamed_clip_asks_its_reader_as_it_plays_and_ends_at_its_length()
    {
        using var run = new TestEngine();
        var asked = 0;
        var clip = AudioClip.Create("Speech", 14_400, 1, 24_000, stream: true, data =>
        {
            asked += data.Length;
            Array.Fill(data, 0.5f);
        });
        Assert.Equal(0.6f, clip.Length, 4);
        var source = Source(clip);
        source.Play();
        // Play alone does not call the reader; samples are asked for when a frame is mixed.
        Assert.Equal(0, asked);
        run.Frame(0.1);
        // A tenth of a second needs 2,400 samples at 24 kHz; the upper bound leaves room for
        // reading ahead.
        Assert.InRange(asked, 2400, 8000);
        Assert.Equal((0.5f, 0.5f), LatestOutput());
        run.Frame(0.4);
        Assert.True(source.IsPlaying);
        run.Frame(0.2);
        Assert.False(source.IsPlaying);
        // The requests add up to exactly the declared length, so the reader is not asked for
        // samples beyond the end.
        Assert.Equal(14_400, asked);
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
    }

    [Fact]
    public void A_clip_still_decoding_plays_what_has_arrived_and_waits_for_the_rest()
    {
        using var run = new TestEngine();
        var clip = AudioClip.CreateFed("arriving", 1, 48_000);
        // 12,000 samples are 0.25 s, less than the half second played next, so the source runs dry
        // but stays in the playing state.
        clip.Feed(Enumerable.Repeat(0.5f, 12_000).ToArray());
        var source = Source(clip);
        source.Play();
        run.Frame(0.5);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.24, 0.25);
        Assert.Equal((0f, 0f), LatestOutput());

        clip.Feed(Enumerable.Repeat(0.25f, 12_000).ToArray());
        // EndFeed settles the length at 24,000 samples, 0.5 s; from then on, running out of
        // samples ends the source.
        clip.EndFeed();
        run.Frame(0.1);
        Assert.Equal((0.25f, 0.25f), LatestOutput());
        Assert.Equal(0.5f, clip.Length);
        run.Frame(0.5);
        Assert.False(source.IsPlaying);
    }
}
