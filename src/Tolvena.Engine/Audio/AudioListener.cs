namespace Tolvena.Engine.Audio;

/// <summary>
/// The ears of the scene, on the camera: sources are heard by distance and direction from the listener that was
/// enabled last. The global volume and pause belong to the listener.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static readonly PerRun<List<AudioListener>> listening = new(() => []);

    /// <summary>The listener sources are heard by, or none.</summary>
    public static AudioListener? Active
    {
        get
        {
            var all = listening.Value;
            return all.Count == 0 ? null : all[^1];
        }
    }

    /// <summary>Volume of everything heard, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioMixer.Current.MasterVolume;
        set
        {
            var mixer = AudioMixer.Current;
            lock (mixer.Gate)
                mixer.MasterVolume = Math.Clamp(value, 0, 1);
        }
    }

    /// <summary>While true every source holds where it is and nothing is heard.</summary>
    public static bool Pause
    {
        get => AudioMixer.Current.Paused;
        set
        {
            var mixer = AudioMixer.Current;
            lock (mixer.Gate)
                mixer.Paused = value;
        }
    }

    protected override void OnEnabled()
    {
        var all = listening.Value;
        all.Remove(this);
        all.Add(this);
    }

    protected override void OnDisabled() => listening.Value.Remove(this);
}
