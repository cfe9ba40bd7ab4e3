using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// The audio item's visual: a sphere half a unit across whose surface the visualiser moves with the sound, and the
/// audio source that plays it.
/// </summary>
public static class AudioVisualizerTemplate
{
    public static readonly Template<AudioVisualizer> Template = new("ARSceneAudioVisualizer", Build);

    static AudioVisualizer Build()
    {
        MediaShaders.Register();
        var o = new SceneObject("ARSceneAudioVisualizer");
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        var visual = new SceneObject("Visual", o.Transform);
        var mesh = SphereMesh.Build(0.5f, 96, 64, inward: false);
        visual.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        var renderer = visual.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(MediaShaders.AudioVisualizer) { Name = "Audio visualiser" });
        var visualizer = o.AddComponent<AudioVisualizer>(v =>
        {
            v.audioSource = source;
            v.targetRenderer = renderer;
            v.visualizerObject = visual;
        });
        o.AddComponent<OwnedMesh>(m => m.Mesh = mesh);
        o.SetActive(true);
        return visualizer;
    }
}

/// <summary>Releases a mesh made for one object when the object goes.</summary>
public sealed class OwnedMesh : Behaviour
{
    [NotStored] public Mesh? Mesh;

    protected override void OnDestroyed() => Mesh?.Dispose();
}
