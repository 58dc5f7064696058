using System.Text;

namespace Tunewell.Station;

/// <summary>
/// A write-only stream that frames every write as one HTTP/1.1 chunk ("size CRLF data CRLF")
/// on the connection's stream, as a proxy in front of a radio server may do.
/// </summary>
internal sealed class ChunkedWriteStream(Stream inner) : Stream
{
    private byte[] frame = [];

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (buffer.IsEmpty)
        {
            return; // an empty chunk would end the body
        }

        // One write per chunk, so that a chunk leaves in as few segments as its data.
        string size = buffer.Length.ToString("x") + "\r\n";
        int length = size.Length + buffer.Length + 2;
        if (frame.Length < length)
        {
            frame = new byte[length];
        }

        int n = Encoding.ASCII.GetBytes(size, frame);
        buffer.Span.CopyTo(frame.AsSpan(n));
        frame[length - 2] = (byte)'\r';
        frame[length - 1] = (byte)'\n';
        await inner.WriteAsync(frame.AsMemory(0, length), cancellationToken).ConfigureAwait(false);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
