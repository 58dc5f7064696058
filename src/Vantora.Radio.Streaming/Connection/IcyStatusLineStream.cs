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

    /// <summary>Reads <paramref name="inner"/>, a response as the server sent it; an "ICY 200" status line is read as "HTTP/1.0 200".</summary>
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

    /// <inheritdoc />
    public override bool CanRead => inner.CanRead;

    /// <inheritdoc />
    public override bool CanSeek => false;

    /// <inheritdoc />
    public override bool CanWrite => inner.CanWrite;

    /// <inheritdoc />
    public override long Length => throw new NotSupportedException();

    /// <inheritdoc />
    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    /// <inheritdoc />
    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <inheritdoc />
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

    /// <inheritdoc />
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

    /// <inheritdoc />
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <inheritdoc />
    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    /// <inheritdoc />
    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

    /// <inheritdoc />
    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    /// <inheritdoc />
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    /// <inheritdoc />
    public override void Flush() => inner.Flush();

    /// <inheritdoc />
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    /// <inheritdoc />
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    /// <inheritdoc />
    public override void SetLength(long value) => throw new NotSupportedException();

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <inheritdoc />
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
