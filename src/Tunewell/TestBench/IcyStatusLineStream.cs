/*
 * Rewrites the start of a server's answer while passing all other traffic through unchanged. The
 * first read, synchronous or not, collects four bytes from the inner stream and hands them to
 * `SetPending`, which chooses the bytes to deliver in their place. `ReadPending` serves those
 * first, and once they are used up reads go straight to the inner stream. The check happens once
 * per connection, and both read paths share its state, so they may be mixed but not overlap.
 */
using System.Text;

namespace Vantora.Radio.Test;

/// <summary>
/// Wraps a connection's plain stream so that a server answering "ICY 200 OK" reads as
/// "HTTP/1.0 200 OK": the HTTP client rejects the ICY status line but accepts everything after
/// it. Install through <see cref="SocketsHttpHandler.PlaintextStreamFilter"/>. Used by the one
/// thread that owns the connection.
/// </summary>
public sealed class IcyStatusLineStream : Stream
{
    private static readonly byte[] IcyPrefix = Encoding.ASCII.GetBytes("ICY ");
    private static readonly byte[] HttpPrefix = Encoding.ASCII.GetBytes("HTTP/1.0 ");

    private readonly Stream inner;
    private byte[] pending = [];
    private int pendingOffset;
    private bool started;

    public IcyStatusLineStream(Stream inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        this.inner = inner;
    }

    /// <summary>A filter for <see cref="SocketsHttpHandler.PlaintextStreamFilter"/>.</summary>
    public static ValueTask<Stream> Filter(SocketsHttpPlaintextStreamFilterContext context, CancellationToken cancellationToken) =>
        ValueTask.FromResult<Stream>(new IcyStatusLineStream(context.PlaintextStream));

    public override bool CanRead => inner.CanRead;

    /// <summary>
    /// The replacement prefix is five bytes longer than the one it replaces (9 against 4), so
    /// positions here would not match those of the inner stream.
    /// </summary>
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
        if (!started)
        {
            started = true;
            var head = new byte[IcyPrefix.Length];
            var filled = 0;
            int n;
            // A network read may return fewer bytes than asked, such as "IC" and then "Y ", so the
            // loop runs until four bytes are there or the stream ends.
            while (filled < head.Length && (n = inner.Read(head, filled, head.Length - filled)) > 0)
            {
                filled += n;
            }

            SetPending(head, filled);
        }

        // Pending bytes are returned alone, even if the buffer has room left: a short read is
        // allowed, and topping it up could block on the network.
        return ReadPending(buffer) is var taken and > 0 ? taken : inner.Read(buffer);
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // Mirrors the synchronous read and must stay in step with it.
        if (!started)
        {
            started = true;
            var head = new byte[IcyPrefix.Length];
            var filled = 0;
            int n;
            while (filled < head.Length && (n = await inner.ReadAsync(head.AsMemory(filled), cancellationToken).ConfigureAwait(false)) > 0)
            {
                filled += n;
            }

            SetPending(head, filled);
        }

        var taken = ReadPending(buffer.Span);
        return taken > 0 ? taken : await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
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

    /// <summary>
    /// The base call runs `Dispose(true)` as well, so the inner stream is disposed a second time
    /// and has to tolerate that.
    /// </summary>
    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }

    private void SetPending(byte[] head, int filled)
    {
        // Any other start, or an answer shorter than four bytes, is delivered as it came.
        // `HttpPrefix` is shared by all instances, so `pending` must only be read.
        pending = filled == head.Length && head.AsSpan().SequenceEqual(IcyPrefix) ? HttpPrefix : head[..filled];
        pendingOffset = 0;
    }

    /// <summary>
    /// Returns 0 when nothing is pending or the buffer is empty. With a 4-byte buffer, "HTTP/1.0 "
    /// leaves in takes of 4, 4 and 1, and the next call gives 0, which sends the caller to the
    /// inner stream.
    /// </summary>
    private int ReadPending(Span<byte> buffer)
    {
        var take = Math.Min(pending.Length - pendingOffset, buffer.Length);
        pending.AsSpan(pendingOffset, take).CopyTo(buffer);
        pendingOffset += take;
        return take;
    }
}
