namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Perceptual noise substitution: a noise band carries only its energy, and the decoder fills its
/// lines with noise scaled to it. A pair's noise bands marked mid/side get the same noise in both
/// channels, as the encoder meant them correlated.
/// </summary>
internal sealed class NoiseSubstitution
{
    private uint seed = 0x2545F491;

    public void Fill(ChannelStream channel) => Fill(channel, null, null);

    /// <summary>Fills the noise bands of <paramref name="channel"/>; with a pair, copies left's noise where mid/side is set.</summary>
    public void Fill(ChannelStream channel, ChannelStream? left, StereoTools? stereo)
    {
        var info = channel.Info;
        var offsets = info.BandOffsets;
        var window = 0;
        for (var g = 0; g < info.GroupCount; g++)
        {
            for (var band = 0; band < info.MaxBands; band++)
            {
                var at = g * ChannelStream.BANDS + band;
                if (channel.BandTypes[at] != BandType.NOISE)
                {
                    continue;
                }

                var width = offsets[band + 1] - offsets[band];
                var shared = left is not null && stereo!.UsesMidSide(at) && left.BandTypes[at] == BandType.NOISE;
                var energy = MathF.Pow(2, 0.25f * channel.ScaleFactors[at]);
                for (var w = 0; w < info.GroupLengths[g]; w++)
                {
                    var start = (window + w) * info.WindowLength + offsets[band];
                    var lines = channel.Spectrum.AsSpan(start, width);
                    if (shared)
                    {
                        // The left band holds noise scaled to its own energy: rescale to this one's.
                        var source = left!.Spectrum.AsSpan(start, width);
                        var scale = energy / MathF.Pow(2, 0.25f * left.ScaleFactors[at]);
                        for (var i = 0; i < width; i++)
                        {
                            lines[i] = source[i] * scale;
                        }

                        continue;
                    }

                    var sum = 0f;
                    for (var i = 0; i < width; i++)
                    {
                        seed = seed * 1664525 + 1013904223;
                        var value = (int)seed;
                        lines[i] = value;
                        sum += (float)value * value;
                    }

                    var gain = energy / MathF.Sqrt(sum);
                    for (var i = 0; i < width; i++)
                    {
                        lines[i] *= gain;
                    }
                }
            }

            window += info.GroupLengths[g];
        }
    }
}
