namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Mixes a block's channels into the output's one or two: a pair passes through, a centre and
/// surrounds join the front at −3 dB, the low-frequency channel is left out, and the gains are
/// scaled so that full-scale channels cannot clip. Samples leave at full scale ±1.
/// </summary>
internal static class ChannelDownmix
{
    // The filterbank works at the bitstream's 16-bit scale.
    private const float OUTPUT_SCALE = 1f / 32768;
    private const float SIDE_GAIN = 0.70710677f;

    /// <summary>
    /// The gains into left and right of a channel in <paramref name="role"/> among
    /// <paramref name="count"/> channels, before the scaling that keeps their sum from clipping.
    /// </summary>
    public static (float Left, float Right) Gains(ChannelRole role, int count) => role switch
    {
        ChannelRole.Center => count == 1 ? (1f, 1f) : (SIDE_GAIN, SIDE_GAIN),
        ChannelRole.Left => (1f, 0f),
        ChannelRole.Right => (0f, 1f),
        ChannelRole.SurroundLeft => (SIDE_GAIN, 0f),
        ChannelRole.SurroundRight => (0f, SIDE_GAIN),
        ChannelRole.BackCenter => (0.5f, 0.5f),
        _ => (0f, 0f),
    };

    /// <summary>Writes the block's 1024 frames into <paramref name="output"/>, interleaved in <paramref name="channels"/> (1 or 2).</summary>
    public static void Mix(RawDataBlock block, int channels, Span<float> output)
    {
        Span<float> leftGains = stackalloc float[RawDataBlock.MAX_CHANNELS];
        Span<float> rightGains = stackalloc float[RawDataBlock.MAX_CHANNELS];
        var count = block.ChannelCount;
        var leftSum = 0f;
        var rightSum = 0f;
        for (var c = 0; c < count; c++)
        {
            (leftGains[c], rightGains[c]) = Gains(block.Role(c), count);
            leftSum += leftGains[c];
            rightSum += rightGains[c];
        }

        var norm = OUTPUT_SCALE / Math.Max(1f, Math.Max(leftSum, rightSum));
        if (channels == 1)
        {
            // A mono output sums both sides of what the block holds.
            norm *= count == 1 ? 1f : 0.5f;
        }

        output[..(1024 * channels)].Clear();
        for (var c = 0; c < count; c++)
        {
            var samples = block.Channel(c).Samples;
            var left = leftGains[c] * norm;
            var right = rightGains[c] * norm;
            if (channels == 1)
            {
                var gain = count == 1 ? norm : left + right;
                for (var i = 0; i < 1024; i++)
                {
                    output[i] += samples[i] * gain;
                }
            }
            else
            {
                for (var i = 0; i < 1024; i++)
                {
                    output[2 * i] += samples[i] * left;
                    output[2 * i + 1] += samples[i] * right;
                }
            }
        }
    }
}
