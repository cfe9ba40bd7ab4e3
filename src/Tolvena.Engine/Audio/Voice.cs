namespace Tolvena.Engine.Audio;

/// <summary>One clip playing: its position and the gains it is mixed with. Guarded by the mixer's lock.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;

    /// <summary>Position in the clip's frames.</summary>
    public double Position;

    /// <summary>Output frames still to wait before it sounds.</summary>
    public long Delay;

    public bool Active;
    public bool Loop;
    public float Pitch = 1;
    public float Left;
    public float Right;

    /// <summary>Scale of a one-shot against its source's volume.</summary>
    public float Scale = 1;

    public void Reset(AudioClip? clip)
    {
        Clip = clip;
        Position = 0;
        Delay = 0;
        Active = false;
    }
}

/// <summary>What the mixer holds for one audio source: its clip, its one-shots and its recent output.</summary>
internal sealed class Playback(AudioSource owner)
{
    public readonly AudioSource Owner = owner;
    public readonly Voice Main = new();
    public readonly List<Voice> OneShots = [];
    public readonly Spectrum Spectrum = new();
    public readonly OutputHistory History = new();
    public bool Paused;
    public bool Listed;

    /// <summary>A stream the source plays besides its clip (a video's sound), or none.</summary>
    public SoundFeed? Feed;
}
