namespace Strokeline;

/// <summary>Opens the buffers and images that a document refers to.</summary>
public interface IUriLoader
{
    /// <summary>A reader for the buffer at a uri; a null uri means the binary chunk of the container being imported.</summary>
    IBufferReader Load(string? uri);

    bool CanLoadImages();

    RawImage LoadAsImage(string uri);
}

/// <summary>Byte access to one buffer, within its first 2 GiB.</summary>
public interface IBufferReader : IDisposable
{
    /// <summary>Copies up to <paramref name="readSize"/> bytes from <paramref name="readStart"/> into raw memory; stops early at the end.</summary>
    void Read(IntPtr destination, int readStart, int readSize);

    void Read(byte[] destination, int destinationOffset, int readStart, int readSize);

    long GetContentLength();
}
