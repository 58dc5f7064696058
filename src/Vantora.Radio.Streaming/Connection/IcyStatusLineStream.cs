using System.Net.Http;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// A connection stream that hands HttpClient "HTTP/1.0 " where a SHOUTcast-style server
/// answers with the status line "ICY 200 OK", which HttpClient would reject. Everything else,
/// both ways, passes through untouched. Install it with <see cref="Filter"/> as the
/// <see cref="SocketsHttpHandler.PlaintextStreamFilter"/>; it then runs on whatever thread reads
/// the connection.
/// </summary>
public sealed class IcyStatusLineStream : Stream
{
    private static readonly byte[] IcyPrefix = "ICY "u8.ToArray();
    private static readonly byte[] HttpPrefix = "HTTP/1.0 "u8.ToArray();

    private readonly Stream inner;

    // The first bytes of the response, held back until we know whether they say "ICY ".
    private readonly byte[] head = new byte[HttpPrefix.Length];
    private int headLength;
    private int headOffset;
    private bool headChecked;

    public IcyStatusLineStream(Stream inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        this.inner = inner;
    }

    /// <summary>The plaintext filter for a <see cref="SocketsHttpHandler"/>.</summary>
    public static ValueTask<Stream> Filter(SocketsHttpPlaintextStreamFilterContext context, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(context);
        return ValueTask.FromResult<Stream>(new IcyStatusLineStream(context.PlaintextStream));
    }

    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => false;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (!headChecked)
        {
            while (headLength < IcyPrefix.Length)
            {
                var n = inner.Read(head.AsSpan(headLength, IcyPrefix.Length - headLength));
                if (n <= 0)
                {
                    break;
                }

                headLength += n;
            }

            CheckHead();
        }

        return headOffset < headLength ? TakeHead(buffer) : inner.Read(buffer);
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (!headChecked)
        {
            while (headLength < IcyPrefix.Length)
            {
                var n = await inner.ReadAsync(head.AsMemory(headLength, IcyPrefix.Length - headLength), cancellationToken).ConfigureAwait(false);
                if (n <= 0)
                {
                    break;
                }

                headLength += n;
            }

            CheckHead();
        }

        return headOffset < headLength
            ? TakeHead(buffer.Span)
            : await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync() => inner.DisposeAsync();

    private void CheckHead()
    {
        headChecked = true;
        if (headLength == IcyPrefix.Length && head.AsSpan(0, headLength).SequenceEqual(IcyPrefix))
        {
            HttpPrefix.CopyTo(head, 0);
            headLength = HttpPrefix.Length;
        }
    }

    private int TakeHead(Span<byte> buffer)
    {
        var n = Math.Min(buffer.Length, headLength - headOffset);
        head.AsSpan(headOffset, n).CopyTo(buffer);
        headOffset += n;
        return n;
    }
}
