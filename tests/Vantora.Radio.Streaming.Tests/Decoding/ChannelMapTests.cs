using Vantora.Radio.Streaming.Decoding;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding;

public class ChannelMapTests
{
    // One frame in, one out: mono to both sides, stereo to its average, 5.1 (FLAC order: L R C
    // LFE Ls Rs) by the AAC downmix (centre and surround at -3 dB, LFE left out, over 1 + 2 × 0.7071),
    // ten channels (no known order) as their first two.
    [Theory]
    [InlineData(new[] { 0.5f }, 2, new[] { 0.5f, 0.5f })]
    [InlineData(new[] { 0.5f, -0.25f }, 1, new[] { 0.125f })]
    [InlineData(new[] { 0.3f, -0.1f }, 2, new[] { 0.3f, -0.1f })]
    [InlineData(new[] { 1f, 0f, 0f, 1f, 0f, 0f }, 2, new[] { 0.41421f, 0f })]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 0f, 0f }, 2, new[] { 0.29289f, 0.29289f })]
    [InlineData(new[] { 0.5f, 0.25f }, 6, new[] { 0.5f, 0.25f, 0f, 0f, 0f, 0f })]
    [InlineData(new[] { 0.5f }, 6, new[] { 0.5f, 0.5f, 0f, 0f, 0f, 0f })]
    [InlineData(new[] { 0.5f, 0.25f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f }, 2, new[] { 0.5f, 0.25f })]
    public void A_frame_takes_the_output_channel_count(float[] frame, int channels, float[] expected)
    {
        var output = new float[channels];

        ChannelMap.Map(frame, frame.Length, output, channels, 1);

        Assert.Equal(expected, output, (a, b) => Math.Abs(a - b) < 1e-4f);
    }
}
