using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Playing;
using Vantora.Radio.Streaming.Reading;
using Xunit;
using static Vantora.Radio.Streaming.Tests.Support.StreamRig;

namespace Vantora.Radio.Streaming.Tests.Playing;

public sealed class RebufferTests
{
    // A refill that brings twice the audio time that passes is fast, one that brings a third of it
    // slow, whatever the bytes: a variable-bitrate Ogg stream of about 53 kbit/s sends far fewer
    // bytes than a 128 kbit/s MP3 and is still not slow.
    [Theory]
    [InlineData("song-a.ogg|song-b.ogg", 2.0, true)]
    [InlineData("song-a.ogg|song-b.ogg", 0.3, false)]
    [InlineData("sine440-44k-128.mp3", 2.0, true)]
    [InlineData("sine440-44k-128.mp3", 0.3, false)]
    public void ARefillIsJudgedByTheAudioTimeItDeliversNotItsBytes(string files, double audioPerSecond, bool fastEnough)
    {
        const double Pause = 0.6;
        var stream = files.Split('|').SelectMany(f => File.ReadAllBytes(Fixture(f))).ToArray();
        using var cache = new MemoryCacheStream(stream.Length, stream.Length);
        var before = BytesHolding(stream, 2.0);
        cache.Write(stream, 0, before);
        var rebuffer = new Rebuffer(new ReceivedAudio(cache));
        rebuffer.Track();

        rebuffer.Begin();
        Thread.Sleep(TimeSpan.FromSeconds(Pause));
        var after = BytesHolding(stream, 2.0 + audioPerSecond * Pause);
        cache.Write(stream, before, after - before);
        var share = rebuffer.End();

        // A loaded machine only lengthens the pause, which makes the share smaller.
        Assert.True(fastEnough ? share >= 1 : share < Rebuffer.TOO_SLOW_SHARE, "share " + share);
    }

    /// <summary>The bytes of <paramref name="stream"/> from its start that hold <paramref name="seconds"/> of audio.</summary>
    private static int BytesHolding(byte[] stream, double seconds)
    {
        var cache = new MemoryCacheStream(stream.Length, stream.Length);
        var time = new CachedAudioTime(cache);
        var at = 0;
        while (at < stream.Length && (time.Seconds() ?? 0) < seconds)
        {
            var n = Math.Min(256, stream.Length - at);
            cache.Write(stream, at, n);
            at += n;
        }

        return at;
    }
}
