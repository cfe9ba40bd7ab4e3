using Tolvena.Desktop.Audio;
using Tolvena.Engine.Audio;
using static SDL.SDL3;

namespace Tolvena.Desktop.Tests.Audio;

public sealed class SdlAudioDeviceTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tolvena-sound-").FullName;

    public void Dispose()
    {
        SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        SDL_ResetHint("SDL_AUDIO_DISK_OUTPUT_FILE");
        SDL_ResetHint("SDL_AUDIO_DISK_TIMESCALE");
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_mixed_sound_reaches_the_device_through_an_SDL_stream()
    {
        // SDL's disk driver is a real device that writes what it plays to a file, faster than real time here.
        var written = Path.Combine(folder, "played.raw");
        // Override, so that a driver named in the environment (the test run asks for "dummy") does not win.
        SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, "disk", SDL.SDL_HintPriority.SDL_HINT_OVERRIDE);
        SDL_SetHint("SDL_AUDIO_DISK_OUTPUT_FILE", written);
        SDL_SetHint("SDL_AUDIO_DISK_TIMESCALE", "0.1");
        var engine = Runtime.Start(new EngineOptions { DataFolder = Path.Combine(folder, "data"), Clock = new ManualClock() });
        try
        {
            var device = SdlAudioDevice.TryOpen();
            Assert.NotNull(device);
            Assert.Equal("disk", device.Name);
            var mixer = AudioMixer.Install(engine, device);
            var level = new float[48_000];
            Array.Fill(level, 0.5f);
            var source = new SceneObject("sound").AddComponent<AudioSource>(s => s.Clip = AudioClip.Create("level", level, 1, 48_000));
            Assert.True(source.IsPlaying);
            // The device starts with silence of its own; what was mixed reaches the file a little after it is mixed.
            for (var tries = 0; tries < 200 && (mixer.FramesMixed < 9600 || !Played(written).Any(IsLevel)); tries++)
                Thread.Sleep(50);
            Assert.True(mixer.FramesMixed >= 9600, "the device pulls the mixer on its own");
        }
        finally
        {
            engine.Dispose();
        }
        var samples = Played(written);
        Assert.Contains(samples, IsLevel);
        Assert.DoesNotContain(samples, s => Math.Abs(s) > 0.5001f);
    }

    static bool IsLevel(float sample) => Math.Abs(sample - 0.5f) < 1e-4;

    static float[] Played(string file)
    {
        if (!File.Exists(file))
            return [];
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    [Fact]
    public void The_dummy_driver_opens_no_device_so_the_clock_keeps_time()
    {
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        Assert.Null(SdlAudioDevice.TryOpen());
    }
}
