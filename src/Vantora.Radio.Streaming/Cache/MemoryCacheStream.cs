using Microsoft.Extensions.Logging;

namespace Vantora.Radio.Streaming.Cache;

/// <summary>
/// A fixed-size ring of bytes addressed by absolute stream positions: the stream cache between a
/// player's network reader and its decoder, and the player's capture stream of played samples.
/// </summary>
/// <remarks>
/// <para>Ring invariants (C is <see cref="Capacity"/>):</para>
/// <list type="bullet">
/// <item>Positions are absolute byte counts that only grow; the byte at position p lives at index p mod C.</item>
/// <item><c>writePosition</c> counts every byte ever written; <see cref="Length"/> equals it after each write and
/// only <see cref="SetLength"/> lowers it.</item>
/// <item>The read position is independent of the write position and may lie before, at or beyond it.</item>
/// <item>The writer never waits for the reader. When it gets more than C bytes ahead, the oldest unread bytes
/// are overwritten: the player keeps C many times larger than what it buffers so that this does not happen in
/// normal playback.</item>
/// <item>A read returns only bytes that were written and are still held: up to <see cref="Length"/>, so a read
/// that reaches past it comes back short. A read from a position the writer has already overwritten (more than C
/// behind <see cref="Length"/>, or dropped by <see cref="SetLength"/>) returns 0 and moves nothing: a reader that
/// fell that far behind chooses where to go on.</item>
/// </list>
/// <para>Threads: one thread writes (the network reader, or the audio callback for a capture stream) and one
/// or more read (the decoder in the audio callback, recorders, the main thread for progress). Every member
/// holds <see cref="SyncRoot"/> for one block copy at most and never waits for the other side. The lock is
/// re-entrant, so a reader that shares the single read position can hold it across save, set, read and restore
/// of <see cref="Position"/>; <see cref="ReadAt"/> does that in one call.</para>
/// <para>The ring's memory is allocated by the first write (a capture stream that nothing is written to costs
/// nothing). After disposal it is released, writes are dropped and reads return 0, so a reader thread that
/// outlives its playback cannot fail on a late write.</para>
/// </remarks>
public sealed class MemoryCacheStream : Stream
{
    private const string NonNegativeRequired = "Non-negative number required.";
    private const string LargerThanCache = "Value is larger than the cache size.";
    private const string OutOfBounds =
        "Offset and length were out of bounds for the array or count is greater than the number of elements from index to the end of the source collection.";

    // Guards every field below; held for one block copy at most.
    private readonly Lock syncRoot = new();
    private byte[] cache = [];
    private long writePosition;
    private long readPosition;
    private long length;
    // Where the ring SetLength made begins: the bytes before it went with the old ring.
    private long firstHeld;
    private int size;
    private readonly int maxSize;
    private int capacity;
    private bool disposed;

    /// <summary>Creates an empty ring of <paramref name="cacheSize"/> bytes, or <paramref name="maxCacheSize"/>
    /// bytes with a warning when the request is larger. Any thread.</summary>
    public MemoryCacheStream(int cacheSize, int maxCacheSize)
    {
        if (cacheSize < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(cacheSize), NonNegativeRequired);
        }

        if (maxCacheSize < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxCacheSize), NonNegativeRequired);
        }

        size = cacheSize;
        maxSize = maxCacheSize;
        capacity = RingSize(size, maxSize, out var tooLarge);
        if (tooLarge)
        {
            LogTooLarge();
        }
    }

    /// <summary>The lock every member holds. Take it (it is re-entrant) to see several members as one state,
    /// for example <see cref="Length"/> minus <see cref="Position"/>, or to move the shared read position
    /// and read as one step.</summary>
    public Lock SyncRoot => syncRoot;

    /// <summary>The ring's size in bytes: the requested size, or the maximum when the request was larger.</summary>
    public int Capacity
    {
        get
        {
            lock (syncRoot)
            {
                return capacity;
            }
        }
    }

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <inheritdoc />
    public override bool CanSeek => true;

    /// <inheritdoc />
    public override bool CanWrite => true;

    /// <summary>The number of bytes written since the ring was made. Any thread.</summary>
    public override long Length
    {
        get
        {
            lock (syncRoot)
            {
                return length;
            }
        }
    }

    /// <summary>The absolute position of the next byte to read; may be set to any non-negative value,
    /// beyond <see cref="Length"/> too. Any thread.</summary>
    public override long Position
    {
        get
        {
            lock (syncRoot)
            {
                return readPosition;
            }
        }

        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), NonNegativeRequired);
            }

            lock (syncRoot)
            {
                readPosition = value;
            }
        }
    }

    /// <summary>Appends <paramref name="count"/> bytes; never waits, overwriting the oldest bytes when the ring is
    /// full. Called by the one writing thread.</summary>
    public override void Write(byte[] buffer, int offset, int count)
    {
        CheckArguments(buffer, offset, count);
        lock (syncRoot)
        {
            CheckCountLocked(buffer, offset, count);
            WriteLocked(buffer.AsSpan(offset, count));
        }
    }

    /// <inheritdoc cref="Write(byte[], int, int)"/>
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        lock (syncRoot)
        {
            if (buffer.Length > capacity)
            {
                throw new ArgumentOutOfRangeException(nameof(buffer), LargerThanCache);
            }

            WriteLocked(buffer);
        }
    }

    /// <inheritdoc />
    public override void WriteByte(byte value) => Write(new ReadOnlySpan<byte>(in value));

    /// <summary>Copies up to <paramref name="count"/> bytes from the read position, no further than
    /// <see cref="Length"/>, and advances it by the bytes copied; returns 0 when the read position is at or beyond
    /// <see cref="Length"/> or its byte was overwritten. Called by the reading thread.</summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        CheckArguments(buffer, offset, count);
        lock (syncRoot)
        {
            CheckCountLocked(buffer, offset, count);
            return ReadAndAdvanceLocked(buffer.AsSpan(offset, count));
        }
    }

    /// <inheritdoc cref="Read(byte[], int, int)"/>
    public override int Read(Span<byte> buffer)
    {
        lock (syncRoot)
        {
            if (buffer.Length > capacity)
            {
                throw new ArgumentOutOfRangeException(nameof(buffer), LargerThanCache);
            }

            return ReadAndAdvanceLocked(buffer);
        }
    }

    /// <inheritdoc />
    public override int ReadByte()
    {
        byte value = 0;
        return Read(new Span<byte>(ref value)) == 0 ? -1 : value;
    }

    /// <summary>Reads as <see cref="Read(byte[], int, int)"/> would from the absolute <paramref name="position"/>,
    /// leaving <see cref="Position"/> as it was: the save, set, read and restore of the shared read position in
    /// one step. For readers that keep their own mark in a shared stream (recorder, loudspeaker); any thread.</summary>
    public int ReadAt(long position, byte[] buffer, int offset, int count)
    {
        if (position < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(position), NonNegativeRequired);
        }

        CheckArguments(buffer, offset, count);
        lock (syncRoot)
        {
            CheckCountLocked(buffer, offset, count);
            return ReadLocked(position, buffer.AsSpan(offset, count));
        }
    }

    /// <summary>Moves the read position and returns it. Any thread.</summary>
    public override long Seek(long offset, SeekOrigin origin)
    {
        lock (syncRoot)
        {
            switch (origin)
            {
                case SeekOrigin.Begin:
                    // Positions are 64-bit: a radio passes 2 GiB within a day.
                    Position = offset;
                    break;
                case SeekOrigin.Current:
                    MoveTo(readPosition + offset);
                    break;
                case SeekOrigin.End:
                    MoveTo(length + offset);
                    break;
                default:
                    throw new ArgumentException("Invalid seek origin.", nameof(origin));
            }

            return readPosition;
        }
    }

    /// <summary>Replaces the ring by an empty one of <paramref name="value"/> bytes (at most the maximum):
    /// the contents are dropped, <see cref="Length"/> and <see cref="Position"/> become 0, the write count
    /// goes on. Nothing happens when <paramref name="value"/> is the size already requested.</summary>
    public override void SetLength(long value)
    {
        if (value < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), NonNegativeRequired);
        }

        bool tooLarge;
        lock (syncRoot)
        {
            if (value == size || disposed)
            {
                return;
            }

            size = (int)Math.Min(value, int.MaxValue);
            readPosition = 0;
            length = 0;
            firstHeld = writePosition;
            capacity = RingSize(size, maxSize, out tooLarge);
            cache = [];
        }

        if (tooLarge)
        {
            LogTooLarge();
        }
    }

    /// <inheritdoc />
    public override void Flush()
    {
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        lock (syncRoot)
        {
            disposed = true;
            cache = [];
        }

        base.Dispose(disposing);
    }

    private static int RingSize(int size, int maxSize, out bool tooLarge)
    {
        tooLarge = size > maxSize;
        return tooLarge ? maxSize : size;
    }

    private static void LogTooLarge() => StreamingLog.Default.Say(LogLevel.Warning, "'size' is larger than 'maxSize'! Using 'maxSize' as cache!");

    private static void CheckArguments(byte[] buffer, int offset, int count)
    {
        if (buffer == null)
        {
            throw new ArgumentNullException(nameof(buffer), "Buffer cannot be null.");
        }

        if (offset < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(offset), NonNegativeRequired);
        }

        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), NonNegativeRequired);
        }
    }

    // A count above the capacity would wrap the ring more than once, for reads as for writes.
    private void CheckCountLocked(byte[] buffer, int offset, int count)
    {
        if (count > capacity)
        {
            throw new ArgumentOutOfRangeException(nameof(count), LargerThanCache);
        }

        if (buffer.Length - offset < count)
        {
            throw new ArgumentException(OutOfBounds, nameof(count));
        }
    }

    private void MoveTo(long target)
    {
        if (target < 0)
        {
            throw new IOException("An attempt was made to move the position before the beginning of the stream.");
        }

        readPosition = target;
    }

    private void WriteLocked(ReadOnlySpan<byte> source)
    {
        if (source.IsEmpty || disposed)
        {
            return;
        }

        if (cache.Length != capacity)
        {
            cache = new byte[capacity];
        }

        var index = (int)(writePosition % capacity);
        var first = Math.Min(source.Length, capacity - index);
        source[..first].CopyTo(cache.AsSpan(index));
        source[first..].CopyTo(cache);
        writePosition += source.Length;
        length = writePosition;
    }

    private int ReadAndAdvanceLocked(Span<byte> destination)
    {
        var read = ReadLocked(readPosition, destination);
        readPosition += read;
        return read;
    }

    private int ReadLocked(long position, Span<byte> destination)
    {
        if (position >= length || position < Math.Max(firstHeld, length - capacity) || disposed)
        {
            return 0;
        }

        var count = (int)Math.Min(destination.Length, length - position);
        var index = (int)(position % capacity);
        var first = Math.Min(count, capacity - index);
        cache.AsSpan(index, first).CopyTo(destination);
        cache.AsSpan(0, count - first).CopyTo(destination[first..]);
        return count;
    }
}
