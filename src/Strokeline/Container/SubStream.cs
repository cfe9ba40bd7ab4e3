/*
 * Lets a reader treat part of a larger file as a stream of its own, as BufferedStreamLoader does
 * for the binary chunk of a container. It keeps no position itself: Position, Seek and Read
 * translate to and from the base stream's position, so moving the base stream moves the window
 * too.
 */
namespace Strokeline;

/// <summary>A read-only window [start, start + length) onto a seekable stream, with positions from 0. Owns the base stream.</summary>
public sealed class SubStream : Stream
{
    Stream? m_baseStream;
    readonly long m_start;
    readonly long m_length;

    /// <summary>
    /// The window must lie wholly inside the base stream as it is now; an empty one is allowed.
    /// Moving the base to start makes the first Position 0.
    /// </summary>
    public SubStream(Stream baseStream, long start, long length)
    {
        if (baseStream is null || !baseStream.CanSeek || !baseStream.CanRead)
            throw new ArgumentException("baseStream");
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        if (length < 0 || start + length > baseStream.Length)
            throw new ArgumentOutOfRangeException(nameof(length));
        m_baseStream = baseStream;
        m_start = start;
        m_length = length;
        baseStream.Position = start;
    }

    /// <summary>
    /// Turns use after disposal into ObjectDisposedException for each member that goes through it.
    /// </summary>
    Stream Base => m_baseStream ?? throw new ObjectDisposedException(nameof(SubStream));

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => m_length;

    public override long Position
    {
        get
        {
            // Negative only when something else moved the base stream to before the window.
            var p = Base.Position - m_start;
            return p < 0 ? throw new InvalidOperationException("invalid state") : p;
        }
        set
        {
            // Positions past the end are accepted; Read then returns 0.
            if (value < 0)
                throw new ArgumentOutOfRangeException("negative");
            Base.Position = m_start + value;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            m_baseStream?.Dispose();
            m_baseStream = null;
        }
        base.Dispose(disposing);
    }

    public override void Flush() { }

    public override long Seek(long offset, SeekOrigin origin)
    {
        // The setter refuses targets before the window. With a length of 100, −10 from the end
        // gives 90.
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            SeekOrigin.End => m_length + offset,
            _ => throw new ArgumentException("origin"),
        };
        return Position;
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // Stops at the window's end, where the base may hold more bytes: at position 90 of 100, a
        // 64-byte buffer gets at most 10.
        var remaining = m_length - Position;
        if (remaining <= 0)
            return 0;
        return Base.Read(buffer[..(int)Math.Min(buffer.Length, remaining)]);
    }

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
