/*
 * Runs FlacDecoder over whole fixtures, a damaged file, streams joined midway and bytes that are
 * not FLAC, and measures the allocations of it and OggFlacDecoder. Whole files are held against
 * FlacReference, while the damage and join tests compare with a clean run of the same file.
 * Samples are interleaved, so frame counts are scaled by the channel count before they serve as
 * indexes.
 */
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Decoding.Flac;
using Tunewell.Tests.Shared;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Flac;

public class FlacDecoderTests
{
    [Theory]
    [InlineData("song-a.flac", 44100, 2, 16)]
    [InlineData("flac-mono8-44k.flac", 44100, 1, 8)]
    [InlineData("flac-stereo24-96k.flac", 96000, 2, 24)]
    [InlineData("flac-48k-left_side.flac", 48000, 2, 16)]
    [InlineData("flac-48k-right_side.flac", 48000, 2, 16)]
    [InlineData("flac-48k-mid_side.flac", 48000, 2, 16)]
    [InlineData("flac-fixed-wasted.flac", 44100, 2, 16)]
    [InlineData("flac-variable.flac", 44100, 2, 16)]
    public void Decodes_what_the_reference_decoder_does_bit_for_bit(string file, int rate, int channels, int bits)
    {
        var run = DecoderRun.Decode(DecoderRun.Fixture(file), source => new FlacDecoder(source));

        Assert.Equal((rate, channels), (run.SampleRate, run.Channels));
        Assert.Equal(FlacReference.Of(file).Frames, run.Samples.Length / channels);
        // The samples are floats, so the row's bit depth goes in to hash them as integers. No
        // other check uses that column.
        Assert.Equal(FlacReference.Of(file).Hash, run.IntegerHash(bits));
    }

    // flac-damaged.flac is song-a.flac with frame 10's audio changed and frame 21's sync broken
    // (blocks of 4096): those two frames become silence, every other one plays as before.
    [Fact]
    public void Damaged_frames_become_silence_and_decoding_resyncs_at_the_next_valid_frame()
    {
        var clean = DecoderRun.Decode(DecoderRun.Fixture("song-a.flac"), source => new FlacDecoder(source));
        var damaged = DecoderRun.Decode(DecoderRun.Fixture("flac-damaged.flac"), source => new FlacDecoder(source));

        // Equal lengths show that lost frames are replaced rather than dropped, and keep the loop
        // below within both arrays.
        Assert.Equal(clean.Samples.Length, damaged.Samples.Length);
        // Half-open ranges of sample indexes: frame 10 covers 10 × 4096 × 2 = 81,920 up to but not
        // including 90,112.
        var lost = new[] { (10 * 4096 * 2, 11 * 4096 * 2), (21 * 4096 * 2, 22 * 4096 * 2) };
        for (int i = 0; i < clean.Samples.Length; i++)
        {
            bool inLost = lost.Any(range => i >= range.Item1 && i < range.Item2);
            if (damaged.Samples[i] != (inLost ? 0f : clean.Samples[i]))
            {
                Assert.Fail($"sample {i} (frame {i / 2 / 4096}) is {damaged.Samples[i]}, expected {(inLost ? 0f : clean.Samples[i])}");
            }
        }
    }

    // A server that relays FLAC as plain bytes gives a listener who joins late no headers: the
    // stream starts mid-frame, and plays from the first whole frame on.
    [Theory]
    [InlineData("song-a.flac", 30_000)]
    [InlineData("flac-stereo24-96k.flac", 50_001)]
    [InlineData("flac-variable.flac", 20_000)]
    public void A_stream_joined_after_its_headers_plays_from_its_next_frame(string file, int joinAt)
    {
        var data = DecoderRun.Fixture(file);
        var clean = DecoderRun.Decode(data, source => new FlacDecoder(source));

        // The cut removes the stream's header, so the rate and channels compared below have to
        // come from the frames themselves.
        var joined = DecoderRun.Decode(data[joinAt..], source => new FlacDecoder(source));

        Assert.Equal((clean.SampleRate, clean.Channels), (joined.SampleRate, joined.Channels));
        // The lower bound matters: with no samples at all, the comparison of tails below would
        // match two empty arrays. The upper bound shows that the start really was lost.
        Assert.InRange(joined.Samples.Length, clean.Samples.Length / 3, clean.Samples.Length - 1);
        // The first whole frame's position is not known here, so the two runs are lined up at
        // their ends.
        Assert.Equal(clean.Samples[^joined.Samples.Length..], joined.Samples);
    }

    [Fact]
    public void A_stream_that_is_not_flac_is_refused_by_name()
    {
        using var decoder = new FlacDecoder(new MemoryStream([.. Enumerable.Repeat(DecoderRun.Fixture("song-a.mp3"), 4).SelectMany(b => b)]));

        // A refused stream reads as 0 samples, just like an ended one; Failure, looked at after
        // the read, tells them apart.
        Assert.Equal(0, decoder.Read(new float[4096]));
        Assert.StartsWith("The stream is not FLAC", decoder.Failure);
    }

    [Theory]
    [InlineData("native")]
    [InlineData("ogg")]
    public void Decoding_allocates_nothing_once_set_up(string container)
    {
        // Native: two songs back to back, so a new "fLaC" header is crossed too.
        var songs = container == "native" ? new[] { "song-a.flac", "song-b.flac" } : ["song-a.oga"];
        byte[] data = [.. songs.SelectMany(n => DecoderRun.Fixture(n))];
        using IAudioDecoder decoder = container == "native" ? new FlacDecoder(new MemoryStream(data)) : new OggFlacDecoder(new MemoryStream(data));
        var block = new float[1024];
        // These reads let the decoder set up its buffers before the measured span, which is to
        // show only the steady state.
        for (int i = 0; i < 20; i++)
        {
            decoder.Read(block);
        }

        int shortReads = 0;
        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // Short reads are counted here and asserted later, which keeps the assertion out
                // of the measured span. One would mean the decoder had run dry, and then zero
                // allocations would prove little.
                shortReads += decoder.Read(block) == block.Length ? 0 : 1;
            }
        });

        Assert.Equal((0, 0L), (shortReads, allocated));
    }
}
