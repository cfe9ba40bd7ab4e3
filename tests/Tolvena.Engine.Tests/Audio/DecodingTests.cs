/*
 * Checks that sound bytes become clips with the right channels, rate, length and levels, and that
 * bad, stopped or oversized input ends in a described failure. Wav builds input in memory, while
 * the other inputs are mostly written by ffmpeg into a temporary folder and read back. The bytes
 * go to AudioClip.DecodeAsync, awaited for the clip itself, or to AudioClip.Load, which returns a
 * clip whose WhenLoaded task is awaited. FfmpegDecoder.Program and AudioClip.DecodeLimit are
 * static, so a test that changes one restores it in a finally block.
 */
using System.Diagnostics;
using System.Text;
using Tolvena.Engine.Audio;

namespace Tolvena.Engine.Tests.Audio;

/// <summary>Sound files into clips: WAV by our own reader, compressed formats through ffmpeg.</summary>
public sealed class DecodingTests : IDisposable
{
    /// <summary>
    /// Bounds each wait for a decode: past it WaitAsync throws a TimeoutException, so a decode that
    /// hangs fails its test, even where an InvalidDataException is expected.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit makes a new instance for each test case, so fixed names such as tone.ogg cannot
    /// collide between cases.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tolvena-audio-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Builds a 16-bit WAV from interleaved samples. The channel count and format tag go into the
    /// header unchecked, which lets Broken make headers that do not fit their data.
    /// </summary>
    static byte[] Wav(int channels, int rate, short[] samples, int formatTag = 1)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        // A u8 literal writes the bare tag bytes; the string overload would put a length in front
        // and shift the chunks.
        w.Write("RIFF"u8);
        // The size counts what follows this field: 36 bytes for the WAVE tag, the fmt chunk and
        // the data header, 10 for the LIST chunk, then the samples. Six samples give 36 + 10 + 12
        // = 58, in a file of 66 bytes.
        w.Write(36 + 10 + samples.Length * 2);
        w.Write("WAVE"u8);
        // This chunk stands before the format, so a reader has to step over it by its stated size
        // to find "fmt ".
        w.Write("LIST"u8);
        w.Write(2);
        w.Write((short)0);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)formatTag);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, followed by bytes per frame: stereo at 22,050 Hz gives 88,200 and 4.
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
            w.Write(s);
        return m.ToArray();
    }

    byte[] Encode(string extension, double seconds)
    {
        var path = Path.Combine(folder, "tone" + extension);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        // The lavfi input generates the tone, so no source file is needed; the extension of the
        // output path selects the format.
        foreach (var a in (string[])["-v", "error", "-y", "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate=44100:duration={seconds}", path])
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return File.ReadAllBytes(path);
    }

    [Fact]
    public async Task A_WAV_file_decodes_to_its_samples_past_chunks_it_does_not_know()
    {
        // Six values in two channels are three frames, and Samples counts frames: hence 3 below,
        // but a buffer of 6.
        var samples = new short[] { 0, 16384, -32768, 32767, 8192, -8192 };
        var clip = await AudioClip.DecodeAsync(Wav(2, 22_050, samples), "two.wav").WaitAsync(Patience);
        Assert.Equal((2, 22_050, 3), (clip.Channels, clip.Frequency, clip.Samples));
        var back = new float[6];
        Assert.True(clip.GetData(back, 0));
        // Samples are divided by 32768, so -32768 reaches exactly -1 while 32767 stays just under
        // 1.
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f, 0.25f, -0.25f], back);
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
    }

    /// <summary>
    /// The tolerance follows the encoding's precision: 8-bit steps are 1/128 apart, so 1/64 allows
    /// two of them.
    /// </summary>
    [Theory]
    [InlineData("pcm_u8", 1 / 64.0)]
    [InlineData("pcm_s24le", 1e-5)]
    [InlineData("pcm_s32le", 1e-5)]
    [InlineData("pcm_f32le", 1e-6)]
    [InlineData("pcm_f64le", 1e-6)]
    public async Task Every_plain_WAV_encoding_reads_as_the_same_sound(string codec, double tolerance)
    {
        var path = Path.Combine(folder, codec + ".wav");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-y", "-f", "lavfi", "-i", "aevalsrc=0.25*sin(2*PI*1000*t)|-0.5*sin(2*PI*1000*t):s=8000:d=0.5", "-c:a", codec, path])
            info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!)
        {
            await p.WaitForExitAsync();
            Assert.Equal(0, p.ExitCode);
        }
        var clip = await AudioClip.DecodeAsync(File.ReadAllBytes(path), "tone.wav").WaitAsync(Patience);
        Assert.Equal((2, 8000, 4000), (clip.Channels, clip.Frequency, clip.Samples));
        var frames = new float[2 * 8];
        // The offset counts frames, not floats. Frame 1000 is a multiple of 8, so the read starts
        // at the beginning of a cycle.
        clip.GetData(frames, 1000);
        for (var i = 0; i < 8; i++)
        {
            // 1 kHz at 8 kHz repeats every 8 frames; the right channel is the left one turned over and doubled.
            var sine = Math.Sin(2 * Math.PI * (1000 + i) / 8);
            Assert.Equal(0.25 * sine, frames[2 * i], tolerance);
            Assert.Equal(-0.5 * sine, frames[2 * i + 1], tolerance);
        }
    }

    [Theory]
    [InlineData(".mp3", 1.5)]
    [InlineData(".ogg", 1.5)]
    [InlineData(".flac", 0.75)]
    public async Task A_compressed_file_decodes_to_its_length_and_leaves_no_process_behind(string extension, double seconds)
    {
        var clip = await AudioClip.DecodeAsync(Encode(extension, seconds), "tone" + extension).WaitAsync(Patience);
        Assert.Equal((1, 44_100), (clip.Channels, clip.Frequency));
        // The range leans upwards because lossy codecs work in blocks and may pad the end: 1.5
        // seconds may come back as 1.49 to 1.56.
        Assert.InRange(clip.Length, seconds - 0.01, seconds + 0.06);
        // A tenth of a second from the middle holds 44 cycles of the tone, so its maximum is a
        // true peak and clear of padding at the ends.
        var middle = new float[4410];
        clip.GetData(middle, clip.Samples / 2);
        Assert.InRange(middle.Max(), 0.1f, 0.2f);
        Assert.Equal(0, FfmpegDecoder.Running);
    }

    /// <summary>A file made by ffmpeg from a 440 Hz tone of amplitude 0.5, one second long, written with these output arguments.</summary>
    byte[] Made(string name, params string[] output)
    {
        var path = Path.Combine(folder, name);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-y", "-f", "lavfi", "-i", "aevalsrc=0.5*sin(2*PI*440*t):s=48000:d=1", .. output, path])
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Root mean square of one channel, picked out of the interleaved data by stepping a whole
    /// frame at a time.
    /// </summary>
    static double Rms(AudioClip clip, int channel)
    {
        var all = new float[clip.Samples * clip.Channels];
        clip.GetData(all, 0);
        var sum = 0.0;
        for (var f = 0; f < clip.Samples; f++)
            sum += all[f * clip.Channels + channel] * (double)all[f * clip.Channels + channel];
        return Math.Sqrt(sum / clip.Samples);
    }

    [Theory]
    [InlineData("pcm_mulaw", 8000)]
    [InlineData("pcm_alaw", 8000)]
    [InlineData("adpcm_ima_wav", 48000)]
    [InlineData("adpcm_ms", 48000)]
    [InlineData("libmp3lame", 48000)]
    public async Task A_WAV_file_of_another_encoding_plays_as_other_players_play_it(string codec, int rate)
    {
        // The file is a WAV by its container whatever the codec inside, so the decoder has to go
        // by the format in the header and not by the name.
        var clip = await AudioClip.DecodeAsync(Made(codec + ".wav", "-c:a", codec, "-ar", $"{rate}", "-f", "wav"), codec + ".wav").WaitAsync(Patience);
        Assert.Equal((1, rate), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 0.98, 1.08);
        // A sine of amplitude 0.5 has a level of 0.354.
        Assert.InRange(Rms(clip, 0), 0.32, 0.38);
    }

    [Theory]
    [InlineData("centre.wav", "pcm_s16le")]
    [InlineData("centre.m4a", "aac")]
    public async Task Surround_sound_is_mixed_down_to_stereo_keeping_its_centre(string name, string codec)
    {
        // Speech is usually in the centre channel alone: played from the front pair only, it would be silent.
        var clip = await AudioClip.DecodeAsync(Made(name, "-af", "pan=5.1|FC=c0", "-c:a", codec), name).WaitAsync(Patience);
        Assert.Equal(2, clip.Channels);
        // The tone's own level is 0.354. A centre mixed in at 0.707 gives 0.25 and one at full
        // strength 0.354; both pass, while a dropped centre gives 0.
        Assert.InRange(Rms(clip, 0), 0.2, 0.38);
        Assert.InRange(Rms(clip, 1), 0.2, 0.38);
    }

    [Fact]
    public async Task A_decoded_clip_plays_through_the_mixer_at_its_own_rate()
    {
        var bytes = Encode(".ogg", 2);
        using var run = new TestEngine();
        var clip = AudioClip.Load(bytes, "tone.ogg");
        var source = AudioFixtures.Source(clip);
        // Waiting here means that the whole clip is present, so the position after half a second
        // depends on the playing rate alone.
        await clip.WhenLoaded.WaitAsync(Patience);
        source.Play();
        run.Frame(0.5);
        Assert.Equal(0.5, source.Time, 3);
        var bins = new float[1024];
        AudioMixer.Current.GetSpectrumData(bins, 0, FftWindow.Blackman);
        // 440 Hz over bins 23.4375 Hz apart.
        Assert.InRange(AudioFixtures.Peak(bins), 18, 19);
    }

    /// <summary>
    /// Each row holds the name to load under, which must open the error message, and the bytes. The
    /// playlist row names another file and must fail like the junk, not be followed to it.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "junk", Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 % 251)).ToArray() },
        { "empty", [] },
        { "playlist", Encoding.ASCII.GetBytes("#EXTM3U\n#EXTINF:1,\nfile:///etc/passwd\n") },
        { "wav without format", Encoding.ASCII.GetBytes("RIFF\x04\0\0\0WAVEdata\0\0\0\0") },
        { "wav of 0 channels", Wav(0, 8000, [1, 2]) },
        { "wav compressed", Wav(1, 8000, [1, 2], formatTag: 2) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task A_file_that_is_no_sound_fails_with_a_clear_error(string kind, byte[] data)
    {
        var clip = AudioClip.Load(data, kind);
        // Load itself does not throw for these inputs; the failure arrives through WhenLoaded, and
        // the clip keeps the same text in Error.
        var failure = await Assert.ThrowsAsync<InvalidDataException>(() => clip.WhenLoaded.WaitAsync(Patience));
        Assert.Equal(AudioDataLoadState.Failed, clip.LoadState);
        Assert.StartsWith($"{kind} cannot be played: ", failure.Message);
        Assert.Equal(failure.Message, clip.Error);
        Assert.Equal(0, FfmpegDecoder.Running);
    }

    [Fact]
    public async Task A_decode_that_is_stopped_ends_its_process()
    {
        // Two minutes of sound give the decode enough work to be still under way when Dispose
        // follows directly after Load.
        var bytes = Encode(".ogg", 120);
        var clip = AudioClip.Load(bytes, "long.ogg");
        clip.Dispose();
        await Assert.ThrowsAsync<InvalidDataException>(() => clip.WhenLoaded.WaitAsync(Patience));
        // A stopped decode reports this text alone, without the "cannot be played" opening that
        // the other failures carry.
        Assert.Equal("decoding was stopped", clip.Error);
        Assert.Equal(0, FfmpegDecoder.Running);
    }

    [Fact]
    public async Task A_missing_ffmpeg_is_said_plainly()
    {
        var bytes = Encode(".ogg", 0.1);
        var program = FfmpegDecoder.Program;
        // Nothing creates this path, so starting the decoder fails. Encode starts "ffmpeg" by name
        // and does not read Program.
        FfmpegDecoder.Program = Path.Combine(folder, "no-ffmpeg-here");
        try
        {
            var clip = AudioClip.Load(bytes, "tone.ogg");
            await Assert.ThrowsAsync<InvalidDataException>(() => clip.WhenLoaded.WaitAsync(Patience));
            Assert.StartsWith("tone.ogg cannot be played: sound in this format needs ffmpeg, and ffmpeg is not installed", clip.Error);
        }
        finally
        {
            FfmpegDecoder.Program = program;
        }
    }

    [Fact]
    public async Task A_file_that_decodes_beyond_the_limit_fails_instead_of_filling_memory()
    {
        // Silence packs into almost nothing, so a small file can stand for hours of sound.
        var path = Path.Combine(folder, "minute.ogg");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-y", "-f", "lavfi", "-i", "anullsrc=r=48000:cl=stereo", "-t", "60", "-c:a", "libvorbis", "-q:a", "0", path])
            info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!)
        {
            await p.WaitForExitAsync();
            Assert.Equal(0, p.ExitCode);
        }
        // The limit counts samples over both channels: 48,000 × 2 × 30 = 2,880,000, or half a
        // minute of stereo. The file holds a full minute, 5,760,000, so decoding must stop part
        // way.
        AudioClip.DecodeLimit = 48_000 * 2 * 30;
        try
        {
            var clip = AudioClip.Load(File.ReadAllBytes(path), "minute.ogg");
            await Assert.ThrowsAsync<InvalidDataException>(() => clip.WhenLoaded.WaitAsync(Patience));
            Assert.Equal("minute.ogg cannot be played: it decodes to more than 0.5 minutes of sound", clip.Error);
            Assert.Equal(0, FfmpegDecoder.Running);
        }
        finally
        {
            AudioClip.DecodeLimit = AudioClip.MaxDecodedSamples;
        }
    }
}
