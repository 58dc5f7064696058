/*
 * Checks how CachedAudioTime turns the encoded bytes in a MemoryCacheStream into seconds of play
 * time. The streams arrive in small pieces, with a broken Ogg page, or as content that is not
 * audio. Concatenate joins the fixtures named between bars, so the seams between songs are timed
 * too.
 */
using System.Text;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding;

public class CachedAudioTimeTests
{
    // Play times as ffprobe reports them (ADTS: 1024 samples a raw block); an MP3 walk also counts the encoder's header frame.
    public static TheoryData<string, double> Streams => new()
    {
        { "sine440-44k-128.mp3", 10.03 },
        { "sine440-48k.mp3", 6.02 },
        { "sine440-22k.mp3", 6.06 },
        { "song-a.ogg|song-b.ogg", 12.0 },
        { "song-a.opus|song-b.opus", 6.0 },
        { "song-a.oga|song-b.oga", 6.0 },
        { "song-a.flac|song-b.flac", 6.0 },
        { "aac/sine-44k-128.aac", 1.53 },
        { "aac/song-24k-mono-48.aac|aac/sine-44k-128.aac", 3.11 },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void TheWholeStreamTimesAsItsPlayTimeAndArrivingPiecesNeverCountAhead(string files, double seconds)
    {
        var stream = Concatenate(files);
        var cache = new MemoryCacheStream(stream.Length, stream.Length);
        // One instance serves the whole loop, so it has to take in bytes written after it was
        // made.
        var time = new CachedAudioTime(cache);
        var last = 0.0;
        for (var at = 0; at < stream.Length; at += 700)
        {
            cache.Write(stream, at, Math.Min(700, stream.Length - at));
            // No time yet counts as 0, so a time that turns null again after a positive one fails
            // the next check.
            var now = time.Seconds() ?? 0;
            Assert.True(now >= last, "time went back from " + last + " to " + now + " at byte " + at);
            Assert.True(now <= seconds + 0.05, now + " s counted after " + at + " bytes");
            last = now;
        }

        Assert.Equal(seconds, time.Seconds()!.Value, 0.05);
    }

    [Fact]
    public void AnOggChainWithADamagedPageGoesOnTimingAtTheNextPage()
    {
        var stream = Concatenate("song-a.ogg|song-b.ogg");
        // IndexOf counts from the slice's start, so the third that was skipped is added back.
        var damaged = stream.AsSpan(stream.Length / 3).IndexOf("OggS"u8) + stream.Length / 3;
        stream[damaged] = (byte)'X';
        var cache = new MemoryCacheStream(stream.Length, stream.Length);
        cache.Write(stream, 0, stream.Length);

        var seconds = new CachedAudioTime(cache).Seconds()!.Value;

        // The whole chain plays 12 s: the lost page may cost up to a second, and the upper bound
        // leaves the usual 0.05 s.
        Assert.InRange(seconds, 11.0, 12.05);
    }

    [Theory]
    [InlineData("<html><body>Not found</body></html>")]
    [InlineData("")]
    public void WhatIsNotTimedAudioHasNoTime(string text)
    {
        // The HTML row grows to 35 × 4000 = 140,000 bytes, of which 100,000 are written, within
        // the cache's 131,072.
        var bytes = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(text, 4000)));
        var cache = new MemoryCacheStream(128 * 1024, 128 * 1024);
        cache.Write(bytes, 0, Math.Min(bytes.Length, 100_000));

        Assert.Null(new CachedAudioTime(cache).Seconds());
    }

    private static byte[] Concatenate(string files) => [.. files.Split('|').SelectMany(f => File.ReadAllBytes(StreamRig.Fixture(f)))];
}
