namespace Vantora.Radio.Util;

/// <summary>
/// A bounded, blocking first-in-first-out byte stream between exactly one writing thread and
/// one reading thread. A writer waits while the queue is full; a reader waits until enough
/// bytes are queued or the stream was flushed. Meant for audio stream rates, not bulk copies.
/// </summary>
public sealed class PipeStream : Stream
{
    public const long KB = 1024;
    public const long MB = KB * 1024;

    // The queued bytes; also the lock that guards them, mFlushed and every wait.
    private readonly Queue<byte> mBuffer = new();
    private bool mFlushed;
    private long mMaxBufferLength = 200 * MB;
    private bool mBlockLastRead;

    /// <summary>
    /// Writers wait while the queue holds this many bytes or more. Stored without the lock: a
    /// waiting writer sees a new value when it is next woken. Any thread.
    /// </summary>
    public long MaxBufferLength
    {
        get => Volatile.Read(ref mMaxBufferLength);
        set => Volatile.Write(ref mMaxBufferLength, value);
    }

    /// <summary>
    /// When set, a reader never takes the last queued byte: one byte stays behind until more
    /// arrive. Clearing it wakes a waiting reader. Any thread.
    /// </summary>
    public bool BlockLastReadBuffer
    {
        get => Volatile.Read(ref mBlockLastRead);
        set
        {
            Volatile.Write(ref mBlockLastRead, value);
            if (!value)
            {
                lock (mBuffer)
                {
                    Monitor.Pulse(mBuffer);
                }
            }
        }
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    /// <summary>The number of queued bytes. Any thread.</summary>
    public override long Length
    {
        get
        {
            lock (mBuffer)
            {
                return mBuffer.Count;
            }
        }
    }

    /// <summary>Always 0: a pipe has no position.</summary>
    public override long Position
    {
        get => 0;
        set => throw new NotSupportedException();
    }

    /// <summary>Marks the stream flushed (readers may take fewer bytes than asked) and wakes a waiting reader.</summary>
    public override void Flush()
    {
        lock (mBuffer)
        {
            mFlushed = true;
            Monitor.Pulse(mBuffer);
        }
    }

    /// <summary>Appends bytes, waiting while the queue is full. Called on the writing thread.</summary>
    public override void Write(byte[] buffer, int offset, int count)
    {
        if (buffer == null)
        {
            throw new ArgumentNullException(nameof(buffer), "Buffer is null");
        }

        if ((long)offset + count > buffer.Length)
        {
            throw new ArgumentException("The sum of offset and count is greater than the buffer length. ", nameof(count));
        }

        if (offset < 0 || count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(offset), "offset or count is negative.");
        }

        if (count == 0)
        {
            return;
        }

        lock (mBuffer)
        {
            while (mBuffer.Count >= MaxBufferLength)
            {
                Monitor.Wait(mBuffer);
            }

            mFlushed = false;
            for (var i = offset; i < offset + count; i++)
            {
                mBuffer.Enqueue(buffer[i]);
            }

            Monitor.Pulse(mBuffer);
        }
    }

    /// <summary>
    /// Takes up to <paramref name="count"/> bytes into <paramref name="buffer"/> from index 0,
    /// waiting until enough are queued or the stream is flushed. Called on the reading thread.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        if (offset != 0)
        {
            throw new NotSupportedException("Offsets with value of non-zero are not supported");
        }

        if (buffer == null)
        {
            throw new ArgumentNullException(nameof(buffer), "Buffer is null");
        }

        if (count > buffer.Length)
        {
            throw new ArgumentException("The sum of offset and count is greater than the buffer length. ", nameof(count));
        }

        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(offset), "offset or count is negative.");
        }

        if (BlockLastReadBuffer && count >= MaxBufferLength)
        {
            // The reader would wait for count + 1 bytes that a full queue never lets the writer add.
            throw new ArgumentException(string.Format("count({0}) > mMaxBufferLength({1})", count, MaxBufferLength), nameof(count));
        }

        if (count == 0)
        {
            return 0;
        }

        lock (mBuffer)
        {
            while (!ReadAllowedLocked(count))
            {
                Monitor.Wait(mBuffer);
            }

            var taken = 0;
            while (taken < count && mBuffer.Count > 0)
            {
                buffer[taken++] = mBuffer.Dequeue();
            }

            Monitor.Pulse(mBuffer);
            return taken;
        }
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    /// <summary>Drops the queued bytes.</summary>
    protected override void Dispose(bool disposing)
    {
        lock (mBuffer)
        {
            mBuffer.Clear();
        }

        base.Dispose(disposing);
    }

    private bool ReadAllowedLocked(int count) =>
        (mBuffer.Count >= count || mFlushed) && (mBuffer.Count >= count + 1L || !BlockLastReadBuffer);
}
