/*
 * Simulates a write that is cut off partway, so that a test can look at what is left behind. Both
 * Write overloads end in the span one, which always throws; reading, seeking and resizing are
 * refused, and disposing closes the wrapped stream too.
 */
namespace KORVEN.Engine.Tests.Storage;

/// <summary>Writes the first half of what it is given to the real file, then fails like a pulled disk.</summary>
internal sealed class HalfWriteStream(Stream inner) : Stream
{
    public int BytesWritten { get; private set; }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // Rounds down: 5 bytes give 2, and a 1-byte write passes nothing on before it fails.
        var half = buffer.Length / 2;
        inner.Write(buffer[..half]);
        // Flushed before the throw, so the partial data has left this wrapper by the time the
        // caller sees the error.
        inner.Flush();
        BytesWritten += half;
        throw new IOException("the device stopped responding");
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
