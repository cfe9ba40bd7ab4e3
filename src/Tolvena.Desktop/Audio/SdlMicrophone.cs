/*
 * Records sound from the default device and passes it to one listener as arrays of floats. Start
 * opens a stream whose callback, Received, runs on SDL's thread and finds its way back to this
 * object through a GCHandle. Stop takes the stream down before the handle and listener, while the
 * audio subsystem stays up until Dispose, so listing devices and recording again can share it.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tolvena.Engine;
using Tolvena.Platform;
using static SDL.SDL3;

namespace Tolvena.Desktop.Audio;

/// <summary>
/// The default recording device through an SDL audio stream of 32-bit floats; SDL's thread hands each block it
/// converted to the listener. Without a device, or with the dummy driver, nothing is opened and the log says so.
/// </summary>
public sealed unsafe class SdlMicrophone : IMicrophone, IDisposable
{
    SDL.SDL_AudioStream* stream;
    /// <summary>
    /// Keeps this object reachable from native code; allocated in Start, freed when opening fails
    /// or in Stop.
    /// </summary>
    GCHandle self;
    Action<float[]>? listener;
    float[] block = new float[4096];
    /// <summary>
    /// True while this object holds its own SDL audio initialisation, which Dispose gives back
    /// once.
    /// </summary>
    bool subsystem;

    public IReadOnlyList<string> Devices
    {
        get
        {
            // Listing needs the subsystem too, and leaves it running for a later Start.
            if (!Open())
                return [];
            var names = new List<string>();
            using var devices = SDL_GetAudioRecordingDevices();
            if (devices is null)
                return names;
            for (var i = 0; i < devices.Count; i++)
                names.Add(SDL_GetAudioDeviceName(devices[i]) ?? $"device {i + 1}");
            return names;
        }
    }

    public bool IsRecording => stream is not null;

    public bool Start(int sampleRate, int channels, Action<float[]> samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // A second Start replaces the running recording, which stays ended even if the new one
        // fails.
        Stop();
        if (!Open())
            return false;
        if (SDL_GetCurrentAudioDriver() == "dummy")
        {
            Log.Info("The dummy sound driver has no microphone: video is recorded without sound");
            return false;
        }
        var wanted = new SDL.SDL_AudioSpec { format = SDL.SDL_AudioFormat.SDL_AUDIO_F32LE, channels = channels, freq = sampleRate };
        // Listener and handle must be in place before the stream is resumed, as the callback needs
        // both.
        listener = samples;
        self = GCHandle.Alloc(this);
        stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_RECORDING, &wanted, &Received, GCHandle.ToIntPtr(self));
        if (stream is null)
        {
            Log.Info($"No microphone could be opened ({SDL_GetError()}): video is recorded without sound");
            self.Free();
            listener = null;
            return false;
        }
        SDL_ResumeAudioStreamDevice(stream);
        return true;
    }

    public void Stop()
    {
        if (stream is null)
            return;
        // Destroying the stream waits for a running callback, so none reaches a freed handle.
        SDL_DestroyAudioStream(stream);
        stream = null;
        if (self.IsAllocated)
            self.Free();
        listener = null;
    }

    public void Dispose()
    {
        Stop();
        if (subsystem)
            SDL_QuitSubSystem(SDL.SDL_InitFlags.SDL_INIT_AUDIO);
        subsystem = false;
    }

    bool Open()
    {
        if (subsystem)
            return true;
        if (!SDL_InitSubSystem(SDL.SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Info($"No sound system ({SDL_GetError()}): video is recorded without sound");
            return false;
        }
        return subsystem = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Received(IntPtr user, SDL.SDL_AudioStream* stream, int additional, int total)
    {
        if (user == IntPtr.Zero || GCHandle.FromIntPtr(user).Target is not SdlMicrophone microphone || microphone.listener is not { } listener)
            return;
        // SDL counts in bytes: 4096 bytes are 1024 floats.
        var floats = additional / sizeof(float);
        if (floats <= 0)
            return;
        if (microphone.block.Length < floats)
            microphone.block = new float[floats];
        int got;
        fixed (float* data = microphone.block)
            got = SDL_GetAudioStreamData(stream, (IntPtr)data, floats * sizeof(float));
        if (got <= 0)
            return;
        // No exception may cross into native code, so a failing listener costs one block and a log
        // entry.
        try
        {
            // The listener gets its own copy, because the next callback overwrites block.
            listener(microphone.block.AsSpan(0, got / sizeof(float)).ToArray());
        }
        catch (Exception e)
        {
            Log.Exception(e, "Taking microphone sound failed");
        }
    }
}
