/*
 * Lists the demo's media pieces and makes the preview and files of each. An entry in Pieces joins
 * a maker method, which paints the preview at once and returns its files as functions to be run
 * later, with a function that builds the scene round the files' addresses. The makers take their
 * pictures from MediaPictures, their sounds from Tunes and their encoding from MediaEncoder.
 * Because the files are made after the maker has returned, what those functions capture must still
 * be alive then.
 */
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The demo's moving media: an animated GIF, three videos (plain with sound, keyed by colour, half-masked), a
/// picture and a video portal, and a duet of two sounds with their visualisers. Everything is painted with Skia and
/// synthesised here; ffmpeg encodes the videos and the GIF.
/// </summary>
internal static class MediaPieces
{
    /// <summary>
    /// Sets both the number of frames and the time of each, i / Fps, so a change alters smoothness
    /// and not speed. The GIF has its own rate.
    /// </summary>
    const int Fps = 30;

    /// <summary>A portal at the item's origin, its door two units tall.</summary>
    static readonly SceneTransform Door = new(Vec.Zero, Vec.Zero, new Vec(2, 2, 2));

    /// <summary>
    /// A file name appears three times for each piece: in its list here, in the address its scene
    /// asks for, and as a key in its maker's dictionary. All three must agree. MadeLater is set on
    /// exactly the pieces whose files go through MediaEncoder.
    /// </summary>
    public static readonly DemoPiece[] Pieces =
    [
        new("sunny-loop", "media", 3_412, ["sun.gif"], SunnyLoop, folder => Scene(folder, images: [new ImageItem(Upright(0.8f, 0.8f, 2.4f), folder.Url("sun.gif"), null)]), MadeLater: true),
        new("evening-sea", "media", 8_870, ["sea.mp4"], EveningSea, folder => Scene(folder, videos:
            [Video(Upright(1.6f, 0.9f, 2.6f), folder.Url("sea.mp4"), VideoMaskRecord.None)]), MadeLater: true),
        new("floating-jellyfish", "animals", 5_204, ["jellyfish.mp4"], FloatingJellyfish, folder => Scene(folder, videos:
            [Video(Upright(1f, 1f, 3f), folder.Url("jellyfish.mp4"), new VideoMaskRecord(new ColorRecord(0, 1, 0), true, 0, 0, 0, 0, 0))]), MadeLater: true),
        new("fireflies", "media", 2_086, ["fireflies.mp4"], Fireflies, folder => Scene(folder, videos:
            [Video(Upright(2f, 1f, 2.8f), folder.Url("fireflies.mp4"), new VideoMaskRecord(new ColorRecord(0, 0, 0), true, 1, 0, 0, 0, 0))]), MadeLater: true),
        new("alpine-lake", "places", 14_530, ["lake.jpg"], AlpineLake, folder => Scene(folder, portals: [new PortalItem(Door, folder.Url("lake.jpg"), null, 0, false, false)])),
        new("aurora-night", "places", 9_117, ["aurora.mp4"], AuroraNight, folder => Scene(folder, portals: [new PortalItem(Door, folder.Url("aurora.mp4"), null, 1, false, false)]), MadeLater: true),
        new("music-box-duet", "media", 4_675, ["melody.wav", "bass.wav"], MusicBoxDuet, folder => Scene(folder, audios:
        [
            Sound(-1.6f, folder.Url("melody.wav"), 0xFF5FA2, 0x2B0A3D, 1),
            Sound(1.6f, folder.Url("bass.wav"), 0x3FD6F5, 0x0B1D3A, 0),
        ])),
    ];

    /// <summary>A flat item stood upright facing the viewer, <paramref name="w"/> by <paramref name="h"/> units, its centre at a quarter of <paramref name="y"/>.</summary>
    static SceneTransform Upright(float w, float h, float y) => new(new Vec(0, y, 0), new Vec(-90, 0, 0), new Vec(w, 1, h));

    static VideoItem Video(SceneTransform at, PlatformUrl file, VideoMaskRecord mask) =>
        new(at, file, null, PlatformUrl.Of(""), mask, false, AfterVideoEnd: 1, AfterRetrack: 1);

    /// <summary>
    /// The colours are taken as high then low, but the record below receives low first. The blobs
    /// in the duet's preview repeat the same pairs, so change them together.
    /// </summary>
    static AudioItem Sound(float x, PlatformUrl file, uint high, uint low, int type) =>
        new(new SceneTransform(new Vec(x, 2.4f, 0), Vec.Zero, new Vec(0.6f, 0.6f, 0.6f)), file, null,
            new AudioDistanceRecord(true, 1, 8),
            new AudioVisualizationRecord(true, ColorRecord.Of(low), ColorRecord.Of(high), 0.6f, 0.5f, 1, type),
            0.9f, null);

    /// <summary>
    /// A kind of item that the caller leaves out becomes an empty list, so a piece names only what
    /// it contains.
    /// </summary>
    static ModelSceneRecord Scene(DemoFolder folder, ImageItem[]? images = null, VideoItem[]? videos = null, AudioItem[]? audios = null, PortalItem[]? portals = null) =>
        new(folder.Id, videos ?? [], audios ?? [], images ?? [], [], [], portals ?? []);

    static DemoMade SunnyLoop()
    {
        // 24 frames at 12 a second make a loop of 2 s. The phase is i / 24 and stops at 23 / 24,
        // so the first frame is not shown twice in a row. The still uses phase 0.25, well clear of
        // the blink.
        const int size = 240, frames = 24;
        var still = Still(size, size, c => MediaPictures.Sun(c, size, size, 0.25f));
        return new DemoMade(Framed(still, new Backdrop(0xFFF6E0, 0xF9D98C, 0xFFFFFF)), new Dictionary<string, Func<byte[]>>
        {
            ["sun.gif"] = () => MediaEncoder.Gif(size, size, 12, frames, (c, i) => MediaPictures.Sun(c, size, size, i / (float)frames)),
        }).Owns(still);
    }

    static DemoMade EveningSea()
    {
        const int w = 640, h = 360;
        // Must remain a multiple of the 3 s that the sea takes to repeat. It gives 90 frames, and
        // the sound is made for the same length because the encoder cuts to the shorter of the
        // two.
        const float seconds = 3;
        var still = Still(w, h, c => MediaPictures.Sea(c, w, h, 1));
        return new DemoMade(Framed(still, new Backdrop(0xF3E6EF, 0xC98BA8, 0xFFFFFF)), new Dictionary<string, Func<byte[]>>
        {
            ["sea.mp4"] = () => MediaEncoder.Mp4(w, h, Fps, (int)(seconds * Fps), (c, i) => MediaPictures.Sea(c, w, h, i / (float)Fps), Tunes.Waves(seconds)),
        }).Owns(still);
    }

    static DemoMade FloatingJellyfish()
    {
        const int size = 480;
        // Two of the jellyfish's 2 s periods, so the 120 frames end where they began.
        const float seconds = 4;
        // Needed only while the preview is painted. Still runs its painter before it returns, so
        // disposing this at the end of the method comes late enough. At 0.5 s the bell is at its
        // widest.
        using var keyed = Still(size, size, c => MediaPictures.Jellyfish(c, size, size, 0.5f));
        // The preview shows it as the room will: the green keyed out, over deep water.
        var still = Still(size, size, c =>
        {
            using var sea = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [new SKColor(0x0E, 0x4D, 0x7A), new SKColor(0x06, 0x1A, 0x33)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, size, size, sea);
            using var image = KeyGreen(keyed);
            c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear));
        });
        return new DemoMade(Framed(still, new Backdrop(0xE6F1FA, 0x9CC3E0, 0xFFFFFF)), new Dictionary<string, Func<byte[]>>
        {
            ["jellyfish.mp4"] = () => MediaEncoder.Mp4(size, size, Fps, (int)(seconds * Fps), (c, i) => MediaPictures.Jellyfish(c, size, size, i / (float)Fps)),
        }).Owns(still);
    }

    static DemoMade Fireflies()
    {
        // The width must be twice the height: the picture takes the left half and the mask the
        // right, and each is then a square of 480.
        const int w = 960, h = 480;
        const float seconds = 4;
        using var both = Still(w, h, c => MediaPictures.Fireflies(c, w, h, 1));
        var still = Still(h, h, c =>
        {
            using var dusk = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(0x1B, 0x26, 0x4F), new SKColor(0x27, 0x4C, 0x43)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, h, h, dusk);
            using var image = SKImage.FromBitmap(both);
            // The source rectangle takes only the left square, so the mask stays out of the
            // preview.
            c.DrawImage(image, SKRect.Create(0, 0, h, h), SKRect.Create(0, 0, h, h), new SKSamplingOptions(SKFilterMode.Linear));
        });
        return new DemoMade(Framed(still, new Backdrop(0xE9F0E4, 0x9DB88E, 0xFFFFFF)), new Dictionary<string, Func<byte[]>>
        {
            ["fireflies.mp4"] = () => MediaEncoder.Mp4(w, h, Fps, (int)(seconds * Fps), (c, i) => MediaPictures.Fireflies(c, w, h, i / (float)Fps)),
        }).Owns(still);
    }

    static DemoMade AlpineLake()
    {
        // One bitmap serves the preview now and the JPEG later, so it must not be disposed in this
        // method; it is handed on through Owns.
        var panorama = MediaPictures.AlpineLake();
        return new DemoMade(PortalPreview(panorama, new Backdrop(0xEAF2FA, 0xA9C6E4, 0xFFFFFF)), new Dictionary<string, Func<byte[]>>
        {
            ["lake.jpg"] = () => DemoCatalogue.Jpeg(panorama),
        }).Owns(panorama);
    }

    static DemoMade AuroraNight()
    {
        const int w = 768, h = 384;
        // Lives only as long as this method and paints the single still, at 2 s into the loop.
        using var sky = new MediaPictures.AuroraSky(w, h);
        var still = Still(w, h, c => sky.Paint(c, 2));
        return new DemoMade(PortalPreview(still, new Backdrop(0x1B1540, 0x0B2545, 0x3A6E8F)), new Dictionary<string, Func<byte[]>>
        {
            ["aurora.mp4"] = () =>
            {
                // Builds a second sky because the first is disposed by the time this runs. It
                // holds for all 180 frames, so the layers are rendered once and not per frame.
                using var painter = new MediaPictures.AuroraSky(w, h);
                return MediaEncoder.Mp4(w, h, Fps, (int)(MediaPictures.AuroraSky.Loop * Fps), (c, i) => painter.Paint(c, i / (float)Fps), Tunes.NightPad(MediaPictures.AuroraSky.Loop));
            },
        }).Owns(still);
    }

    static DemoMade MusicBoxDuet()
    {
        // Painted straight at the preview's size, so it needs no frame and there is no separate
        // still to hand over.
        const int size = DemoCatalogue.PreviewSize;
        var preview = Still(size, size, c =>
        {
            new Backdrop(0x1E1033, 0x0B1D3A, 0x4B2A6E).Paint(c, size, size);
            Blob(c, size * 0.33f, size * 0.52f, size * 0.16f, 0xFF5FA2, 0x2B0A3D, 3);
            Blob(c, size * 0.68f, size * 0.48f, size * 0.14f, 0x3FD6F5, 0x0B1D3A, 7);
        });
        return new DemoMade(preview, new Dictionary<string, Func<byte[]>>
        {
            ["melody.wav"] = () => Tunes.Wav(Tunes.MusicBox()),
            ["bass.wav"] = () => Tunes.Wav(Tunes.BassLine()),
        });
    }

    /// <summary>A glowing, wobbling sphere as the visualiser draws it.</summary>
    static void Blob(SKCanvas c, float x, float y, float r, uint high, uint low, int seed)
    {
        var random = new Random(seed);
        using var builder = new SKPathBuilder();
        // Each bump has 3 to 8 whole waves round the circle, so the outline meets itself at 360
        // degrees. ToArray fixes the random values; otherwise each point of the outline would draw
        // new ones.
        var bumps = Enumerable.Range(0, 5).Select(_ => (K: 3 + random.Next(6), P: (float)random.NextDouble() * 6.28f)).ToArray();
        for (var i = 0; i <= 180; i++)
        {
            var a = i / 180f * MathF.PI * 2;
            // Five bumps of 3.5 % each keep the radius between 0.825 r and 1.175 r.
            var rr = r * (1 + bumps.Sum(b => 0.035f * MathF.Sin(a * b.K + b.P)));
            var p = new SKPoint(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
            if (i == 0)
                builder.MoveTo(p);
            else
                builder.LineTo(p);
        }
        builder.Close();
        using var path = builder.Detach();
        static SKColor Of(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);
        // The blurred shape goes beneath the filled one, so that only its soft edge shows as a
        // halo.
        using (var glow = new SKPaint { IsAntialias = true, Color = Of(high, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.25f) })
            c.DrawPath(path, glow);
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.2f, y - r * 0.3f), r * 1.3f, [Of(high), Of(low)], SKShaderTileMode.Clamp) };
        c.DrawPath(path, fill);
    }

    /// <summary>
    /// Runs the painter at once and passes the new bitmap to the caller, who is responsible for
    /// disposing it.
    /// </summary>
    static SKBitmap Still(int w, int h, Action<SKCanvas> paint)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        paint(canvas);
        return bitmap;
    }

    static SKBitmap Framed(SKBitmap picture, Backdrop backdrop) => Pictures.Framed(picture, backdrop, DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize);

    /// <summary>The picture's greens made transparent, as the keying shader does in the app.</summary>
    static SKImage KeyGreen(SKBitmap source)
    {
        // Works on a copy, so the caller's bitmap keeps its green.
        using var copy = source.Copy();
        var pixels = copy.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            // A hard threshold without soft edges: pure green (0, 255, 0) goes, while the bell's
            // pale pink (255, 227, 244) stays because of its red and blue.
            if (p.Green > 200 && p.Red < 80 && p.Blue < 80)
                pixels[i] = SKColors.Transparent;
        }
        // Pixels hands out an array apart from the bitmap, so the changes count only once it is
        // assigned back.
        copy.Pixels = pixels;
        return SKImage.FromBitmap(copy);
    }

    /// <summary>The portal as it stands: an arched door in a glowing frame, the panorama's middle seen through it.</summary>
    static SKBitmap PortalPreview(SKBitmap panorama, Backdrop backdrop)
    {
        const int size = DemoCatalogue.PreviewSize;
        return Still(size, size, c =>
        {
            backdrop.Paint(c, size, size);
            var w = size * 0.46f;
            var top = size * 0.12f;
            var bottom = size * 0.9f;
            var left = (size - w) / 2;
            using var builder = new SKPathBuilder();
            builder.MoveTo(left, bottom);
            // The walls stop half a width below the top, where a half circle of diameter w takes
            // over. Its 180 degrees start at the left and pass over the top to the right wall.
            builder.LineTo(left, top + w / 2);
            builder.ArcTo(SKRect.Create(left, top, w, w), 180, 180, false);
            builder.LineTo(left + w, bottom);
            builder.Close();
            using var arch = builder.Detach();
            using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.03f) })
                c.DrawOval(size / 2f, bottom, w * 0.7f, size * 0.03f, shadow);
            c.Save();
            c.ClipPath(arch, antialias: true);
            using (var image = SKImage.FromBitmap(panorama))
            {
                // The middle third of the panorama, around the horizon.
                var sw = panorama.Width / 3f;
                // The height that would keep the door's proportions, limited below to what the
                // panorama has. At 2048 by 1024, sw is about 683 and sh about 1158, so the whole
                // height of 1024 is used, starting at 0.
                var sh = sw * (bottom - top) / w;
                var src = SKRect.Create((panorama.Width - sw) / 2, Math.Max(0, (panorama.Height - sh) / 2), sw, Math.Min(sh, panorama.Height));
                c.DrawImage(image, src, SKRect.Create(left, top, w, bottom - top), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
            // Lifts the clip before the frame is drawn; its stroke lies half outside the arch and
            // would otherwise lose that half.
            c.Restore();
            using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.018f, Color = new SKColor(26, 117, 241) };
            c.DrawPath(arch, frame);
            // The same outline is stroked again, pale and blurred, to lay a glow over the crisp
            // blue line.
            frame.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.02f);
            frame.Color = new SKColor(120, 180, 255, 140);
            c.DrawPath(arch, frame);
        });
    }
}
