using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;
using static Vantora.Radio.Streaming.Tests.Support.StreamRig;

namespace Vantora.Radio.Streaming.Tests.Decoding;

/// <summary>The frame counts that place ICY titles: a cache position becomes the decoded sample where it is heard.</summary>
public class FrameWalkTests
{
    // Two songs back to back, as the station sends them; a position a little into the second one.
    // The count runs to either end of the frame the position falls in (FLAC blocks are 4096
    // samples), and the AAC decoder of a lone file keeps its last frame until a next header confirms it.
    [Theory]
    [InlineData(AudioFormat.FLAC, "song-a.flac", "song-b.flac", 0, 4096)]
    [InlineData(AudioFormat.AAC, "aac/song-ms-96.aac", "aac/sine-44k-128.aac", 0, 1024)]
    [InlineData(AudioFormat.AAC, "aac/song-ms-96.aac", "aac/sine-44k-128.aac", 333, 1024)]
    public void A_position_in_the_second_song_counts_the_first_songs_samples(AudioFormat format, string first, string second, int joinedAt, int frame)
    {
        var a = File.ReadAllBytes(Fixture(first));
        var b = File.ReadAllBytes(Fixture(second));
        using var cache = new MemoryCacheStream(1024 * 1024, 1024 * 1024);
        cache.Write(a, joinedAt, a.Length - joinedAt);
        cache.Write(b, 0, b.Length);
        var walk = AudioDecoders.Walk(format, cache, new DecoderStart(0, default))!;
        var firstSamples = Decoded(format, a.AsSpan(joinedAt).ToArray());

        var heard = walk.SamplesBefore(a.Length - joinedAt + 200);

        Assert.NotNull(heard);
        Assert.InRange(heard!.Value, firstSamples - frame, firstSamples + (2 * frame));
        Assert.Null(walk.SamplesBefore(cache.Length + 1));
    }

    // ADTS whose second song is 22.05 kHz mono: its frames count as the stream plays them, at 44.1 kHz.
    [Fact]
    public void Frames_at_another_rate_count_as_they_are_heard()
    {
        var songs = new[] { "layout/tone-a44s.aac", "layout/tone-b22m.aac", "layout/tone-c44s.aac" }.Select(f => File.ReadAllBytes(Fixture(f))).ToArray();
        using var cache = new MemoryCacheStream(1024 * 1024, 1024 * 1024);
        foreach (var song in songs)
        {
            cache.Write(song, 0, song.Length);
        }

        var walk = AudioDecoders.Walk(AudioFormat.AAC, cache, new DecoderStart(0, default))!;

        var heard = walk.SamplesBefore(songs[0].Length + songs[1].Length);

        // Decoded alone, each song's last frame waits for a header that never comes: one block each.
        var expected = Decoded(AudioFormat.AAC, songs[0]) + 1024 + (2 * (Decoded(AudioFormat.AAC, songs[1]) + 1024));
        Assert.Equal(expected, heard);
    }

    // Native FLAC whose second stream is 48 kHz mono: a position in its second frame counts the
    // first song and the second's first frame (4096 samples) at 44.1 kHz.
    [Fact]
    public void Flac_streams_at_another_rate_count_as_they_are_heard()
    {
        var first = File.ReadAllBytes(Fixture("layout/tone-a44s.flac"));
        var data = (byte[])[.. first, .. File.ReadAllBytes(Fixture("layout/tone-d48m.flac"))];
        using var cache = new MemoryCacheStream(1024 * 1024, 1024 * 1024);
        cache.Write(data, 0, data.Length);
        var walk = AudioDecoders.Walk(AudioFormat.FLAC, cache, new DecoderStart(0, default))!;

        var heard = walk.SamplesBefore(first.Length + 4000);

        Assert.Equal(44100 + SincResampler.OutputFrames(4096, 48000, 44100), heard);
    }

    // MP3 whose second song is 48 kHz mono: all frames of the stream count to what the decoder
    // gives for it at 44.1 kHz, to within a frame (NLayer's own at the seam).
    [Fact]
    public void Mp3_frames_of_a_song_at_another_rate_count_as_they_are_heard()
    {
        var data = (byte[])[.. File.ReadAllBytes(Fixture("layout/tone-a44s.mp3")), .. File.ReadAllBytes(Fixture("layout/tone-d48m.mp3"))];
        using var cache = new MemoryCacheStream(1024 * 1024, 1024 * 1024);
        cache.Write(data, 0, data.Length);
        var start = Vantora.Radio.Streaming.Decoding.Mp3.Mp3Sync.FindAudioStart(data, out var format);
        var walk = AudioDecoders.Walk(AudioFormat.MP3, cache, new DecoderStart(start, format))!;

        var heard = walk.SamplesBefore(data.Length);

        var decoded = LayoutChangeTests.Decode(AudioFormat.MP3, data);
        Assert.InRange(heard!.Value, (decoded.Samples.Length / 2) - 1152, (decoded.Samples.Length / 2) + 1152);
    }

    private static long Decoded(AudioFormat format, byte[] song)
    {
        using var cache = new MemoryCacheStream(1024 * 1024, 1024 * 1024);
        cache.Write(song, 0, song.Length);
        using var decoder = AudioDecoders.Open(format, cache, () => true, new ListLogger(), out _, out _)!;
        var block = new float[8192];
        long frames = 0;
        int n;
        while ((n = decoder.Read(block)) > 0)
        {
            frames += n / decoder.Channels;
        }

        return frames;
    }
}
