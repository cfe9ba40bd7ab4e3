using Strokeline;
using Tolvena.Engine;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// What makes painted sketches hear the app: the engine mixer's output goes into a sample buffer, which the
/// visualiser's input reads once a frame; four beat detectors (plain, a second plain one, low and high) give the
/// beats and volumes. One rig serves the whole screen and goes with it.
/// </summary>
public sealed class SketchAudio : Behaviour
{
    readonly AudioSampleBuffer buffer = new();
    AudioMixer? mixer;

    /// <summary>The output the rig listens to.</summary>
    public IAudioSampleSource Source => buffer;

    /// <summary>Builds the rig for a sketch drawn with a brush that reacts to sound, unless the screen has one.</summary>
    public static void EnsureFor(SceneObject sketch)
    {
        if (VisualizerManager.Current is not null || !Reacts(sketch))
            return;
        var rig = new SceneObject("Sketch Audio");
        rig.SetActive(false);
        var tap = rig.AddComponent<SketchAudio>();
        var input = rig.AddComponent<VisualizerAudioInput>(i => i.Source = tap.buffer);
        AudioSampleFeeder Feeder(string name, FeederFilter filter, float cutoff)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(rig.Transform, false);
            o.AddComponent<BeatDetector>();
            return o.AddComponent<AudioSampleFeeder>(f =>
            {
                f.Filter = filter;
                f.CutoffHz = cutoff;
            });
        }
        var main = Feeder("Beat", FeederFilter.None, 0);
        var alt = Feeder("Beat Alt", FeederFilter.None, 0);
        var low = Feeder("Beat Low", FeederFilter.LowPass, 150);
        var high = Feeder("Beat High", FeederFilter.HighPass, 2000);
        rig.AddComponent<VisualizerManager>(m =>
        {
            m.m_AudioInput = input;
            m.m_SampleFeeder = main;
            m.m_SampleFeederAlt = alt;
            m.m_SampleFeederLowPass = low;
            m.m_SampleFeederHighPass = high;
        });
        rig.SetActive(true);
    }

    /// <summary>Whether a material below draws with a shader that has a path for sound.</summary>
    static bool Reacts(SceneObject sketch) =>
        sketch.GetComponentsInChildren<Renderer>(includeInactive: true)
            .SelectMany(r => r.SharedMaterials)
            .Any(m => m?.Shader.Keywords.Contains(VisualizerManager.kKeyword) == true);

    protected override void OnEnabled()
    {
        mixer = AudioMixer.Current;
        mixer.OutputRead += buffer.Write;
    }

    protected override void OnDisabled()
    {
        if (mixer is not null)
            mixer.OutputRead -= buffer.Write;
        mixer = null;
    }
}
