namespace Vantora.Radio.Streaming.Cache;

/// <summary>
/// A read-only, forward-only view of a <see cref="MemoryCacheStream"/> for the decoders. It reads through the
/// cache's own read position, so the player still sees the decoder's progress in the cache, and it reports
/// <see cref="CanSeek"/> false: an MP3 decoder on a seekable stream keeps what it learns for seeking and grows
/// for as long as a radio plays. <see cref="Position"/> stays readable because that decoder reads it even on a
/// stream that cannot seek.
/// </summary>
/// <remarks>Disposing the view leaves the cache open: the playback routine owns and disposes the cache.</remarks>
public sealed class CacheReadView : Stream
{
    private readonly MemoryCacheStream cache;

    /// <summary>Wraps <paramref name="cache"/>; called on the main thread when the decoder is set up.</summary>
    public CacheReadView(MemoryCacheStream cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        this.cache = cache;
    }

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <inheritdoc />
    public override bool CanSeek => false;

    /// <inheritdoc />
    public override bool CanWrite => false;

    /// <summary>The cache's <see cref="MemoryCacheStream.Length"/>: the bytes written so far.</summary>
    public override long Length => cache.Length;

    /// <summary>The cache's read position; it can only be read here.</summary>
    public override long Position
    {
        get => cache.Position;
        set => throw new NotSupportedException("The decoder's view of the cache cannot seek.");
    }

    /// <summary>Reads from the cache's read position; called by the decoder in the audio callback.</summary>
    public override int Read(byte[] buffer, int offset, int count) => cache.Read(buffer, offset, count);

    /// <inheritdoc cref="Read(byte[], int, int)"/>
    public override int Read(Span<byte> buffer) => cache.Read(buffer);

    /// <inheritdoc />
    public override int ReadByte() => cache.ReadByte();

    /// <inheritdoc />
    public override long Seek(long offset, SeekOrigin origin) =>
        throw new NotSupportedException("The decoder's view of the cache cannot seek.");

    /// <inheritdoc />
    public override void SetLength(long value) =>
        throw new NotSupportedException("The decoder's view of the cache cannot change its length.");

    /// <inheritdoc />
    public override void Write(byte[] buffer, int offset, int count) =>
        throw new NotSupportedException("The decoder's view of the cache is read-only.");

    /// <inheritdoc />
    public override void Flush()
    {
    }
}
