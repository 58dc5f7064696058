/*
 * Tests a ring buffer stream whose positions are absolute: Length counts the bytes written, and
 * only the last Capacity of them can still be read. The example tests mostly use a ring of 8 and
 * write the values 1, 2, 3 and so on, so the byte at position p has the value p + 1 and a wrong
 * index is visible at once. A two-thread test then pushes megabytes through the ring and compares
 * hashes from both ends. Finally, random operations run against both the stream and RingModel, and
 * results, error types, Length and Position must agree after each one.
 */
using System.Diagnostics;
using CsCheck;
using Vantora.Engine.Platform;
using Vantora.Radio.Streaming.Cache;
using Xunit;
using Tunewell.Tests.Shared;

namespace Vantora.Radio.Tests.Util;

public class MemoryCacheStreamTests
{
    /// <summary>
    /// Both ends are included: Bytes(7, 10) gives 7, 8, 9, 10, the bytes expected at positions 6 to
    /// 9.
    /// </summary>
    private static byte[] Bytes(int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Requires the full count, so it suits only ranges that are still held; tests of short or
    /// empty reads call ReadAt directly.
    /// </summary>
    private static byte[] ReadAll(MemoryCacheStream stream, long position, int count)
    {
        var buffer = new byte[count];
        Assert.Equal(count, stream.ReadAt(position, buffer, 0, count));
        return buffer;
    }

    [Fact]
    public void EmptyStreamReadsNothing()
    {
        using var stream = new MemoryCacheStream(8, 8);
        var buffer = new byte[4];

        Assert.Equal(0, stream.Read(buffer, 0, 4));
        Assert.Equal(-1, stream.ReadByte());
        Assert.Equal(0, stream.Length);
        Assert.Equal(0, stream.Position);
    }

    [Fact]
    public void ExactlyFullRingHoldsEveryByte()
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 8), 0, 8);

        var buffer = new byte[8];
        Assert.Equal(8, stream.Read(buffer, 0, 8));
        Assert.Equal(Bytes(1, 8), buffer);
        Assert.Equal(8, stream.Position);
        // Position 8 falls on ring index 0, where byte 1 is still stored. The read has to stop
        // because the position has reached Length, not because the ring is empty.
        Assert.Equal(0, stream.Read(buffer, 0, 1));
    }

    [Fact]
    public void WriteAndReadWrapAtTheEndOfTheRing()
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 6), 0, 6);
        stream.Write(Bytes(7, 10), 0, 4);

        Assert.Equal(10, stream.Length);
        // Bytes 9 and 10 wrapped to ring indexes 0 and 1; the read from 2 wraps back to them.
        Assert.Equal(Bytes(3, 10), ReadAll(stream, 2, 8));

        // The same wrap through Read: positions 6 to 9 lie at ring indexes 6, 7, 0 and 1.
        stream.Position = 6;
        var buffer = new byte[4];
        Assert.Equal(4, stream.Read(buffer, 0, 4));
        Assert.Equal(Bytes(7, 10), buffer);
        Assert.Equal(10, stream.Position);
    }

    [Fact]
    public void ReadStopsAtTheLastWrittenByte()
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 3), 0, 3);

        var buffer = new byte[5];
        Assert.Equal(3, stream.Read(buffer, 0, 5));
        // Only three bytes were available, so the rest of the caller's buffer keeps its zeros.
        Assert.Equal(new byte[] { 1, 2, 3, 0, 0 }, buffer);
        Assert.Equal(3, stream.Position);

        // Reaching the end is not final: a read there returns 0, and the same reader continues
        // from position 3 once more bytes arrive.
        Assert.Equal(0, stream.Read(buffer, 0, 1));
        stream.Write(Bytes(4, 5), 0, 2);
        Assert.Equal(2, stream.Read(buffer, 0, 5));
        Assert.Equal(new byte[] { 4, 5 }, buffer[..2]);
        stream.WriteByte(6);
        Assert.Equal(6, stream.ReadByte());
    }

    // Capacity 8 holding bytes 1 to 10: positions 2 to 9 are held, 0 and 1 were overwritten by 9 and 10,
    // and indexes 2 to 7 past the end of a read from 8 still hold bytes 3 to 8, which it must not hand out.
    public static TheoryData<long, int, byte[]> ReadsOfAUsedRing => new()
    {
        { 8, 4, [9, 10] },
        { 6, 4, [7, 8, 9, 10] },
        { 2, 8, [3, 4, 5, 6, 7, 8, 9, 10] },
        { 9, 1, [10] },
        { 10, 1, [] },
        { 12, 2, [] },
        { 1, 4, [] },
        { 0, 8, [] },
    };

    [Theory]
    [MemberData(nameof(ReadsOfAUsedRing))]
    public void AReadOfAUsedRingReturnsOnlyBytesWrittenAndStillHeld(long position, int count, byte[] expected)
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 6), 0, 6);
        stream.Write(Bytes(7, 10), 0, 4);

        // The 0xEE filler reveals any write beyond the returned count, which a zeroed buffer could
        // hide.
        var atMark = Enumerable.Repeat((byte)0xEE, count).ToArray();
        Assert.Equal(expected.Length, stream.ReadAt(position, atMark, 0, count));
        Assert.Equal(expected, atMark[..expected.Length]);
        Assert.All(atMark[expected.Length..], b => Assert.Equal(0xEE, b));

        // Repeats the case through Position and Read. Positions outside the held range, such as 0
        // or 12, may be set; the read then returns 0 and leaves Position where it was.
        stream.Position = position;
        var read = new byte[count];
        Assert.Equal(expected.Length, stream.Read(read, 0, count));
        Assert.Equal(expected, read[..expected.Length]);
        Assert.Equal(position + expected.Length, stream.Position);
    }

    [Fact]
    public void AReaderLappedByTheWriterGetsNothingUntilItMovesOn()
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 8), 0, 8);
        var buffer = new byte[6];
        Assert.Equal(2, stream.Read(buffer, 0, 2));

        // Four more bytes while the reader is at 2: unread bytes 3 and 4 are lost to 11 and 12.
        stream.Write(Bytes(9, 12), 0, 4);

        // With 12 bytes written, the oldest one held is at 12 - 8 = 4. A reader at 2 gets nothing
        // at all, rather than the held part of its range, and is not moved forward for it.
        Assert.Equal(0, stream.Read(buffer, 0, 6));
        Assert.Equal(2, stream.Position);
        // Length minus Capacity is the oldest position still held, so this is how a lapped reader
        // catches up.
        stream.Position = stream.Length - stream.Capacity;
        Assert.Equal(6, stream.Read(buffer, 0, 6));
        Assert.Equal(Bytes(5, 10), buffer);
    }

    [Fact]
    public void RingHoldsTheLastCapacityBytes()
    {
        using var stream = new MemoryCacheStream(8, 8);
        // One array is reused for all five writes, so the stream must copy the bytes rather than
        // keep the reference.
        var block = new byte[4];
        for (var first = 1; first <= 20; first += 4)
        {
            Bytes(first, first + 3).CopyTo(block, 0);
            stream.Write(block, 0, 4);
        }

        // Twenty bytes written into a ring of 8 leave positions 12 to 19, which hold values 13 to
        // 20. Position 11 is one too old and yields nothing.
        Assert.Equal(Bytes(13, 20), ReadAll(stream, 12, 8));
        Assert.Equal(0, stream.ReadAt(11, new byte[8], 0, 8));
    }

    [Fact]
    public void RequestLargerThanTheMaximumUsesTheMaximumAndWarns()
    {
        // The sink has to exist before the stream, because the constructor issues the warning.
        using var log = new MemoryLogSink();
        using var stream = new MemoryCacheStream(100, 50);

        Assert.Equal(["'size' is larger than 'maxSize'! Using 'maxSize' as cache!"], log.Texts(LogLevel.Warning));
        Assert.Equal(50, stream.Capacity);

        stream.Write(Bytes(1, 50), 0, 50);
        // Byte 51 overwrites byte 1 in the ring of 50, so position 1 becomes the oldest one
        // readable and position 0 is gone.
        stream.WriteByte(51);
        Assert.Equal(51, ReadAll(stream, 50, 1)[0]);
        Assert.Equal(2, ReadAll(stream, 1, 1)[0]);
        Assert.Equal(0, stream.ReadAt(0, new byte[1], 0, 1));
    }

    /// <summary>
    /// Each bad argument set is run against Write, Read and ReadAt, which must agree on exception
    /// type, parameter name and message.
    /// </summary>
    public static TheoryData<string, byte[]?, int, int, Type, string, string> RejectedCalls()
    {
        const string nonNegative = "Non-negative number required.";
        const string larger = "Value is larger than the cache size.";
        const string bounds =
            "Offset and length were out of bounds for the array or count is greater than the number of elements from index to the end of the source collection.";
        var data = new TheoryData<string, byte[]?, int, int, Type, string, string>();
        foreach (var operation in new[] { "Write", "Read", "ReadAt" })
        {
            data.Add(operation, null, 0, 1, typeof(ArgumentNullException), "buffer", "Buffer cannot be null.");
            data.Add(operation, new byte[4], -1, 1, typeof(ArgumentOutOfRangeException), "offset", nonNegative);
            data.Add(operation, new byte[4], 0, -1, typeof(ArgumentOutOfRangeException), "count", nonNegative);
            // The array of 16 has room for 10 bytes, so only the ring size of 8 can cause this
            // rejection.
            data.Add(operation, new byte[16], 0, 10, typeof(ArgumentOutOfRangeException), "count", larger);
            // A count of 3 fits the ring, but offset 2 plus 3 exceeds the array's 4 elements.
            data.Add(operation, new byte[4], 2, 3, typeof(ArgumentException), "count", bounds);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RejectedCalls))]
    public void RejectedCallsNameTheParameterAndChangeNothing(
        string operation, byte[]? buffer, int offset, int count, Type error, string parameter, string message)
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 5), 0, 5);
        stream.Position = 1;

        // ReadAt is given the valid position 0, so its error can only come from the buffer
        // arguments.
        Action call = operation switch
        {
            "Write" => () => stream.Write(buffer!, offset, count),
            "Read" => () => _ = stream.Read(buffer!, offset, count),
            _ => () => stream.ReadAt(0, buffer!, offset, count),
        };

        // Assert.Throws demands the exact type, so an ArgumentOutOfRangeException does not pass
        // where a plain ArgumentException is expected.
        var thrown = Assert.Throws(error, call);
        var argumentError = Assert.IsAssignableFrom<ArgumentException>(thrown);
        Assert.Equal(parameter, argumentError.ParamName);
        // Only the start is compared, because .NET appends the parameter name to the message of an
        // ArgumentException.
        Assert.StartsWith(message, argumentError.Message);
        // A rejected call must leave no trace: Length, Position and the stored bytes are as they
        // were before it.
        Assert.Equal(5, stream.Length);
        Assert.Equal(1, stream.Position);
        Assert.Equal(Bytes(1, 5), ReadAll(stream, 0, 5));
    }

    [Fact]
    public void SpanCallsLargerThanTheRingAreRejected()
    {
        using var stream = new MemoryCacheStream(8, 8);

        // Nine bytes exceed the ring of 8. A span call has no count argument, so the error names
        // the buffer instead.
        Assert.Throws<ArgumentOutOfRangeException>("buffer", () => stream.Write(new byte[9].AsSpan()));
        Assert.Throws<ArgumentOutOfRangeException>("buffer", () => stream.Read(new byte[9].AsSpan()));
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void PositionAndSeek()
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 5), 0, 5);

        var negative = Assert.Throws<ArgumentOutOfRangeException>("value", () => stream.Position = -1);
        Assert.StartsWith("Non-negative number required.", negative.Message);
        // A negative offset from Begin is an argument error, while from Current or End only the
        // resulting position counts: 0 - 1 and 5 - 6 both give -1 and raise an IOException.
        Assert.Throws<ArgumentOutOfRangeException>("value", () => stream.Seek(-1, SeekOrigin.Begin));
        var beforeStart = Assert.Throws<IOException>(() => stream.Seek(-1, SeekOrigin.Current));
        Assert.Equal("An attempt was made to move the position before the beginning of the stream.", beforeStart.Message);
        Assert.Throws<IOException>(() => stream.Seek(-6, SeekOrigin.End));
        var origin = Assert.Throws<ArgumentException>("origin", () => stream.Seek(0, (SeekOrigin)7));
        Assert.StartsWith("Invalid seek origin.", origin.Message);
        // None of the failed calls above moved the position.
        Assert.Equal(0, stream.Position);

        Assert.Equal(5, stream.Seek(0, SeekOrigin.End));
        Assert.Equal(3, stream.Seek(-2, SeekOrigin.Current));
        // Seeking past the end is allowed: 5 + 95 = 100, although only five bytes exist.
        Assert.Equal(100, stream.Seek(95, SeekOrigin.End));
        stream.Position = 1_000;
        Assert.Equal(1_000, stream.Position);
        // A radio passes 2 GiB of absolute positions within a day.
        Assert.Equal(3_000_000_000L, stream.Seek(3_000_000_000L, SeekOrigin.Begin));
    }

    [Fact]
    public void SetLengthReplacesTheRingAndKeepsCountingWrites()
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 6), 0, 6);
        stream.Position = 2;

        // Setting the size already in use is a no-op, so the bytes and the position survive.
        stream.SetLength(8);
        Assert.Equal(6, stream.Length);
        Assert.Equal(2, stream.Position);

        // A different size makes a new ring and reports Length and Position as 0 until the next
        // write.
        stream.SetLength(4);
        Assert.Equal(4, stream.Capacity);
        Assert.Equal(0, stream.Length);
        Assert.Equal(0, stream.Position);
        Assert.Throws<ArgumentOutOfRangeException>("value", () => stream.SetLength(-1));

        // The write count goes on at 6: the bytes before it went with the old ring.
        stream.Write(Bytes(7, 8), 0, 2);
        // Length jumps from 0 to 8, since the six bytes written earlier still count towards
        // absolute positions.
        Assert.Equal(8, stream.Length);
        Assert.Equal(Bytes(7, 8), ReadAll(stream, 6, 2));
        // Position 5 would be inside a window of 4 behind Length 8, but it was written before the
        // new ring existed, so it must not be served.
        Assert.Equal(0, stream.ReadAt(5, new byte[4], 0, 4));
    }

    [Fact]
    public void ReadersSharingThePositionCanHoldTheLockAcrossSaveSetReadRestore()
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 8), 0, 8);
        stream.Position = 5;
        var buffer = new byte[3];

        // Saving, moving, reading and restoring must happen under one hold of the lock, or another
        // reader could start from the borrowed position. Locks in C# are re-entrant, so the stream
        // may take the same lock inside the block.
        lock (stream.SyncRoot)
        {
            var saved = stream.Position;
            stream.Position = 1;
            Assert.Equal(3, stream.Read(buffer, 0, 3));
            stream.Position = saved;
        }

        Assert.Equal(Bytes(2, 4), buffer);
        // ReadAt takes its own position and leaves the shared one alone, as the check for 5 below
        // confirms, so it needs no save and restore.
        Assert.Equal(3, stream.ReadAt(2, buffer, 0, 3));
        Assert.Equal(Bytes(3, 5), buffer);
        Assert.Equal(0, stream.ReadAt(8, buffer, 0, 3));
        Assert.Equal(5, stream.Position);
        Assert.Throws<ArgumentOutOfRangeException>("position", () => stream.ReadAt(-1, buffer, 0, 1));
    }

    [Fact]
    public void DisposedStreamDropsWritesAndReadsNothing()
    {
        var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 4), 0, 4);
        stream.Dispose();
        // Disposing twice must be harmless.
        stream.Dispose();

        // The network reader is never joined and may append once more after the playback disposed the cache.
        stream.Write(Bytes(5, 8), 0, 4);
        Assert.Equal(0, stream.Read(new byte[4], 0, 4));
        // The late write is dropped without an exception, so Length stays at the four bytes from
        // before the disposal.
        Assert.Equal(4, stream.Length);
    }

    [Fact]
    public void ReadViewCannotSeekButShowsThePosition()
    {
        using var stream = new MemoryCacheStream(8, 8);
        stream.Write(Bytes(1, 6), 0, 6);
        using var view = new CacheReadView(stream);
        var buffer = new byte[4];

        Assert.True(view.CanRead);
        Assert.False(view.CanSeek);
        Assert.False(view.CanWrite);
        Assert.Equal(4, view.Read(buffer, 0, 4));
        Assert.Equal(Bytes(1, 4), buffer);
        Assert.Equal(4, view.Position);
        // The view has no position of its own: reading through it moves the stream.
        Assert.Equal(4, stream.Position);
        Assert.Equal(5, view.ReadByte());
        Assert.Equal(6, view.Length);
        Assert.Throws<NotSupportedException>(() => view.Position = 0);
        Assert.Throws<NotSupportedException>(() => view.Seek(0, SeekOrigin.Begin));
        Assert.Throws<NotSupportedException>(() => view.Write(buffer, 0, 1));
        Assert.Throws<ArgumentNullException>("cache", () => new CacheReadView(null!));

        view.Dispose();
        // Disposing the view leaves the stream open, and its sixth and last byte can still be
        // read.
        Assert.Equal(1, stream.Read(buffer, 0, 1));
    }

    [Fact]
    public void WriteAndReadAllocateNothing()
    {
        using var stream = new MemoryCacheStream(64 * 1024, 64 * 1024);
        // A block has 16,381 bytes and each round adds one more, so the offsets drift against the
        // ring of 65,536 and the wrapping path is covered too.
        var block = new byte[16 * 1024 - 3]; // an odd size so that blocks straddle the end of the ring
        void Cycle()
        {
            for (var i = 0; i < 200; i++)
            {
                stream.Write(block, 0, block.Length);
                _ = stream.Read(block, 0, block.Length);
                stream.WriteByte(1);
                stream.ReadByte();
                _ = stream.Length - stream.Position;
            }
        }

        // The first run is a warm-up that keeps one-time allocations, such as those from JIT
        // compilation, out of the measured run.
        Cycle();
        Assert.Equal(0, ThreadAllocations.During(Cycle));
    }

    [Fact]
    public void OneWriterAndOneReaderMoveMegabytesIntact()
    {
        const int total = 8 * 1024 * 1024;
        using var stream = new MemoryCacheStream(64 * 1024, 64 * 1024);
        // Both loops watch this clock, so a stalled partner ends the test with a failed assertion
        // instead of an endless loop.
        var deadline = Stopwatch.StartNew();
        var timeout = TimeSpan.FromSeconds(60);
        // The threads fill these captured locals, and the test reads them only after both joins,
        // which also makes the final values visible to it.
        ulong writtenHash = 0, readHash = 0;
        long readCount = 0;
        Exception? failure = null;

        var writer = new Thread(() =>
        {
            var random = new Random(1);
            var block = new byte[8 * 1024];
            var position = 0;
            var hash = FnvOffset;
            while (position < total && deadline.Elapsed < timeout)
            {
                var count = Math.Min(random.Next(1, block.Length + 1), total - position);
                // Writing never waits, so the test holds the writer back to keep unread bytes from being lapped.
                if (stream.Length + count - stream.Position > stream.Capacity)
                {
                    Thread.Yield();
                    continue;
                }

                for (var i = 0; i < count; i++)
                {
                    block[i] = Pattern(position + i);
                }

                hash = Fnv(hash, block.AsSpan(0, count));
                stream.Write(block, 0, count);
                position += count;
            }

            writtenHash = hash;
        }) { Name = "cache writer" };

        var reader = new Thread(() =>
        {
            try
            {
                var random = new Random(2);
                var block = new byte[6 * 1024];
                var hash = FnvOffset;
                long position = 0;
                while (position < total && deadline.Elapsed < timeout)
                {
                    // Only this thread moves Position and only the writer raises Length, so the
                    // amount available cannot shrink before the read. That is why a full read can
                    // be demanded below.
                    var available = stream.Length - stream.Position;
                    if (available == 0)
                    {
                        Thread.Yield();
                        continue;
                    }

                    var count = (int)Math.Min(available, random.Next(1, block.Length + 1));
                    Assert.Equal(count, stream.Read(block, 0, count));
                    for (var i = 0; i < count; i++)
                    {
                        // Checking each byte names the first wrong position, which the hash
                        // comparison alone could not do.
                        if (block[i] != Pattern(position + i))
                        {
                            throw new InvalidDataException($"Byte {position + i} is {block[i]}, expected {Pattern(position + i)}");
                        }
                    }

                    hash = Fnv(hash, block.AsSpan(0, count));
                    position += count;
                }

                readHash = hash;
                readCount = position;
            }
            catch (Exception ex)
            {
                // An exception that escapes a thread would end the test process, so it is kept and
                // asserted on the test thread.
                failure = ex;
            }
        }) { Name = "cache reader" };

        writer.Start();
        reader.Start();
        // The extra five seconds let the loops notice their own timeout first.
        Assert.True(writer.Join(timeout + TimeSpan.FromSeconds(5)));
        Assert.True(reader.Join(timeout + TimeSpan.FromSeconds(5)));

        // Checked before the counts and hashes, because a reader failure would make those fail as
        // well and hide the cause.
        Assert.Null(failure);
        Assert.Equal(total, readCount);
        Assert.Equal(writtenHash, readHash);
        Assert.Equal(total, stream.Length);
    }

    /// <summary>
    /// The 64-bit FNV offset basis, the starting value for both hashes.
    /// </summary>
    private const ulong FnvOffset = 14695981039346656037;

    /// <summary>
    /// The product alone repeats every 256 bytes, and the ring size is a multiple of 256, so a byte
    /// from the previous lap would look right. The shifted term prevents that: 65,536 positions
    /// further on it is larger by 32, which changes the result.
    /// </summary>
    private static byte Pattern(long position) => (byte)((position * 31) ^ (position >> 11));

    /// <summary>
    /// FNV-1a: the byte is mixed in before the multiplication, and the product is meant to wrap at
    /// 64 bits. Hashing block by block equals hashing everything at once, so writer and reader may
    /// cut the data differently.
    /// </summary>
    private static ulong Fnv(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 1099511628211;
        }

        return hash;
    }

    [Fact]
    public void BehavesLikeASimpleModelOfAbsolutePositions()
    {
        // Weights favour writes and reads, and the ranges deliberately reach invalid input: counts
        // above the capacity, negative positions and lengths, and 3 as a seek origin.
        var operation = Gen.Frequency(
            (5, Gen.Select(Gen.Frequency((8, Gen.Int[0, 12]), (1, Gen.Int[13, 40])), Gen.Byte, (count, seed) => (Op)new WriteOp(count, seed))),
            (4, Gen.Int[0, 14].Select(count => (Op)new ReadOp(count))),
            (1, Gen.Select(Gen.Long[0, 60], Gen.Int[0, 14], (position, count) => (Op)new ReadAtOp(position, count))),
            (1, Gen.Long[-2, 60].Select(value => (Op)new SetPositionOp(value))),
            (2, Gen.Select(Gen.Long[-30, 30], Gen.Int[0, 3], (offset, origin) => (Op)new SeekOp(offset, (SeekOrigin)origin))),
            (1, Gen.Int[-1, 20].Select(value => (Op)new SetLengthOp(value))));
        // A size of 0 gives a ring that can hold nothing, and a size above maxSize exercises the
        // cap.
        var scenario = Gen.Select(Gen.Int[0, 16], Gen.Int[1, 16], operation.Array[0, 60]);

        // An exception marks a scenario as failed, and CsCheck then searches for a smaller one
        // that fails too.
        scenario.Sample((size, maxSize, operations) =>
        {
            using var stream = new MemoryCacheStream(size, maxSize);
            var model = new RingModel(size, maxSize);
            foreach (var op in operations)
            {
                var actual = Run(() => op.Apply(stream));
                var expected = Run(() => op.Apply(model));
                if (actual.Error != expected.Error || !actual.Result.SequenceEqual(expected.Result))
                {
                    throw new InvalidOperationException(
                        $"{op}: got {actual.Error?.Name} [{string.Join(",", actual.Result)}], " +
                        $"expected {expected.Error?.Name} [{string.Join(",", expected.Result)}]");
                }

                // Compared after each operation, including those without a result, so the message
                // names the first one where stream and model part.
                if (stream.Length != model.Length || stream.Position != model.Position)
                {
                    throw new InvalidOperationException(
                        $"{op}: Length {stream.Length}/{model.Length}, Position {stream.Position}/{model.Position}");
                }
            }
        }, iter: 3000);
    }

    /// <summary>
    /// Turns a call into a comparable outcome. Only argument and I/O errors count as expected
    /// behaviour; any other exception passes through and fails the scenario.
    /// </summary>
    private static (Type? Error, long[] Result) Run(Func<long[]> call)
    {
        try
        {
            return (null, call());
        }
        catch (Exception ex) when (ex is ArgumentException or IOException)
        {
            return (ex.GetType(), []);
        }
    }

    // The stream as a list of every byte ever written, indexed by absolute position: a read hands out the
    // bytes from its position up to the last one written, when its first byte is among the last capacity
    // bytes written since the ring was made.
    private sealed class RingModel(int size, int maxSize)
    {
        /// <summary>
        /// Never trimmed, so an absolute position is simply an index into this list.
        /// </summary>
        private readonly List<byte> written = [];
        /// <summary>
        /// The requested size, kept apart from the capped capacity because SetLength compares
        /// against the request.
        /// </summary>
        private int size = size;
        private int capacity = Math.Min(size, maxSize);
        /// <summary>
        /// Number of bytes written before the current ring was made; nothing below this position
        /// can be read.
        /// </summary>
        private long ringStart;

        /// <summary>
        /// Not always the count of written bytes: it is 0 after a change of size and returns to the
        /// full count with the next write that has data.
        /// </summary>
        public long Length { get; private set; }

        public long Position { get; private set; }

        public void Write(byte[] bytes)
        {
            if (bytes.Length > capacity)
            {
                throw new ArgumentOutOfRangeException(nameof(bytes));
            }

            // An empty write must not touch Length. After a change of size it would otherwise jump
            // from 0 to the old count.
            if (bytes.Length > 0)
            {
                written.AddRange(bytes);
                Length = written.Count;
            }
        }

        public byte[] ReadAt(long position, int count)
        {
            // The count is checked before the position, so an oversized request is an error even
            // where there is nothing to read.
            if (count > capacity)
            {
                throw new ArgumentOutOfRangeException(nameof(count));
            }

            // The lower bound is the later of two limits. With ringStart 6, Length 8 and capacity
            // 4 it is max(6, 4) = 6, so position 5 returns nothing.
            if (position >= Length || position < Math.Max(ringStart, Length - capacity))
            {
                return [];
            }

            return written.GetRange((int)position, (int)Math.Min(count, Length - position)).ToArray();
        }

        public byte[] Read(int count)
        {
            var bytes = ReadAt(Position, count);
            Position += bytes.Length;
            return bytes;
        }

        public void SetPosition(long value) =>
            Position = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));

        public void Seek(long offset, SeekOrigin origin)
        {
            // Begin rejects a negative offset as an argument error, while the other origins let a
            // negative target fall through to the IOException below. From position 2, an offset of
            // -3 gives -1.
            var target = origin switch
            {
                SeekOrigin.Begin => offset >= 0 ? offset : throw new ArgumentOutOfRangeException(nameof(offset)),
                SeekOrigin.Current => Position + offset,
                SeekOrigin.End => Length + offset,
                _ => throw new ArgumentException(null, nameof(origin)),
            };
            Position = target >= 0 ? target : throw new IOException();
        }

        public void SetLength(long value)
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value));
            }

            // Compares requested sizes, not capacities. With size 12 and a maximum of 8,
            // SetLength(8) still empties the ring although the capacity remains 8.
            if (value != size)
            {
                size = (int)value;
                capacity = Math.Min(size, maxSize);
                Position = 0;
                Length = 0;
                ringStart = written.Count;
            }
        }
    }

    /// <summary>
    /// One random step that can be applied to either side. Both overloads return their result as
    /// numbers so that the two arrays can be compared directly, and the record's generated text
    /// identifies the step in failure messages.
    /// </summary>
    private abstract record Op
    {
        public abstract long[] Apply(MemoryCacheStream stream);

        public abstract long[] Apply(RingModel model);

        /// <summary>
        /// Puts the returned count in front of the bytes, so a wrong count shows even if the bytes
        /// happen to match.
        /// </summary>
        protected static long[] Values(int returned, byte[] bytes) => [returned, .. bytes.Select(b => (long)b)];
    }

    private sealed record WriteOp(int Count, byte Seed) : Op
    {
        /// <summary>
        /// Values rise from the seed and wrap at 256: seed 254 with count 4 gives 254, 255, 0, 1.
        /// Neighbouring bytes therefore differ, which exposes shifted reads.
        /// </summary>
        private byte[] Data => Enumerable.Range(0, Count).Select(i => (byte)(Seed + i)).ToArray();

        public override long[] Apply(MemoryCacheStream stream)
        {
            stream.Write(Data, 0, Count);
            return [];
        }

        public override long[] Apply(RingModel model)
        {
            model.Write(Data);
            return [];
        }
    }

    private sealed record ReadOp(int Count) : Op
    {
        public override long[] Apply(MemoryCacheStream stream)
        {
            var buffer = new byte[Count];
            var read = stream.Read(buffer, 0, Count);
            // Only the part reported as read is compared; the model has no counterpart for the
            // unused rest of the buffer.
            return Values(read, buffer[..read]);
        }

        public override long[] Apply(RingModel model)
        {
            var bytes = model.Read(Count);
            return Values(bytes.Length, bytes);
        }
    }

    /// <summary>
    /// Reads at its own position. The comparison of Position after each step would reveal a stream
    /// that moved because of it.
    /// </summary>
    private sealed record ReadAtOp(long Position, int Count) : Op
    {
        public override long[] Apply(MemoryCacheStream stream)
        {
            var buffer = new byte[Count];
            var read = stream.ReadAt(Position, buffer, 0, Count);
            return Values(read, buffer[..read]);
        }

        public override long[] Apply(RingModel model)
        {
            var bytes = model.ReadAt(Position, Count);
            return Values(bytes.Length, bytes);
        }
    }

    /// <summary>
    /// Returns nothing to compare; its effect shows in the Position check that follows each step.
    /// </summary>
    private sealed record SetPositionOp(long Value) : Op
    {
        public override long[] Apply(MemoryCacheStream stream)
        {
            stream.Position = Value;
            return [];
        }

        public override long[] Apply(RingModel model)
        {
            model.SetPosition(Value);
            return [];
        }
    }

    private sealed record SeekOp(long Offset, SeekOrigin Origin) : Op
    {
        public override long[] Apply(MemoryCacheStream stream) => [stream.Seek(Offset, Origin)];

        public override long[] Apply(RingModel model)
        {
            // The model's Seek returns no value, so the new position is read afterwards to match
            // what the stream returns.
            model.Seek(Offset, Origin);
            return [model.Position];
        }
    }

    /// <summary>
    /// Values run from -1 to 20, which covers rejection, an unchanged size, a real change and
    /// requests above the maximum.
    /// </summary>
    private sealed record SetLengthOp(long Value) : Op
    {
        public override long[] Apply(MemoryCacheStream stream)
        {
            stream.SetLength(Value);
            return [];
        }

        public override long[] Apply(RingModel model)
        {
            model.SetLength(Value);
            return [];
        }
    }
}
