/*
 * Passes flushing, length and disposal on to an inner stream and refuses reading and seeking,
 * which leaves derived classes one method to write. They override the span Write and decide how
 * much of the data reaches Inner.
 */
namespace Hollowmere.Tests.Save;

/// <summary>A stream that only writes, onto another it owns: the fault-injecting wrappers decide what a write does.</summary>
abstract class WriteOnlyStream(Stream inner) : Stream
{
    protected Stream Inner => inner;
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    /// <summary>
    /// Reports the inner stream's position, so bytes a derived class holds back are not counted.
    /// </summary>
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
    /// <summary>
    /// Must stay abstract: Stream's own version calls the array overload, which here calls this
    /// one, so the two would recurse without end.
    /// </summary>
    public abstract override void Write(ReadOnlySpan<byte> buffer);

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
