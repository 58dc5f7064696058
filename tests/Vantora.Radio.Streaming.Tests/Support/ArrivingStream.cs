namespace Vantora.Radio.Streaming.Tests.Support;

/// <summary>
/// A forward-only stream over bytes that arrive in pieces: reads alternate between a piece of at
/// most <c>pieceSize</c> bytes and nothing (0, "not arrived yet"), as a station's body does.
/// </summary>
public sealed class ArrivingStream(byte[] data, int pieceSize) : Stream
{
    private int position;
    private bool nothingNext;

    /// <summary>True once every byte was read.</summary>
    public bool Exhausted => position == data.Length;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => position; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        nothingNext = !nothingNext;
        if (!nothingNext)
        {
            return 0;
        }

        int n = Math.Min(Math.Min(buffer.Length, pieceSize), data.Length - position);
        data.AsSpan(position, n).CopyTo(buffer);
        position += n;
        return n;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
