/*
 * Defines the looks on offer and makes their files on demand. Ensure checks for a look's model and
 * preview and, if either is missing, builds the figure once, then writes it as GLB and renders the
 * JPEG from the same model. The paths derive from the look's Id, so every user who picks a look
 * shares its files.
 */
using System.Numerics;
using SkiaSharp;
using Tolvena.LocalService.Catalogue.Demo;
using static Tolvena.LocalService.Catalogue.Demo.Shapes;

namespace Tolvena.LocalService;

/// <summary>One look of the avatar creator: its colours, and where its model and preview are served.</summary>
internal sealed record AvatarLook(string Id, string Title, uint Skin, uint Hair, uint Shirt, uint Trousers, uint Shoes)
{
    /// <summary>
    /// Find compares against this exact string, so a change to its form also changes which requests
    /// match a look.
    /// </summary>
    public string ModelPath => $"{AvatarLooks.Root}/{Id}/model.glb";
    public string PreviewPath => $"{AvatarLooks.Root}/{Id}/preview.jpg";
}

/// <summary>The avatar creator's looks: low-poly figures about 1.7 m tall, generated the first time each is chosen.</summary>
internal static class AvatarLooks
{
    public const string Root = "avatars/1";

    public static readonly IReadOnlyList<AvatarLook> All =
    [
        new("harbour", "Harbour", 0xE9B99A, 0x3B2A20, 0x1A75F1, 0x2D3340, 0xF4F4F4),
        new("meadow", "Meadow", 0xC58B68, 0x1E1B18, 0x5FA052, 0x6B4F3A, 0x2A2A2A),
        new("ember", "Ember", 0xF2CDB4, 0xB5552B, 0xE8722C, 0x23324F, 0x8E5B3A),
    ];

    /// <summary>
    /// One lock for all looks: a second caller waits, then finds the files present and returns
    /// without building them again.
    /// </summary>
    static readonly object Writing = new();

    public static AvatarLook? Find(string modelPath) => All.FirstOrDefault(look => look.ModelPath == modelPath);

    /// <summary>Writes the look's model and preview unless they are there already.</summary>
    public static void Ensure(AvatarLook look, ContentFiles files)
    {
        lock (Writing)
        {
            // Both files are tested because the model is written first; a run that stopped between
            // the two writes is made good by the next call.
            if (files.Exists(look.ModelPath) && files.Exists(look.PreviewPath))
                return;
            var model = Figure(look);
            AtomicFile.Write(files.PathOf(look.ModelPath), GlbWriter.Write(model));
            using var preview = PreviewRenderer.Render(model, new Backdrop(0xF3F6FB, 0xD9E4F5, 0xFFFFFF), 512, 512, new PreviewRenderer.View(20, 8, 0.8f));
            using var image = SKImage.FromBitmap(preview);
            using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 88);
            AtomicFile.Write(files.PathOf(look.PreviewPath), jpeg.ToArray());
        }
    }

    /// <summary>
    /// Builds the figure standing on y = 0 and facing positive z, with the top of the head at 1.58
    /// + 0.125 = 1.705.
    /// </summary>
    static DemoModel Figure(AvatarLook look)
    {
        var model = new DemoModel("Avatar " + look.Title);
        var cloth = new DemoMaterial("Cloth") { Roughness = 0.9f };
        var s = model.Root(new DemoNode("Avatar")).Surface(cloth);
        Vector4 skin = Rgb(look.Skin), hair = Rgb(look.Hair), shirt = Rgb(look.Shirt), trousers = Rgb(look.Trousers), shoes = Rgb(look.Shoes);
        Vector4 eye = Rgb(0x1B1B1F);

        // The head is one sphere coloured by direction: hair where it points well up or back, skin
        // elsewhere, which leaves the face at the front free for the eyes.
        s.Sphere(new(0, 1.58f, 0), new(0.105f, 0.125f, 0.11f), 7, 12, d => d.Y > 0.35f || d.Z < -0.4f ? hair : skin);
        s.Box(new(-0.038f, 1.6f, 0.1f), new(0.02f, 0.022f, 0.01f), eye);
        s.Box(new(0.038f, 1.6f, 0.1f), new(0.02f, 0.022f, 0.01f), eye);
        s.Tube(new(0, 1.43f, 0), new(0, 1.47f, 0), 0.045f, 0.045f, 8, skin);
        s.Tube(new(0, 0.95f, 0), new(0, 1.43f, 0), 0.15f, 0.19f, 8, shirt, MathF.PI / 8);
        foreach (var side in new[] { -1f, 1f })
        {
            // The sleeve ends at the very point where the forearm below starts, so the two must be
            // moved together.
            s.Tube(new(side * 0.21f, 1.4f, 0), new(side * 0.27f, 1.12f, 0.02f), 0.05f, 0.045f, 6, shirt);
            s.Tube(new(side * 0.27f, 1.12f, 0.02f), new(side * 0.3f, 0.86f, 0.05f), 0.042f, 0.035f, 6, skin);
            s.Tube(new(side * 0.085f, 0.96f, 0), new(side * 0.1f, 0.08f, 0.01f), 0.075f, 0.055f, 6, trousers);
            // The shoe is 0.08 high and centred at 0.04, which puts its sole at y = 0; the trouser
            // leg ends at 0.08, the shoe's top.
            s.Box(new(side * 0.1f, 0.04f, 0.05f), new(0.1f, 0.08f, 0.24f), shoes);
        }
        return model;
    }
}
