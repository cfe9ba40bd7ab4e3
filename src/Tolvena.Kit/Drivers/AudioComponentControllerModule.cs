/*
 * Content drives one stored audio source through these methods. Each operation has a plain
 * overload that does the work; the reference and holder overloads read their argument at call time
 * through Argument and hand it on. Property changes pass through Set, which skips them when the
 * source is unset or destroyed. A target must therefore be chosen, in stored data or by
 * SetTargetObjectWithAudioSource, before a call has any effect.
 */
using Tolvena.Engine.Audio;

namespace Tolvena.Kit;

/// <summary>Drives an audio source of the content: play, pause, stop, loop, mute, volume, position, pitch and range.</summary>
public class AudioComponentControllerModule : TolvenaModule
{
    /// <summary>Delays are counted in whole samples of this clock.</summary>
    const int DelayClockRate = 44_100;

    [Stored] AudioSource? targetAudioSource;

    /// <summary>
    /// Turns a destroyed source into null, so the null tests in the other methods cover both cases.
    /// </summary>
    AudioSource? Source => targetAudioSource.OrNone();

    /// <summary>
    /// Replaces the target even when nothing is found: a null reference, or an object without an
    /// audio source, leaves none.
    /// </summary>
    public void SetTargetObjectWithAudioSource(SceneObjectReference reference) => targetAudioSource = reference?.GetValue?.GetComponent<AudioSource>().OrNone();

    public void SetTargetObjectWithAudioSource(ModuleValueHolder holder) => targetAudioSource = holder.OrNone()?.GetSceneObject.OrNone()?.GetComponent<AudioSource>().OrNone();

    public void SetEnabled(bool enabled)
    {
        if (Source is { } source)
            source.Enabled = enabled;
    }

    public void PlayAudio() => Source?.Play();

    /// <summary>Plays after the delay, cut to whole samples; a negative delay plays now.</summary>
    public void PlayAudio(float delay)
    {
        if (Source is not { } source)
            return;
        // Worked in double, then cut down: 0.5 seconds is 22050 samples and stays 0.5, while
        // 0.00001 seconds is 0.441 of a sample and becomes 0. A negative delay is raised to 0
        // first.
        var samples = Math.Floor(Math.Max(0, (double)delay) * DelayClockRate);
        source.PlayDelayed((float)(samples / DelayClockRate));
    }

    /// <summary>
    /// The method group binds to the float overload because the reference's value type is float.
    /// </summary>
    public void PlayAudio(FloatReference reference) => Argument.Use(reference, PlayAudio);

    public void PlayAudio(ModuleValueHolder holder) => Argument.Use(holder, h => PlayAudio(h.GetFloat));

    public void StopAudio() => Source?.Stop();

    public void PauseAudio() => Source?.Pause();

    public void LoopAudio(bool loop) => Set(s => s.Loop = loop);

    public void LoopAudio(BooleanReference reference) => Argument.Use(reference, LoopAudio);

    public void LoopAudio(ModuleValueHolder holder) => Argument.Use(holder, h => LoopAudio(h.GetBoolean));

    public void MuteAudio(bool mute) => Set(s => s.Mute = mute);

    public void MuteAudio(BooleanReference reference) => Argument.Use(reference, MuteAudio);

    public void MuteAudio(ModuleValueHolder holder) => Argument.Use(holder, h => MuteAudio(h.GetBoolean));

    /// <summary>0 (silent) to 1 (as recorded).</summary>
    public void SetAudioVolume(float volume) => Set(s => s.Volume = Math.Clamp(volume, 0, 1));

    public void SetAudioVolume(FloatReference reference) => Argument.Use(reference, SetAudioVolume);

    /// <summary>
    /// A holder that does not override GetFloat answers 0, which silences the source; only a
    /// missing holder leaves the volume alone.
    /// </summary>
    public void SetAudioVolume(ModuleValueHolder holder) => Argument.Use(holder, h => SetAudioVolume(h.GetFloat));

    /// <summary>The playback position, in seconds.</summary>
    public void SetAudioTime(float seconds) => Set(s => s.Time = seconds);

    public void SetAudioTime(FloatReference reference) => Argument.Use(reference, SetAudioTime);

    public void SetAudioTime(ModuleValueHolder holder) => Argument.Use(holder, h => SetAudioTime(h.GetFloat));

    /// <summary>
    /// Handed to the source as given; of the values set here, only volume is clamped.
    /// </summary>
    public void SetAudioPitch(float pitch) => Set(s => s.Pitch = pitch);

    public void SetAudioPitch(FloatReference reference) => Argument.Use(reference, SetAudioPitch);

    public void SetAudioPitch(ModuleValueHolder holder) => Argument.Use(holder, h => SetAudioPitch(h.GetFloat));

    /// <summary>The distance in world units beyond which a 3D source is heard no fainter.</summary>
    public void SetAudioMaxDistance(float distance) => Set(s => s.MaxDistance = distance);

    public void SetAudioMaxDistance(FloatReference reference) => Argument.Use(reference, SetAudioMaxDistance);

    public void SetAudioMaxDistance(ModuleValueHolder holder) => Argument.Use(holder, h => SetAudioMaxDistance(h.GetFloat));

    /// <summary>
    /// The lambda runs at once and receives a source already checked, so callers need no test of
    /// their own.
    /// </summary>
    void Set(Action<AudioSource> change)
    {
        if (Source is { } source)
            change(source);
    }
}
