using Tolvena.Engine;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Models;

namespace Tolvena.App.Experiences;

/// <summary>
/// The avatar loading service. An avatar is a rigged glTF 2.0 model on this device, named by a "file:///" address,
/// with its metadata JSON beside it (the same name ending in ".json"). <see cref="Load"/> reads and decodes both on a
/// worker thread; <see cref="LoadedAvatar.Instantiate"/> builds the avatar under a parent on the main thread, and
/// <see cref="SetUpAnimator"/> gives it a state machine of its own clips.
/// </summary>
public static class AvatarLoader
{
    /// <summary>Reads the avatar at a local file address and the metadata beside it.</summary>
    /// <exception cref="ArgumentException">The address is not a local file address.</exception>
    /// <exception cref="FileNotFoundException">There is no model at the address.</exception>
    /// <exception cref="FormatException">The metadata is not a JSON object.</exception>
    /// <exception cref="GltfException">The model cannot be read.</exception>
    public static Task<LoadedAvatar> Load(string address) => Task.Run(async () =>
    {
        var path = LocalPath(address);
        var bytes = await File.ReadAllBytesAsync(path);
        var metadataPath = MetadataPathOf(path);
        var metadata = File.Exists(metadataPath) ? AvatarMetadata.Parse(await File.ReadAllTextAsync(metadataPath)) : new AvatarMetadata();
        var model = await GltfModel.Load(bytes);
        return new LoadedAvatar(model, metadata);
    });

    /// <summary>Where the metadata of the model at that path lies: its ".glb" becomes ".json"; any other name gains ".json".</summary>
    public static string MetadataPathOf(string modelPath) =>
        modelPath.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) ? modelPath[..^4] + ".json" : modelPath + ".json";

    static string LocalPath(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsFile)
            throw new ArgumentException($"An avatar is loaded from a file on this device, not from \"{address}\"", nameof(address));
        return uri.LocalPath;
    }

    /// <summary>
    /// Gives the avatar an <see cref="Animator"/> on its root, driven by the avatar's own clips and the state machine
    /// its metadata's outfit asks for; the clip player that the model brought stops. Root motion follows the clips'
    /// top-level position track; switching it on is the caller's choice.
    /// </summary>
    public static Animator SetUpAnimator(SceneObject avatar, AvatarMetadata metadata, AnimatorController masculine, AnimatorController feminine)
    {
        var clips = new List<AnimationClip>();
        if (avatar.GetComponent<Tolvena.Engine.Animation.Animation>() is { } player)
        {
            clips.AddRange(player.States.Select(s => s.Clip));
            player.Stop();
            player.Enabled = false;
            EngineObject.Destroy(player);
        }
        var animator = avatar.GetComponent<Animator>() ?? avatar.AddComponent<Animator>();
        animator.RootMotionPath = clips.SelectMany(c => c.Tracks)
            .FirstOrDefault(t => t.Property == AnimatedProperty.LocalPosition && !t.Path.Contains('/'))?.Path ?? "";
        var template = metadata.OutfitGender == OutfitGender.Masculine ? masculine : feminine;
        animator.Controller = AvatarStateMachines.Bind(template, clips);
        return animator;
    }
}

/// <summary>An avatar read from its files, ready to be built on the main thread.</summary>
public sealed class LoadedAvatar(GltfModel model, AvatarMetadata metadata) : IDisposable
{
    public GltfModel Model { get; } = model;

    public AvatarMetadata Metadata { get; } = metadata;

    /// <summary>The outfit gender its metadata gives.</summary>
    public OutfitGender OutfitGender => Metadata.OutfitGender;

    /// <summary>Builds the avatar under the parent, at identity.</summary>
    public SceneObject Instantiate(Transform parent) => Model.Instantiate(parent);

    public void Dispose() => Model.Dispose();
}
