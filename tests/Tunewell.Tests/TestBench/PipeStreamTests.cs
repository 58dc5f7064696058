/*
 * Exercises PipeStream as a blocking byte queue between a writer and a reader. Calls that may
 * block run on another thread, and Finishes races them against a delay: a Settle wait expects the
 * call to be still blocked, a Timeout wait expects it to complete. xUnit builds a new instance for
 * each test, so tests never share the pipe or its flush state.
 */
using Vantora.Radio.Util;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class PipeStreamTests : IDisposable
{
    // Long enough for a blocked thread to show it stays blocked; never a pass/fail time bound.
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(150);
    /// <summary>
    /// Upper bound for calls that must complete. It is used up only when one hangs, so a generous
    /// value does not slow passing tests.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly PipeStream pipe = new();

    /// <summary>
    /// One test disposes the pipe itself, so this can be the second Dispose on the same stream and
    /// must not throw.
    /// </summary>
    public void Dispose() => pipe.Dispose();

    [Fact]
    public async Task PartialReadsLeaveTheRestAndAFlushReleasesWhatIsLeft()
    {
        pipe.Write(Bytes(1, 10), 0, 10);
        var buffer = new byte[100];

        // Ten bytes are queued and four are wanted, so this read can run on the test thread
        // without blocking. It removes 1 to 4 and leaves 5 to 10, hence the length of 6.
        Assert.Equal(4, pipe.Read(buffer, 0, 4));
        Assert.Equal(Bytes(1, 4), buffer[..4]);
        Assert.Equal(6, pipe.Length);

        // Unflushed, a request for 100 bytes would wait for 94 more. The flush lets the read
        // return short with the 6 that are left.
        pipe.Flush();
        var rest = ReadOnOtherThread(buffer, 100);
        Assert.True(await Finishes(rest, Timeout), "a flushed stream must hand over what it holds without waiting");
        Assert.Equal(6, await rest);
        Assert.Equal(Bytes(5, 6), buffer[..6]);

        // The flush still counts once the queue is empty: the reader gets 0, the usual
        // end-of-stream answer, instead of blocking.
        var empty = ReadOnOtherThread(buffer, 100);
        Assert.True(await Finishes(empty, Timeout), "a flushed, empty stream must answer at once");
        Assert.Equal(0, await empty);
    }

    [Fact]
    public async Task AReaderWaitsForTheBytesItAskedFor()
    {
        pipe.Write(Bytes(1, 3), 0, 3);
        var buffer = new byte[8];
        var read = ReadOnOtherThread(buffer, 5);

        // Three of the five bytes are there, and a short read is not allowed without a flush, so
        // the reader must still be waiting.
        Assert.False(await Finishes(read, Settle));
        pipe.Write(Bytes(4, 2), 0, 2);

        Assert.True(await Finishes(read, Timeout));
        Assert.Equal(5, await read);
        Assert.Equal(Bytes(1, 5), buffer[..5]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task BlockingTheLastByteHoldsAReaderUntilOneMoreArrivesOrTheFlagIsCleared(bool releaseByClearing)
    {
        // With the flag set, a read that would drain the queue waits although all five bytes are
        // present. A sixth byte lets it take five and leave 1; clearing the flag lets it take
        // everything and leave 0.
        pipe.BlockLastReadBuffer = true;
        pipe.Write(Bytes(1, 5), 0, 5);
        var buffer = new byte[5];
        var read = ReadOnOtherThread(buffer, 5);

        Assert.False(await Finishes(read, Settle));
        if (releaseByClearing)
        {
            // No write follows on this path, so clearing the flag has to wake the waiting reader
            // by itself.
            pipe.BlockLastReadBuffer = false;
        }
        else
        {
            pipe.Write([6], 0, 1);
        }

        Assert.True(await Finishes(read, Timeout));
        Assert.Equal(5, await read);
        Assert.Equal(Bytes(1, 5), buffer);
        Assert.Equal(releaseByClearing ? 0 : 1, pipe.Length);
    }

    [Fact]
    public async Task AFullQueueHoldsTheWriterUntilTheReaderTakesBytes()
    {
        pipe.MaxBufferLength = 4;
        pipe.Write(Bytes(1, 4), 0, 4);
        // The queue already holds its limit of 4, so this write blocks. It needs its own thread
        // because the test thread makes the read that frees room.
        var write = Task.Run(() => pipe.Write(Bytes(5, 2), 0, 2));

        Assert.False(await Finishes(write, Settle));
        var buffer = new byte[1];
        Assert.Equal(1, pipe.Read(buffer, 0, 1));

        Assert.True(await Finishes(write, Timeout));
        // Taking one byte brings the length to 3, which admits the whole two-byte write: 3 + 2 =
        // 5, above MaxBufferLength. The limit decides when a write may go on, not how long the
        // queue can get.
        Assert.Equal(5, pipe.Length);
    }

    [Fact]
    public async Task OneWriterAndOneReaderMoveEveryByteInOrderThroughASmallQueue()
    {
        // Writes of 7 and reads of 5 through a limit of 16 keep the two sides out of step, so each
        // has to wait for the other at varying fill levels. The last write carries only 2 bytes,
        // as 714 * 7 = 4998.
        pipe.MaxBufferLength = 16;
        var sent = Bytes(0, 5000);
        var writer = Task.Run(() =>
        {
            for (var offset = 0; offset < sent.Length; offset += 7)
            {
                pipe.Write(sent, offset, Math.Min(7, sent.Length - offset));
            }

            // After the last chunk, the flush ensures that a reader is not left waiting for bytes
            // that will not come.
            pipe.Flush();
        });
        var reader = Task.Run(() =>
        {
            var received = new List<byte>();
            var buffer = new byte[5];
            while (received.Count < sent.Length)
            {
                var n = pipe.Read(buffer, 0, buffer.Length);
                received.AddRange(buffer[..n]);
            }

            return received.ToArray();
        });

        Assert.True(await Finishes(Task.WhenAll(writer, reader), Timeout));
        Assert.Equal(sent, await reader);
    }

    /// <summary>
    /// Several rows break more than one rule, so the expected error shows which check runs first:
    /// Read(null, 1, -1) must complain about the offset, not the buffer or the count. In the
    /// overflow row, int.MaxValue + 2 would wrap to a negative number in 32-bit arithmetic, yet the
    /// call must still be refused as too long.
    /// </summary>
    public static TheoryData<string, Action<PipeStream>, Type, string?, string> ArgumentCases() => new()
    {
        { "read offset first", p => _ = p.Read(null!, 1, -1), typeof(NotSupportedException), null, "Offsets with value of non-zero are not supported" },
        { "read null buffer", p => _ = p.Read(null!, 0, 1), typeof(ArgumentNullException), "buffer", "Buffer is null" },
        { "read count too big", p => _ = p.Read(new byte[2], 0, 3), typeof(ArgumentException), "count", "The sum of offset and count is greater than the buffer length. " },
        { "read negative count", p => _ = p.Read(new byte[2], 0, -1), typeof(ArgumentOutOfRangeException), "offset", "offset or count is negative." },
        { "write null buffer", p => p.Write(null!, -1, 5), typeof(ArgumentNullException), "buffer", "Buffer is null" },
        { "write past the end", p => p.Write(new byte[4], 2, 3), typeof(ArgumentException), "count", "The sum of offset and count is greater than the buffer length. " },
        { "write sum overflows", p => p.Write(new byte[4], int.MaxValue, 2), typeof(ArgumentException), "count", "The sum of offset and count is greater than the buffer length. " },
        { "write negative offset", p => p.Write(new byte[4], -1, 2), typeof(ArgumentOutOfRangeException), "offset", "offset or count is negative." },
        { "write negative count", p => p.Write(new byte[4], 1, -1), typeof(ArgumentOutOfRangeException), "offset", "offset or count is negative." },
        { "seek", p => p.Seek(0, SeekOrigin.Begin), typeof(NotSupportedException), null, "" },
        { "set length", p => p.SetLength(1), typeof(NotSupportedException), null, "" },
        { "set position", p => p.Position = 1, typeof(NotSupportedException), null, "" },
    };

    [Theory]
    [MemberData(nameof(ArgumentCases))]
    public void RefusedCallsRaiseTheirErrorInTheCheckedOrder(string name, Action<PipeStream> call, Type expected, string? parameter, string message)
    {
        var error = Assert.Throws(expected, () => call(pipe));

        // Only the start is compared, because ArgumentException appends the parameter name to its
        // Message.
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), name + ": " + error.Message);
        // The cast gives null for NotSupportedException, which matches the rows whose parameter is
        // null.
        Assert.Equal(parameter, (error as ArgumentException)?.ParamName);
    }

    [Fact]
    public void AReadThatCouldNeverBeSatisfiedWhileTheLastByteIsBlockedIsRefused()
    {
        // Holding back the last byte means a read of 8 needs more than 8 queued bytes, while the
        // limit is 8. The call is refused up front instead of waiting, so it can run on the test
        // thread.
        pipe.MaxBufferLength = 8;
        pipe.BlockLastReadBuffer = true;

        var error = Assert.Throws<ArgumentException>(() => pipe.Read(new byte[8], 0, 8));

        Assert.StartsWith("count(8) > mMaxBufferLength(8)", error.Message);
        Assert.Equal("count", error.ParamName);
    }

    [Fact]
    public void ZeroCountsReturnAtOnceAndDisposeDropsTheQueue()
    {
        pipe.Write(Bytes(1, 3), 0, 0);
        Assert.Equal(0, pipe.Length);
        // The queue is empty, and a read of one byte or more would wait here; a count of zero
        // returns straight away.
        Assert.Equal(0, pipe.Read(new byte[1], 0, 0));

        pipe.Write(Bytes(1, 3), 0, 3);
        pipe.Dispose();

        Assert.Equal(0, pipe.Length);
        Assert.Equal(0, pipe.Position);
    }

    /// <summary>
    /// WhenAny also counts a failed task as finished, so true does not mean success. Callers await
    /// the task afterwards to get its result or its exception.
    /// </summary>
    private static async Task<bool> Finishes(Task task, TimeSpan within) =>
        await Task.WhenAny(task, Task.Delay(within)) == task;

    /// <summary>
    /// LongRunning asks for a thread outside the pool, so a blocked read does not hold up the pool
    /// threads that the delays and continuations use.
    /// </summary>
    private Task<int> ReadOnOtherThread(byte[] buffer, int count) =>
        Task.Factory.StartNew(() => pipe.Read(buffer, 0, count), TaskCreationOptions.LongRunning);

    /// <summary>
    /// Values count up from first and wrap after 255, so Bytes(0, 5000) runs through 0 to 255 again
    /// and again.
    /// </summary>
    private static byte[] Bytes(int first, int count) =>
        Enumerable.Range(first, count).Select(i => (byte)i).ToArray();
}
