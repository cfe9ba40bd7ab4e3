using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tolvena.Engine;
using Tolvena.Engine.Audio;
using static SDL.SDL3;

namespace Tolvena.Desktop.Audio;

/// <summary>
/// The default playback device through an SDL audio stream of stereo 32-bit floats; SDL's thread pulls the mixer
/// for every block it needs. Where there is no real device (no sound card, or the dummy driver) none is opened,
/// and the engine's clock pulls the mixer instead.
/// </summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice
{
    const int Rate = 48_000;

    readonly SDL.SDL_AudioStream* stream;
    GCHandle self;
    AudioPull? pull;
    float[] block = new float[4096];
    bool disposed;

    SdlAudioDevice(SDL.SDL_AudioStream* stream, string name)
    {
        this.stream = stream;
        Name = name;
    }

    public int SampleRate => Rate;

    public string Name { get; }

    /// <summary>Opens the default playback device, or answers none (and says why in the log).</summary>
    public static SdlAudioDevice? TryOpen()
    {
        if (!SDL_InitSubSystem(SDL.SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Info($"No sound device ({SDL_GetError()}): sound keeps time without being heard");
            return null;
        }
        var driver = SDL_GetCurrentAudioDriver() ?? "";
        if (driver == "dummy")
        {
            SDL_QuitSubSystem(SDL.SDL_InitFlags.SDL_INIT_AUDIO);
            Log.Info("The dummy sound driver is chosen: sound keeps time without being heard");
            return null;
        }
        var wanted = new SDL.SDL_AudioSpec { format = SDL.SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = Rate };
        var opened = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted, &Fill, IntPtr.Zero);
        if (opened is null)
        {
            Log.Info($"The sound device could not be opened ({SDL_GetError()}): sound keeps time without being heard");
            SDL_QuitSubSystem(SDL.SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }
        return new SdlAudioDevice(opened, driver);
    }

    public void Start(AudioPull pull)
    {
        this.pull = pull;
        self = GCHandle.Alloc(this);
        SDL_SetAudioStreamGetCallback(stream, &Fill, GCHandle.ToIntPtr(self));
        SDL_ResumeAudioStreamDevice(stream);
        Log.Info($"Sound plays through {Name} at {Rate} Hz");
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // Destroying the stream waits for a callback that is running, so nothing calls back into a freed handle.
        SDL_DestroyAudioStream(stream);
        if (self.IsAllocated)
            self.Free();
        SDL_QuitSubSystem(SDL.SDL_InitFlags.SDL_INIT_AUDIO);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(IntPtr user, SDL.SDL_AudioStream* stream, int additional, int total)
    {
        if (user == IntPtr.Zero || GCHandle.FromIntPtr(user).Target is not SdlAudioDevice device || device.pull is null)
            return;
        var floats = additional / sizeof(float);
        floats -= floats % 2;
        if (floats <= 0)
            return;
        if (device.block.Length < floats)
            device.block = new float[floats];
        var span = device.block.AsSpan(0, floats);
        try
        {
            device.pull(span);
        }
        catch (Exception e)
        {
            span.Clear();
            Log.Exception(e, "Mixing sound failed");
        }
        fixed (float* data = span)
            SDL_PutAudioStreamData(stream, (IntPtr)data, floats * sizeof(float));
    }
}
