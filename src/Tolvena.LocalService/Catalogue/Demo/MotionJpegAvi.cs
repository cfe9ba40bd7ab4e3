/*
 * Turns a sequence of bitmaps into a complete AVI file held in memory. Write first encodes every
 * frame as JPEG, because the headers at the front need the frame count and the largest frame size,
 * and then writes headers, frames and index in order. Sizes are not known when a block starts, so
 * Begin and Chunk leave a zero that End and Chunk later overwrite by seeking back. Lists must be
 * ended innermost first.
 */
using System.Text;
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// Writes pictures as a silent motion-JPEG AVI file: one video stream, every frame a key frame, with the index at the
/// end. Any video player reads it, and making it needs nothing but Skia.
/// </summary>
internal static class MotionJpegAvi
{
    /// <summary>
    /// Takes ownership of the frames and disposes each one after encoding, so callers must not use
    /// them again. The sequence is read once, which lets a lazy source draw one picture at a time.
    /// The frame rate must not be zero, and width and height are written as given, without a check
    /// against the bitmaps.
    /// </summary>
    public static byte[] Write(int width, int height, int framesPerSecond, IEnumerable<SKBitmap> frames, int quality = 85)
    {
        var jpegs = new List<byte[]>();
        foreach (var frame in frames)
        {
            using (frame)
            using (var image = SKImage.FromBitmap(frame))
            using (var data = image.Encode(SKEncodedImageFormat.Jpeg, quality))
                jpegs.Add(data.ToArray());
        }
        // Max throws on an empty list, so no frames gives 0.
        var largest = jpegs.Count == 0 ? 0 : jpegs.Max(j => j.Length);

        using var memory = new MemoryStream();
        var w = new BinaryWriter(memory, Encoding.ASCII);
        var riff = Begin(w, "RIFF", "AVI ");
        var hdrl = Begin(w, "LIST", "hdrl");
        Chunk(w, "avih", () =>
        {
            // Whole microseconds per frame, so 30 frames a second becomes 33333. The stream header
            // below keeps the exact rate as 30 over 1.
            w.Write(1_000_000 / framesPerSecond);
            w.Write(largest * framesPerSecond);
            w.Write(0);
            w.Write(0x10); // has an index
            w.Write(jpegs.Count);
            w.Write(0);
            w.Write(1);
            w.Write(largest);
            w.Write(width);
            w.Write(height);
            w.Write(new byte[16]);
        });
        var strl = Begin(w, "LIST", "strl");
        Chunk(w, "strh", () =>
        {
            w.Write(Encoding.ASCII.GetBytes("vidsMJPG"));
            w.Write(0);
            w.Write((short)0);
            w.Write((short)0);
            w.Write(0);
            w.Write(1);
            w.Write(framesPerSecond);
            w.Write(0);
            w.Write(jpegs.Count);
            w.Write(largest);
            w.Write(-1);
            w.Write(0);
            w.Write((short)0);
            w.Write((short)0);
            w.Write((short)width);
            w.Write((short)height);
        });
        Chunk(w, "strf", () =>
        {
            w.Write(40);
            w.Write(width);
            w.Write(height);
            w.Write((short)1);
            w.Write((short)24);
            w.Write(Encoding.ASCII.GetBytes("MJPG"));
            w.Write(width * height * 3);
            w.Write(0);
            w.Write(0);
            w.Write(0);
            w.Write(0);
        });
        End(w, strl);
        End(w, hdrl);

        var movi = Begin(w, "LIST", "movi");
        // Index offsets count from the letters "movi", which follow the four-byte size field. The
        // first frame is thus at 4; if it has 1001 bytes, its chunk takes 8 + 1001 + 1 and the
        // next lies at 1014.
        var moviStart = movi + 4;
        var index = new List<(int Offset, int Size)>();
        foreach (var jpeg in jpegs)
        {
            index.Add(((int)(memory.Position - moviStart), jpeg.Length));
            Chunk(w, "00dc", () => w.Write(jpeg));
        }
        End(w, movi);
        Chunk(w, "idx1", () =>
        {
            foreach (var (offset, size) in index)
            {
                w.Write(Encoding.ASCII.GetBytes("00dc"));
                w.Write(0x10); // a key frame
                w.Write(offset);
                w.Write(size);
            }
        });
        // Closed after the index, so the outer size covers it too.
        End(w, riff);
        w.Flush();
        return memory.ToArray();
    }

    // A list's size field follows its four letters; the returned position is where that field lies.
    static long Begin(BinaryWriter w, string id, string kind)
    {
        w.Write(Encoding.ASCII.GetBytes(id));
        var at = w.BaseStream.Position;
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes(kind));
        return at;
    }

    static void End(BinaryWriter w, long sizeAt)
    {
        var end = w.BaseStream.Position;
        w.BaseStream.Position = sizeAt;
        // The size leaves out its own four bytes but includes the kind letters, so an empty list
        // has size 4.
        w.Write((int)(end - sizeAt - 4));
        w.BaseStream.Position = end;
    }

    /// <summary>A chunk of its four letters, its size and its data, padded to an even length.</summary>
    static void Chunk(BinaryWriter w, string id, Action body)
    {
        w.Write(Encoding.ASCII.GetBytes(id));
        var at = w.BaseStream.Position;
        w.Write(0);
        body();
        var end = w.BaseStream.Position;
        w.BaseStream.Position = at;
        w.Write((int)(end - at - 4));
        w.BaseStream.Position = end;
        // The pad byte comes after the size is written, so the chunk's size stays odd while the
        // enclosing list counts the extra byte.
        if ((end - at - 4) % 2 == 1)
            w.Write((byte)0);
    }
}
