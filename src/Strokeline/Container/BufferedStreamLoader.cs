namespace Strokeline;

/// <summary>
/// Opens files beside the model file, or a window onto the container's binary chunk. A uri that resolves
/// outside the model's folder is refused as a missing file is: a downloaded file must not reach the rest of the disk.
/// </summary>
public sealed class BufferedStreamLoader(string glbPath, string uriBase, int bufferSize) : IUriLoader
{
    readonly string glbPath = glbPath;
    readonly string uriBase = uriBase;
    readonly int bufferSize = bufferSize > 0 ? bufferSize : throw new ArgumentOutOfRangeException(nameof(bufferSize));

    public IBufferReader Load(string? uri)
    {
        Stream stream;
        if (uri is null)
        {
            var range = GlbParser.GetBinChunk(glbPath);
            stream = new SubStream(File.OpenRead(glbPath), range.start, range.length);
        }
        else
        {
            RefuseDataUri(uri);
            var path = Resolve(uri);
            try
            {
                stream = File.OpenRead(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Missing(uri, e);
            }
        }
        return new BufferedStreamReader(stream, bufferSize, stream.Length);
    }

    /// <summary>Sketches keep their data in the container or in files beside it; data addresses are not read.</summary>
    /// <exception cref="InvalidDataException">The uri is a data address.</exception>
    public static void RefuseDataUri(string uri)
    {
        if (uri.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("The sketch keeps data in a data: address, which sketches do not use; its buffers and pictures must be in the file or beside it");
    }

    static FileNotFoundException Missing(string uri, Exception? inner = null) =>
        new($"The sketch refers to the file \"{(uri.Length > 80 ? uri[..80] + "…" : uri)}\", which is not beside it", uri, inner);

    /// <summary>The full path of a uri inside the model's folder.</summary>
    /// <exception cref="FileNotFoundException">The uri names a place outside that folder.</exception>
    internal string Resolve(string uri)
    {
        var folder = Path.GetFullPath(string.IsNullOrEmpty(uriBase) ? "." : uriBase);
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(folder, uri));
        }
        catch (ArgumentException e)
        {
            throw Missing(uri, e);
        }
        var inside = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        if (!path.StartsWith(inside, StringComparison.Ordinal))
            throw Missing(uri);
        return path;
    }

    public bool CanLoadImages() => false;

    public RawImage LoadAsImage(string uri) => throw new NotSupportedException();
}

/// <summary>Reads a stream through one small bounce buffer. Owns its stream.</summary>
public sealed class BufferedStreamReader(Stream stream, int bufferSize, long contentLength) : IBufferReader
{
    readonly Stream stream = stream;
    readonly byte[] tempBuffer = new byte[bufferSize];
    readonly long contentLength = contentLength;

    public unsafe void Read(IntPtr destination, int readStart, int readSize)
    {
        stream.Seek(readStart, SeekOrigin.Begin);
        var target = new Span<byte>((void*)destination, readSize);
        while (target.Length > 0)
        {
            var got = stream.Read(tempBuffer, 0, Math.Min(tempBuffer.Length, target.Length));
            if (got <= 0)
                break;
            tempBuffer.AsSpan(0, got).CopyTo(target);
            target = target[got..];
        }
    }

    public void Read(byte[] destination, int destinationOffset, int readStart, int readSize)
    {
        stream.Seek(readStart, SeekOrigin.Begin);
        var target = destination.AsSpan(destinationOffset, readSize);
        while (target.Length > 0)
        {
            var got = stream.Read(target);
            if (got <= 0)
                break;
            target = target[got..];
        }
    }

    public long GetContentLength() => contentLength;

    public void Dispose() => stream.Dispose();
}
