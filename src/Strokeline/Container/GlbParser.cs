namespace Strokeline;

/// <summary>The reader's failures; the message is one of a few fixed texts.</summary>
public sealed class GlbError(string message) : Exception(message);

/// <summary>
/// Finds the JSON and binary chunks of a binary container: version 2 is the container of glTF 2.0,
/// version 1 the binary container of glTF 1.0. Each call opens the file, reads what it needs and closes it.
/// </summary>
public static class GlbParser
{
    public const uint kFourCC_glTF = 0x46546C67;
    public const uint kFourCC_JSON = 0x4E4F534A;
    public const uint kFourCC_BIN_ = 0x004E4942;

    /// <summary>A byte range of the file.</summary>
    public record struct Range(long start, long length);

    /// <summary>Throws the text as a <see cref="GlbError"/>.</summary>
    public static void Err(string format, params object[] args) =>
        throw new GlbError(args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>The container version, or null when the file does not start with the magic.</summary>
    public static uint? GetGlbVersion(string glbPath)
    {
        using var stream = File.OpenRead(glbPath);
        using var reader = new BinaryReader(stream);
        if (reader.ReadUInt32() != kFourCC_glTF)
            return null;
        return reader.ReadUInt32();
    }

    public static Range GetJsonChunk(string glbPath)
    {
        using var stream = File.OpenRead(glbPath);
        return GetJsonChunk(stream);
    }

    public static string GetJsonChunkAsString(string glbPath)
    {
        using var stream = File.OpenRead(glbPath);
        var range = GetJsonChunk(stream);
        stream.Position = range.start;
        var bytes = new byte[range.length];
        stream.ReadExactly(bytes);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    public static Range GetBinChunk(string glbPath)
    {
        using var stream = File.OpenRead(glbPath);
        return GetBinChunk(stream);
    }

    static (uint Version, uint Length) ReadHeader(Stream stream, BinaryReader reader)
    {
        if (reader.ReadUInt32() != kFourCC_glTF)
            Err("magic");
        var version = reader.ReadUInt32();
        if (version is not (1 or 2))
            Err("glb format version");
        var length = reader.ReadUInt32();
        if (length > stream.Length)
            Err("glb length");
        return (version, length);
    }

    internal static Range GetJsonChunk(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        var (version, length) = ReadHeader(stream, reader);
        var jsonLength = reader.ReadUInt32();
        if (jsonLength > length)
            Err("json length");
        var type = reader.ReadUInt32();
        if (version == 1 ? type != 0 : type != kFourCC_JSON)
            Err("no 'JSON' chunk");
        if (jsonLength % 4 != 0)
            Err("json length%4");
        return new Range(20, jsonLength);
    }

    internal static Range GetBinChunk(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        var (version, length) = ReadHeader(stream, reader);
        long jsonLength = reader.ReadUInt32();
        stream.Position = 20 + jsonLength;
        Range range;
        if (version == 1)
        {
            if (length - jsonLength < 20)
                Err("bin length underflow");
            range = new Range(20 + jsonLength, length - jsonLength - 20);
        }
        else
        {
            var chunkLength = reader.ReadUInt32();
            if (chunkLength % 4 != 0)
                Err("bin length%4");
            if (reader.ReadUInt32() != kFourCC_BIN_)
                Err("no 'BIN ' chunk");
            range = new Range(28 + jsonLength, chunkLength);
        }
        if (range.start + range.length > stream.Length)
            Err("bin length overflow");
        return range;
    }
}
