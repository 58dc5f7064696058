using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Playing;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Playing;

public class StartThresholdTests
{
    private const int Buffer = 64 * 1024;

    // Where a stream arriving in 1 KiB pieces may start: a 128 kbit/s MP3 holds a second in about
    // 16 KiB, two in 32 KiB; a 53 kbit/s Ogg one holds a second in about 7 KiB behind its 4 KiB of
    // headers, but an early start of Ogg waits for 24 KiB (the decoder takes a page at a time); off, or more seconds than the bytes hold, waits
    // for the byte buffer.
    [Theory]
    [InlineData("sine440-44k-128.mp3", 1.0, 16, 18)]
    [InlineData("sine440-44k-128.mp3", 2.0, 31, 34)]
    [InlineData("sine440-44k-128.mp3", 0.0, 64, 64)]
    [InlineData("sine440-44k-128.mp3", 30.0, 64, 64)]
    [InlineData("song-a.ogg|song-b.ogg", 1.0, 24, 24)]
    [InlineData("song-a.ogg|song-b.ogg", 3.0, 22, 30)]
    [InlineData("song-a.ogg|song-b.ogg", 0.0, 64, 64)]
    public void StartsAtTheSecondsOfAudioOrTheFullByteBufferWhicheverComesFirst(string files, double seconds, int fromKiB, int toKiB)
    {
        var stream = files.Split('|').SelectMany(f => File.ReadAllBytes(StreamRig.Fixture(f))).ToArray();
        var cache = new MemoryCacheStream(stream.Length, stream.Length);
        var threshold = new StartThreshold(cache, Buffer, seconds);
        var kib = 0;
        while (!threshold.IsReached(0))
        {
            cache.Write(stream, kib * 1024, 1024);
            kib++;
        }

        Assert.InRange(kib, fromKiB, toKiB);
        Assert.Equal(1f, threshold.Progress(0));
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void ANegativeOrMissingSecondsIsRefused(double seconds)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new StartThreshold(new MemoryCacheStream(1024, 1024), Buffer, seconds));
        Assert.Equal("startAfterSeconds", error.ParamName);
    }
}
