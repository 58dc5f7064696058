using System.Buffers.Binary;
using Vantora.Radio.Streaming.Decoding.Opus;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Opus;

public class OggOpusDecoderTests
{
    private static DecoderRun Decode(byte[] data, int pieceSize = 3000) => DecoderRun.Decode(data, source => new OggOpusDecoder(source), pieceSize);

    [Fact]
    public void Decodes_within_a_small_error_of_the_reference_decoder()
    {
        var run = Decode(DecoderRun.Fixture("song-a.opus"));
        var reference = DecoderRun.Fixture("song-a.opus.s16");

        Assert.Equal((48000, 2), (run.SampleRate, run.Channels));
        Assert.Equal(3 * 48000, run.Samples.Length / 2);
        double worst = 0;
        for (int i = 0; i < reference.Length / 2; i++)
        {
            double expected = BinaryPrimitives.ReadInt16LittleEndian(reference.AsSpan(2 * i)) / 32768.0;
            worst = Math.Max(worst, Math.Abs(run.Samples[i] - expected));
        }

        // Measured 1.22e-4 (about -78 dBFS), the 16-bit rounding of the stored reference included;
        // the bound leaves twice that. A wrong pre-skip or gain gives errors near the signal's own size.
        Assert.True(worst < 2.5e-4, $"largest difference from the reference: {worst}");
    }

    [Fact]
    public void A_damaged_page_is_concealed_and_the_chain_plays_on_in_time()
    {
        var clean = Decode(DecoderRun.Fixture("song-a.opus"));
        var songA = DecoderRun.Fixture("song-a.opus");
        songA[songA.Length / 2] ^= 0x10;

        var damaged = Decode([.. songA, .. DecoderRun.Fixture("song-b.opus")]);

        // opusenc fills a page with up to a second of packets: their time is filled, to within a packet.
        long lost = clean.Samples.Length - (damaged.Samples.Length - Decode(DecoderRun.Fixture("song-b.opus")).Samples.Length);
        Assert.InRange(lost / 2, -960, 960);
        Assert.Equal(["Artist A - Song A", "Artist B - Song B"], damaged.Songs.Select(s => s.Artist + " - " + s.Title));
        Assert.Equal((clean.Samples.Length - lost) / 2, damaged.Songs[1].StartFrame);
    }

    // layout/opus-lossy.opus is layout/opus-clean.opus (a steady 440 Hz tone, a 20 ms packet per
    // page) with one page's checksum broken and another page missing.
    [Fact]
    public void Lost_pages_are_concealed_so_the_tone_keeps_its_time()
    {
        var clean = Decode(DecoderRun.Fixture("layout/opus-clean.opus"));
        var lossy = Decode(DecoderRun.Fixture("layout/opus-lossy.opus"));

        Assert.InRange(lossy.Samples.Length / 2, (clean.Samples.Length / 2) - 960, (clean.Samples.Length / 2) + 960);

        // Where pages were lost the tone goes on, a little changed: no 20 ms without it (a hole of
        // silence), nothing louder than it, and no step between neighbouring samples beyond what
        // the tone itself makes (a click).
        Assert.False(clean.Samples.AsSpan().SequenceEqual(lossy.Samples), "nothing was lost");
        var level = Rms(clean.Samples);
        for (var at = 960; at + 960 < lossy.Samples.Length / 2; at += 960)
        {
            Assert.InRange(Rms(lossy.Samples.AsSpan(2 * at, 2 * 960)), level * 0.25, level * 1.1);
        }

        Assert.InRange(Peak(lossy.Samples), 0, Peak(clean.Samples) * 1.1);
        Assert.InRange(MaxStep(lossy.Samples), 0, MaxStep(clean.Samples) * 1.5);
    }

    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var x in samples)
        {
            sum += x * x;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    private static float Peak(float[] samples) => samples.Max(Math.Abs);

    private static float MaxStep(float[] samples) => Enumerable.Range(2, samples.Length - 2).Max(i => Math.Abs(samples[i] - samples[i - 2]));

    [Fact]
    public void The_output_gain_of_the_header_is_applied()
    {
        var plain = Decode(DecoderRun.Fixture("song-a.opus"));
        // +6.02 dB (1541 / 256) doubles the amplitude.
        var louder = Decode(OggFirstPage.EditPacket(DecoderRun.Fixture("song-a.opus"), head => BinaryPrimitives.WriteInt16LittleEndian(head[16..], 1541)));

        Assert.Equal(plain.Samples.Length, louder.Samples.Length);
        Assert.All(Enumerable.Range(0, plain.Samples.Length).Where(i => i % 97 == 0),
            i => Assert.Equal(plain.Samples[i] * 2.0, louder.Samples[i], 1e-3));
    }

    [Theory]
    [InlineData(1, 2, "Opus channel mapping family 1 (2 channels) is not supported")]
    [InlineData(255, 2, "Opus channel mapping family 255 (2 channels) is not supported")]
    [InlineData(0, 3, "Opus channel mapping family 0 (3 channels) is not supported")]
    public void Other_channel_mappings_are_refused_by_name(int family, int channels, string message)
    {
        var data = OggFirstPage.EditPacket(DecoderRun.Fixture("song-a.opus"), head =>
        {
            head[9] = (byte)channels;
            head[18] = (byte)family;
        });
        using var decoder = new OggOpusDecoder(new MemoryStream(data));

        Assert.Equal(0, decoder.Read(new float[4096]));
        Assert.StartsWith(message, decoder.Failure);
    }

    [Fact]
    public void A_stream_that_is_not_opus_is_refused_by_name()
    {
        using var decoder = new OggOpusDecoder(new MemoryStream(DecoderRun.Fixture("song-a.ogg")));

        Assert.Equal(0, decoder.Read(new float[4096]));
        Assert.Contains("does not carry Opus", decoder.Failure);
    }
}
