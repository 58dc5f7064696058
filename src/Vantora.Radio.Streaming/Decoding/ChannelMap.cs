using Vantora.Radio.Streaming.Decoding.Aac;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// Puts interleaved frames of one channel count into another: mono into every front channel,
/// stereo into mono as the average of both, more channels into stereo (or mono) by the downmix
/// the AAC decoder uses, with the channels in FLAC's (and WAVE's) order (of more than eight, the
/// first two as the pair). Into more than two channels, the channels both have are copied and the
/// rest stay silent.
/// </summary>
internal static class ChannelMap
{
    // Where each channel sits for 3 to 8 channels, in FLAC's order.
    private static readonly ChannelRole[][] Roles =
    [
        [ChannelRole.Left, ChannelRole.Right, ChannelRole.Center],
        [ChannelRole.Left, ChannelRole.Right, ChannelRole.SurroundLeft, ChannelRole.SurroundRight],
        [ChannelRole.Left, ChannelRole.Right, ChannelRole.Center, ChannelRole.SurroundLeft, ChannelRole.SurroundRight],
        [ChannelRole.Left, ChannelRole.Right, ChannelRole.Center, ChannelRole.LowFrequency, ChannelRole.SurroundLeft, ChannelRole.SurroundRight],
        [ChannelRole.Left, ChannelRole.Right, ChannelRole.Center, ChannelRole.LowFrequency, ChannelRole.BackCenter, ChannelRole.SurroundLeft, ChannelRole.SurroundRight],
        [ChannelRole.Left, ChannelRole.Right, ChannelRole.Center, ChannelRole.LowFrequency, ChannelRole.SurroundLeft, ChannelRole.SurroundRight, ChannelRole.SurroundLeft, ChannelRole.SurroundRight],
    ];

    /// <summary>The most channels an output frame may have, and the most a downmix knows the places of.</summary>
    public const int MaxChannels = 8;

    // The most channels an input frame may have (Vorbis allows 255).
    private const int MaxInputChannels = 255;

    /// <summary>
    /// Writes <paramref name="frames"/> frames of <paramref name="input"/> (<paramref name="inputChannels"/>
    /// interleaved) into <paramref name="output"/> as <paramref name="outputChannels"/> interleaved.
    /// </summary>
    public static void Map(ReadOnlySpan<float> input, int inputChannels, Span<float> output, int outputChannels, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(Math.Clamp(inputChannels, 1, MaxInputChannels), inputChannels, nameof(inputChannels));
        ArgumentOutOfRangeException.ThrowIfNotEqual(Math.Clamp(outputChannels, 1, MaxChannels), outputChannels, nameof(outputChannels));
        input = input[..(frames * inputChannels)];
        output = output[..(frames * outputChannels)];
        if (inputChannels == outputChannels)
        {
            input.CopyTo(output);
        }
        else if (inputChannels == 1)
        {
            output.Clear();
            var fronts = Math.Min(2, outputChannels);
            for (var i = 0; i < frames; i++)
            {
                for (var c = 0; c < fronts; c++)
                {
                    output[(i * outputChannels) + c] = input[i];
                }
            }
        }
        else if (outputChannels <= 2)
        {
            Downmix(input, inputChannels, output, outputChannels, frames);
        }
        else
        {
            output.Clear();
            var shared = Math.Min(inputChannels, outputChannels);
            for (var i = 0; i < frames; i++)
            {
                input.Slice(i * inputChannels, shared).CopyTo(output[(i * outputChannels)..]);
            }
        }
    }

    private static void Downmix(ReadOnlySpan<float> input, int inputChannels, Span<float> output, int outputChannels, int frames)
    {
        Span<float> left = stackalloc float[inputChannels];
        Span<float> right = stackalloc float[inputChannels];
        if (inputChannels == 2 || inputChannels > MaxChannels)
        {
            (left[0], right[1]) = (1f, 1f);
        }
        else
        {
            var roles = Roles[inputChannels - 3];
            float leftSum = 0f, rightSum = 0f;
            for (var c = 0; c < inputChannels; c++)
            {
                (left[c], right[c]) = ChannelDownmix.Gains(roles[c], inputChannels);
                leftSum += left[c];
                rightSum += right[c];
            }

            var norm = 1f / Math.Max(1f, Math.Max(leftSum, rightSum));
            for (var c = 0; c < inputChannels; c++)
            {
                left[c] *= norm;
                right[c] *= norm;
            }
        }

        for (var i = 0; i < frames; i++)
        {
            var frame = input.Slice(i * inputChannels, inputChannels);
            float l = 0f, r = 0f;
            for (var c = 0; c < inputChannels; c++)
            {
                l += frame[c] * left[c];
                r += frame[c] * right[c];
            }

            if (outputChannels == 1)
            {
                output[i] = 0.5f * (l + r);
            }
            else
            {
                output[2 * i] = l;
                output[(2 * i) + 1] = r;
            }
        }
    }
}
