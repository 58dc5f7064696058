using Vantora.Radio.Streaming.Decoding;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding;

public class SincResamplerTests
{
    // A tone in the pass band comes out as the same tone at the new rate: away from the stretch's
    // ends, within 5e-5 of a half-scale sine (about -92 dB of full scale; measured beside each row).
    [Theory]
    [InlineData(22050, 44100, 1000)]   // 1.7e-5
    [InlineData(48000, 44100, 1000)]   // 9.6e-6
    [InlineData(44100, 48000, 15000)]  // 6.9e-6, near the band's edge
    [InlineData(8000, 48000, 3000)]    // 9.7e-6
    [InlineData(48000, 22050, 5000)]   // 5.8e-6
    public void A_tone_in_the_pass_band_keeps_its_shape(int inRate, int outRate, double hz)
    {
        var output = Resample(inRate, outRate, hz, inRate, 2);

        Assert.Equal(SincResampler.OutputFrames(inRate, inRate, outRate), output.Length / 2);
        var worst = 0.0;
        for (var k = 200; k < (output.Length / 2) - 200; k++)
        {
            var expected = 0.5 * Math.Sin(2 * Math.PI * hz * k / outRate);
            worst = Math.Max(worst, Math.Max(Math.Abs(output[2 * k] - expected), Math.Abs(output[(2 * k) + 1] + expected)));
        }

        Assert.InRange(worst, 0, 5e-5);
    }

    // Measured: 4.0e-6 and 9.8e-6 RMS left of a 0.35 RMS tone (below -90 dB).
    [Theory]
    [InlineData(48000, 22050, 15000)]
    [InlineData(44100, 32000, 17000)]
    public void A_tone_above_the_new_rates_reach_does_not_fold_back(int inRate, int outRate, double hz)
    {
        var output = Resample(inRate, outRate, hz, inRate, 1);

        var rms = Math.Sqrt(output.Skip(200).SkipLast(200).Average(x => (double)x * x));
        Assert.InRange(rms, 0, 3e-5);
    }

    // Written and read in uneven pieces, as a decoder's reads come: the result is the same.
    [Fact]
    public void The_pieces_it_is_fed_in_do_not_change_the_result()
    {
        var whole = Resample(22050, 48000, 700, 5000, 1);
        var pieces = Resample(22050, 48000, 700, 5000, 1, piece: 37);

        Assert.Equal(whole, pieces);
    }

    private static float[] Resample(int inRate, int outRate, double hz, int frames, int channels, int piece = 100_000)
    {
        // Right is the left tone inverted, so a swap or a mix of channels shows.
        var input = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            input[i * channels] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / inRate));
            if (channels == 2)
            {
                input[(i * channels) + 1] = -input[i * channels];
            }
        }

        var resampler = new SincResampler(inRate, outRate, channels);
        var output = new List<float>();
        var block = new float[Math.Min(piece, 4096) * channels];
        var at = 0;
        while (true)
        {
            if (at < frames)
            {
                at += resampler.Write(input.AsSpan(at * channels, Math.Min(piece, frames - at) * channels));
            }

            var n = resampler.Read(block);
            output.AddRange(block.AsSpan(0, n * channels));
            if (resampler.Finished)
            {
                return [.. output];
            }

            if (at == frames && n == 0)
            {
                resampler.Finish();
            }
        }
    }
}
