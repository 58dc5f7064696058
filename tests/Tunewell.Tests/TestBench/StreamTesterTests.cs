/*
 * Drives a StreamTester component for one engine step and compares its log with the expected
 * lengths, positions and bytes. Its "After read" line gives the stream's length, its position and
 * the count of bytes just read. The fixture's log collects the entries that both tests read back.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Test;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class StreamTesterTests : BenchWorld
{
    public static TheoryData<int, int, string[]> Patterns => new()
    {
        // The defaults: 5…9 land at 4…8; the read of 6 bytes from a 5-byte stream gets the 5 written.
        { 5, 4, ["Before write: 0 - 0", "After write: 5 - 0", "Before read: 5 - 0", "After read: 5 - 5 - 5", "0\n0\n0\n0\n5\n6\n7\n8\n9\n0"] },
        { 0, 0, ["Before write: 0 - 0", "After write: 10 - 0", "Before read: 10 - 0", "After read: 10 - 10 - 10", "0\n1\n2\n3\n4\n5\n6\n7\n8\n9"] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ThePatternGoesThroughTheCacheAndBackAsLogged(int offsetWrite, int offsetRead, string[] expected)
    {
        var tester = new GameObject("tester").AddComponent<StreamTester>();
        tester.offsetWrite = offsetWrite;
        tester.offsetRead = offsetRead;

        Runtime.Step(1f / 60f);

        // The byte dump is one entry with line breaks inside, so these are made uniform before
        // comparing.
        Assert.Equal(expected, log.Texts(LogLevel.Info).Select(t => t.ReplaceLineEndings("\n")));
        Assert.Equal(StreamTester.CACHE_SIZE, tester.ms!.Capacity);
    }

    [Fact]
    public void EachRoundWritesAfterTheLastAndReadsOnFromWhereItStopped()
    {
        var tester = new GameObject("tester").AddComponent<StreamTester>();
        tester.loopCount = 2;

        Runtime.Step(1f / 60f);

        // Both writes come before both reads. Entries 0 to 3 are the writes, 4 and 5 the first
        // read, 6 its byte dump, and 7 and 8 the second read, which gets 10 - 6 = 4 bytes.
        var info = log.Texts(LogLevel.Info);
        Assert.Equal(["Before write: 0 - 0", "After write: 5 - 0", "Before write: 5 - 0", "After write: 10 - 0"], info.Take(4));
        Assert.Equal(["Before read: 10 - 0", "After read: 10 - 6 - 6"], info.Skip(4).Take(2));
        // The second read stops at the last byte written.
        Assert.Equal(["Before read: 10 - 6", "After read: 10 - 10 - 4"], info.Skip(7).Take(2));
    }
}
