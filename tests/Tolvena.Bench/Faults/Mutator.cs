using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Tolvena.Bench.Faults;

/// <summary>
/// Damages a file as the world does: flipped bits, bytes set to edge values, lengths and counts made huge or
/// negative, cut short, pieces doubled or dropped. Text has its numbers, strings and brackets damaged instead, a
/// binary glTF has its JSON chunk damaged and its lengths kept true, and a zip has one entry damaged and is packed
/// again (so that it still opens) as often as its bytes are damaged raw. The same seed gives the same inputs.
/// </summary>
public sealed partial class Mutator(int seed)
{
    static readonly byte[] EdgeBytes = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF];
    static readonly int[] EdgeInts = [0, -1, 1, int.MaxValue, int.MinValue, 0x10000, 0x7FFF_FFF0, 65535];
    static readonly string[] EdgeNumbers = ["-1", "0", "1e308", "-1e308", "4294967296", "99999999999", "2147483647", "1.5", "NaN", "\"7\"", "null", "[]", "{}"];
    static readonly string[] EdgeStrings = ["", "../../../etc/passwd", "file:///etc/passwd", "http://127.0.0.1:1/x", "\u0000", "%00", "data:,x", "a\"b", new string('x', 5000)];

    readonly Random random = new(seed);

    public byte[] Bytes(byte[] seedBytes)
    {
        var data = new List<byte>(seedBytes);
        var edits = 1 + random.Next(4);
        for (var i = 0; i < edits && data.Count > 0; i++)
        {
            var at = random.Next(data.Count);
            switch (random.Next(7))
            {
                case 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    data[at] = EdgeBytes[random.Next(EdgeBytes.Length)];
                    break;
                case 2:
                    var value = BitConverter.GetBytes(EdgeInts[random.Next(EdgeInts.Length)]);
                    for (var k = 0; k < 4 && at + k < data.Count; k++)
                        data[at + k] = value[k];
                    break;
                case 3:
                    data.RemoveRange(at, data.Count - at);
                    break;
                case 4:
                    var length = Math.Min(1 + random.Next(64), data.Count - at);
                    data.InsertRange(random.Next(data.Count), data.GetRange(at, length));
                    break;
                case 5:
                    data.RemoveRange(at, Math.Min(1 + random.Next(64), data.Count - at));
                    break;
                default:
                    var noise = new byte[1 + random.Next(16)];
                    random.NextBytes(noise);
                    data.InsertRange(at, noise);
                    break;
            }
        }
        return [.. data];
    }

    public string Text(string text)
    {
        var edits = 1 + random.Next(3);
        for (var i = 0; i < edits; i++)
        {
            switch (random.Next(5))
            {
                case 0:
                    text = ReplaceOne(text, NumberPattern(), () => EdgeNumbers[random.Next(EdgeNumbers.Length)]);
                    break;
                case 1:
                    text = ReplaceOne(text, StringPattern(), () => "\"" + EdgeStrings[random.Next(EdgeStrings.Length)].Replace("\"", "\\\"", StringComparison.Ordinal) + "\"");
                    break;
                case 2:
                    text = ReplaceOne(text, BracketPattern(), () => random.Next(2) == 0 ? "" : "[[[[[[[[");
                    break;
                case 3:
                    // A whole value dropped: the key stays and its value goes, or the key too.
                    text = ReplaceOne(text, MemberPattern(), () => random.Next(2) == 0 ? "" : "\"x\":");
                    break;
                default:
                    text = Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(text)));
                    break;
            }
        }
        return text;
    }

    /// <summary>A binary glTF: its JSON chunk damaged as text with every length made true again, or its bytes raw.</summary>
    public byte[] Glb(byte[] glb)
    {
        if (random.Next(2) == 0 || glb.Length < 20)
            return Bytes(glb);
        var jsonLength = BitConverter.ToInt32(glb, 12);
        if (jsonLength <= 0 || 20 + jsonLength > glb.Length)
            return Bytes(glb);
        var json = Encoding.UTF8.GetBytes(Text(Encoding.UTF8.GetString(glb, 20, jsonLength)));
        var padded = (json.Length + 3) & ~3;
        var rest = glb.AsSpan(20 + jsonLength);
        var output = new byte[20 + padded + rest.Length];
        glb.AsSpan(0, 12).CopyTo(output);
        BitConverter.GetBytes(output.Length).CopyTo(output, 8);
        BitConverter.GetBytes(padded).CopyTo(output, 12);
        BitConverter.GetBytes(0x4E4F534A).CopyTo(output, 16);
        json.CopyTo(output, 20);
        output.AsSpan(20 + json.Length, padded - json.Length).Fill((byte)' ');
        rest.CopyTo(output.AsSpan(20 + padded));
        return output;
    }

    /// <summary>A zip: one entry damaged (as text when it is JSON or XML, as glTF or bytes otherwise) and packed again, or the archive's bytes raw.</summary>
    public byte[] Zip(byte[] zip)
    {
        if (random.Next(2) == 0)
            return Bytes(zip);
        var entries = new List<(string Name, byte[] Data)>();
        using (var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read))
        {
            foreach (var entry in archive.Entries)
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                entries.Add((entry.FullName, copy.ToArray()));
            }
        }
        if (entries.Count == 0)
            return Bytes(zip);
        var chosen = random.Next(entries.Count);
        var (name, data) = entries[chosen];
        entries[chosen] = (name, Path.GetExtension(name).ToLowerInvariant() switch
        {
            ".json" or ".xml" or ".gltf" => Encoding.UTF8.GetBytes(Text(Encoding.UTF8.GetString(data))),
            ".glb" => Glb(data),
            _ => Bytes(data),
        });
        // Now and then a hostile name joins: an entry that climbs out of the archive.
        if (random.Next(10) == 0)
            entries.Add(("../" + name, data));
        using var output = new MemoryStream();
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entryName, entryData) in entries)
            {
                using var stream = archive.CreateEntry(entryName, CompressionLevel.Fastest).Open();
                stream.Write(entryData);
            }
        }
        return output.ToArray();
    }

    string ReplaceOne(string text, Regex pattern, Func<string> replacement)
    {
        var matches = pattern.Matches(text);
        if (matches.Count == 0)
            return text;
        var match = matches[random.Next(matches.Count)];
        return string.Concat(text.AsSpan(0, match.Index), replacement(), text.AsSpan(match.Index + match.Length));
    }

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberPattern();

    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex StringPattern();

    [GeneratedRegex(@"[\[\]{}]")]
    private static partial Regex BracketPattern();

    [GeneratedRegex("\"[A-Za-z_]+\"\\s*:\\s*(\"(?:[^\"\\\\]|\\\\.)*\"|-?[\\d.eE+-]+|true|false|null)")]
    private static partial Regex MemberPattern();
}
