using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// How downloaded bytes become engine objects. The host fills these in once the renderer, the audio system and the
/// content-package loader are there; until then the downloader hands out bytes and paths only.
/// </summary>
public static class MediaDecoders
{
    sealed class Slots
    {
        public Func<byte[], object?>? Image;
        public Func<byte[], string, object?>? Audio;
        public Func<byte[], object?>? Package;
    }

    static readonly PerRun<Slots> slots = new(() => new Slots());

    /// <summary>Decodes a picture file into a texture; null or an exception means unreadable data.</summary>
    public static Func<byte[], object?>? Image
    {
        get => slots.Value.Image;
        set => slots.Value.Image = value;
    }

    /// <summary>Decodes a sound file into a clip; the second argument is the file's path or address, whose
    /// extension hints at the format. Null or an exception means unreadable data.</summary>
    public static Func<byte[], string, object?>? Audio
    {
        get => slots.Value.Audio;
        set => slots.Value.Audio = value;
    }

    /// <summary>Loads a content package from its bytes.</summary>
    public static Func<byte[], object?>? Package
    {
        get => slots.Value.Package;
        set => slots.Value.Package = value;
    }
}
