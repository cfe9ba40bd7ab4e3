using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Audio;

namespace Tolvena.App.Experiences;

/// <summary>
/// A sound, played through the audio visualiser's source while the experience shows, optionally as a 3D sound that
/// fades in a straight line between its minimum and maximum distance. The visualiser's sphere moves with it.
/// </summary>
public sealed class ARAudioController : AbstractARSceneObject
{
    [NotStored] public ARAudioItem arAudioItem = null!;
    [NotStored] public Transform audioTransform = null!;
    [NotStored] public AudioSource source = null!;

    AudioClip? ownClip;

    public override void Create3D(FileDownloader downloader)
    {
        PrepareRoot("ARAudioController");
        var visualizer = (ApplicationController.Instance?.ARSceneAudioVisualizer ?? AudioVisualizerTemplate.Template).Instantiate();
        var settings = arAudioItem.Visualization;
        visualizer.Enabled = settings.Enabled;
        audioTransform = visualizer.Transform;
        audioTransform.SetParent(root.Transform, false);
        audioTransform.LocalPosition = Vector3.Zero;
        audioTransform.LocalRotation = Quaternion.Identity;
        audioTransform.LocalScale = Vector3.One;
        visualizer.SceneObject.Name = "Audio";
        source = visualizer.audioSource ?? visualizer.SceneObject.AddComponent<AudioSource>();

        source.PlayOnAwake = true;
        source.Clip = downloader.GetAudioClip() as AudioClip ?? (ownClip = AudioClip.Load(downloader.GetBytes() ?? [], Path.GetFileName(downloader.FilePath)));
        WatchDecoding(source.Clip);
        source.Volume = arAudioItem.Volume ?? 1;
        var distance = arAudioItem.Distance;
        if (distance.Enabled3D)
        {
            source.SpatialBlend = 1;
            source.ReverbZoneMix = 1;
            source.RolloffMode = AudioRolloffMode.Linear;
            source.MinDistance = distance.Min ?? source.MinDistance;
            source.MaxDistance = distance.Max ?? source.MaxDistance;
        }

        visualizer.HighColor = settings.HigherColor.RGB;
        visualizer.LowColor = settings.LowColor.RGB;
        visualizer.RotationSpeed = settings.RotationSpeed;
        visualizer.NoiseSpeed = settings.NoiseSpeed;
        visualizer.OffsetPower = settings.OffsetPower;
        visualizer.visualizerType = (AudioVisualizer.VisualizerType)settings.Type;
        visualizer.SetValuesToShader();

        AddSelectableCollider(audioTransform);
        var item = ARSceneItem.Transform;
        root.Transform.LocalPosition = item.Position * 0.25f;
        var m = MathF.Max(item.Scale.X, MathF.Max(item.Scale.Y, item.Scale.Z));
        root.Transform.LocalScale = new Vector3(m);
        ReadyToShow = true;
    }

    /// <summary>A sound decodes as it plays: one that turns out not to decode is said, and the rest of the experience plays on.</summary>
    async void WatchDecoding(AudioClip clip)
    {
        try
        {
            await clip.WhenLoaded;
        }
        catch (InvalidDataException e)
        {
            // A file cut short plays what came before the damage: only one with nothing to play is said.
            if (this.Exists() && clip.Samples == 0)
                ReportUnplayable($"the sound cannot be played: {e.Message}");
        }
    }

    public override void Display()
    {
        SceneObject.SetActive(true);
        source.OrNone()?.Play();
    }

    public override void Hide()
    {
        SceneObject.SetActive(false);
        source.OrNone()?.Stop();
    }

    protected override void OnDestroyed() => ownClip?.Dispose();
}

public sealed partial class ARAudioItem
{
    public override AbstractARSceneObject? Create()
    {
        type = FileDownloader.FileType.Audio;
        var controller = NewObject<ARAudioController>();
        controller.arAudioItem = this;
        return controller;
    }
}
