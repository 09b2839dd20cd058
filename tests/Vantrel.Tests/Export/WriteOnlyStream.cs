/*
 * Funnels array, span and single-byte writes into one abstract span overload, so a subclass
 * decides in one place what reaches the inner stream, while reading, seeking and resizing throw.
 */
namespace Vantrel.Tests.Export;

/// <summary>A stream a writer only writes to, passing on to <paramref name="inner"/> what <see cref="Write(ReadOnlySpan{byte})"/> lets through.</summary>
internal abstract class WriteOnlyStream(Stream inner) : Stream
{
    protected Stream Inner => inner;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => inner.Length;

    /// <summary>
    /// Readable although CanSeek is false, so a writer can ask how far it has got; only moving the
    /// position is refused.
    /// </summary>
    public override long Position
    {
        get => inner.Position;
        set => throw new NotSupportedException();
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public abstract override void Write(ReadOnlySpan<byte> buffer);

    public override void WriteByte(byte value) => Write([value]);

    /// <summary>
    /// Disposing the wrapper closes the inner stream too, so whoever wraps a stream hands over its
    /// ownership.
    /// </summary>
    protected override void Dispose(bool disposing) => inner.Dispose();
}
