using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Mp3;

/// <summary>
/// The decoder's forward-only view of the cache, up to where the current song's frames end once
/// the next song (in another rate or channel mode) has been found: NLayer takes one format per
/// decoder, so it meets the end of its data there and a new one starts on the next song.
/// </summary>
internal sealed class SongView(MemoryCacheStream cache) : Stream
{
    /// <summary>The cache position where this song's frames end; the view reads no further.</summary>
    public long End { get; set; } = long.MaxValue;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => Math.Min(cache.Length, End);

    // NLayer reads it even on a stream that cannot seek.
    public override long Position
    {
        get => cache.Position;
        set => throw new NotSupportedException("The decoder's view of the cache cannot seek.");
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var left = End - cache.Position;
        return left <= 0 ? 0 : cache.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException("The decoder's view of the cache cannot seek.");

    public override void SetLength(long value) => throw new NotSupportedException("The decoder's view of the cache cannot change its length.");

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("The decoder's view of the cache is read-only.");

    public override void Flush()
    {
    }
}
