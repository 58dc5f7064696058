/*
 * Checks OggFlacDecoder against FlacReference on whole files, against a clean run when one page is
 * spoilt or cut out, and on an Ogg file that holds no FLAC. Decode gathers the samples for the
 * first two, while the refusal test reads the decoder directly to see its Failure.
 */
using Vantora.Radio.Streaming.Decoding.Flac;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Flac;

public class OggFlacDecoderTests
{
    private static DecoderRun Decode(byte[] data, int pieceSize = 3000) => DecoderRun.Decode(data, source => new OggFlacDecoder(source), pieceSize);

    [Theory]
    [InlineData("song-a.oga")]
    [InlineData("song-b.oga")]
    public void Decodes_what_the_reference_decoder_does_bit_for_bit(string file)
    {
        var run = Decode(DecoderRun.Fixture(file));

        Assert.Equal((44100, 2), (run.SampleRate, run.Channels));
        Assert.Equal(FlacReference.Of(file).Frames, run.Samples.Length / 2);
        Assert.Equal(FlacReference.Of(file).Hash, run.IntegerHash(16));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void A_lost_page_is_skipped_and_its_frames_become_silence(string loss)
    {
        var clean = Decode(DecoderRun.Fixture("song-a.oga"));
        var data = DecoderRun.Fixture("song-a.oga");
        if (loss == "damaged")
        {
            // One flipped bit is enough for the page's checksum to fail, and the file keeps its
            // length.
            data[data.Length / 2] ^= 0x10;
        }
        else
        {
            // Cut out the page in the middle: from its capture pattern to the next one.
            int pageStart = data.AsSpan(0, data.Length / 2).LastIndexOf("OggS"u8);
            // Skipping the four bytes of this page's own pattern makes the search find the next
            // page; without that it would return 0 and cut nothing.
            int pageEnd = pageStart + 4 + data.AsSpan(pageStart + 4).IndexOf("OggS"u8);
            data = [.. data[..pageStart], .. data[pageEnd..]];
        }

        var damaged = Decode(data);

        // Silence has to fill the gap exactly, or later samples would shift and count as
        // differing.
        Assert.Equal(clean.Samples.Length, damaged.Samples.Length);
        // At least one difference proves that the loss reached the audio; the most allowed is 4 ×
        // 4096 × 2 = 32,768 samples.
        int differing = Enumerable.Range(0, clean.Samples.Length).Count(i => damaged.Samples[i] != clean.Samples[i]);
        // A page of this file carries parts of up to four frames of 4096: all of them are lost.
        Assert.InRange(differing, 1, 4 * 4096 * 2);
        Assert.All(Enumerable.Range(0, clean.Samples.Length).Where(i => damaged.Samples[i] != clean.Samples[i]),
            i => Assert.Equal(0f, damaged.Samples[i]));
    }

    [Fact]
    public void A_stream_that_is_not_flac_is_refused_by_name()
    {
        using var decoder = new OggFlacDecoder(new MemoryStream(DecoderRun.Fixture("song-a.ogg")));

        Assert.Equal(0, decoder.Read(new float[4096]));
        Assert.Contains("does not carry FLAC", decoder.Failure);
    }
}
