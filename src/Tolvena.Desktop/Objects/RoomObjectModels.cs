using System.Numerics;
using SkiaSharp;
using Tolvena.Desktop.AR;
using Tolvena.Engine.Rendering;
using static Tolvena.Desktop.Objects.RoomObjects;

namespace Tolvena.Desktop.Objects;

/// <summary>
/// How the room's tracked things look: a printed tea tin, a patterned tea box and a cairn of smooth stones on a
/// plinth. About 1,200 triangles in all (the stones most), lit by the room's baked light like the rest of it.
/// </summary>
internal sealed class RoomObjectModels : IDisposable
{
    readonly Texture2D label = RoomTextures.Paint(512, 256, PaintTinLabel);
    readonly Texture2D print = RoomTextures.Paint(256, 256, PaintBoxPrint);

    /// <summary>Hands each piece to the room, which draws it.</summary>
    public void Build(Action<string, RoomMeshBuilder, Texture> add, Texture white)
    {
        var tin = new RoomMeshBuilder();
        tin.Tube(TinBase, 0, TinRadius, TinHeight, TinRadius, 28);
        add("Tea tin", tin, label);
        var lid = new RoomMeshBuilder { Tint = new Vector3(0.78f, 0.72f, 0.55f) };
        lid.Tube(TinBase, TinHeight, TinRadius + 0.002f, TinHeight + 0.012f, TinRadius + 0.002f, 28);
        lid.Tube(TinBase, TinHeight + 0.012f, TinRadius + 0.002f, TinHeight + 0.014f, 0, 28);
        add("Tea tin lid", lid, white);

        var box = new RoomMeshBuilder();
        box.Box(BoxBase - new Vector3(BoxHalf.X, 0, BoxHalf.Z), BoxBase + new Vector3(BoxHalf.X, BoxHalf.Y * 2, BoxHalf.Z), 1 / (BoxHalf.X * 2));
        add("Tea box", box, print);

        var cairn = new RoomMeshBuilder { Tint = new Vector3(0.42f, 0.4f, 0.38f) };
        cairn.Box(SculptureBase - new Vector3(0.09f, 0, 0.09f), SculptureBase + new Vector3(0.09f, 0.03f, 0.09f));
        (float Y, float Radius, Vector3 Tint)[] stones =
        [
            (0.07f, 0.08f, new(0.62f, 0.6f, 0.57f)),
            (0.14f, 0.065f, new(0.78f, 0.74f, 0.68f)),
            (0.195f, 0.05f, new(0.55f, 0.56f, 0.58f)),
            (0.235f, 0.035f, new(0.86f, 0.82f, 0.76f)),
        ];
        foreach (var (y, radius, tint) in stones)
        {
            cairn.Tint = tint;
            cairn.Ball(SculptureBase + new Vector3(0, y, 0), radius, 16, new Vector3(1, 0.5f, 0.88f));
        }
        add("Stone cairn", cairn, white);
    }

    /// <summary>The tin's label, once round: a deep blue band with gold leaves and the tea's name.</summary>
    static void PaintTinLabel(SKCanvas c)
    {
        c.Clear(new SKColor(22, 52, 104));
        using var gold = new SKPaint { IsAntialias = true, Color = new SKColor(222, 184, 96) };
        c.DrawRect(0, 18, 512, 10, gold);
        c.DrawRect(0, 228, 512, 10, gold);
        using var leaf = new SKPaint { IsAntialias = true, Color = new SKColor(222, 184, 96, 150), Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        for (var i = 0; i < 8; i++)
        {
            var x = 32 + i * 64f;
            c.DrawOval(new SKRect(x - 14, 52, x + 14, 92), leaf);
            c.DrawLine(x, 56, x, 88, leaf);
        }
        using var font = new SKFont(SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold), 40);
        c.DrawText("TOLVENA", 128, 160, SKTextAlign.Center, font, gold);
        c.DrawText("TOLVENA", 384, 160, SKTextAlign.Center, font, gold);
        using var small = new SKFont(SKTypeface.FromFamilyName("Noto Sans"), 22);
        c.DrawText("EARL GREY", 128, 196, SKTextAlign.Center, small, gold);
        c.DrawText("EARL GREY", 384, 196, SKTextAlign.Center, small, gold);
    }

    /// <summary>The box's print, one face wide: green with a lattice of cream diamonds.</summary>
    static void PaintBoxPrint(SKCanvas c)
    {
        c.Clear(new SKColor(28, 96, 74));
        using var cream = new SKPaint { IsAntialias = true, Color = new SKColor(244, 232, 204), Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        for (var i = -4; i <= 8; i++)
        {
            c.DrawLine(i * 40, 0, i * 40 + 256, 256, cream);
            c.DrawLine(i * 40 + 256, 0, i * 40, 256, cream);
        }
        using var band = new SKPaint { IsAntialias = true, Color = new SKColor(196, 62, 52) };
        c.DrawRect(0, 96, 256, 64, band);
        using var font = new SKFont(SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold), 30);
        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(244, 232, 204) };
        c.DrawText("TEA", 128, 140, SKTextAlign.Center, font, text);
    }

    public void Dispose()
    {
        label.Dispose();
        print.Dispose();
    }
}
