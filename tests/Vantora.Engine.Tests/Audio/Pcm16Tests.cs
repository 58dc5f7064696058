/*
 * Checks the conversion of float samples to 16-bit little-endian PCM and the size fields of the
 * WAV header. Both groups concentrate on the limits, where a careless cast or sum would wrap
 * around.
 */
using System.Buffers.Binary;
using Vantora.Engine.Audio;
using Xunit;

namespace Vantora.Engine.Tests.Audio;

public sealed class Pcm16Tests
{
    /// <summary>
    /// The scale is 32767 on both sides: 0.5 gives 16383.5, which truncates towards zero to 16383,
    /// and -1 gives -32767, not -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16383)]
    [InlineData(-0.5f, -16383)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.1f, 32767)] // wrapping would give about -0.9
    [InlineData(1.5f, 32767)]
    [InlineData(-1.5f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_are_truncated_and_loud_ones_clip_instead_of_wrapping(float sample, short expected)
    {
        var bytes = new byte[2];

        Pcm16.Write([sample], bytes);

        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes));
    }

    [Fact]
    public void Too_small_a_buffer_is_refused_by_name() =>
        Assert.Equal("into", Assert.Throws<ArgumentException>(() => Pcm16.Write([0f, 0f], new byte[3])).ParamName);

    /// <summary>
    /// The size at offset 4 is the data plus 36, which leaves 4294967259 for data. Rounded down to
    /// whole frames, that is 4294967256 for 4-byte stereo and 4294967258 for 2-byte mono.
    /// </summary>
    [Theory]
    [InlineData(2, 4294967256L)]
    [InlineData(1, 4294967258L)]
    public void The_header_states_at_most_what_32_bits_hold_in_whole_frames(int channels, long most)
    {
        Assert.Equal(most, WavHeader.MaxDataBytes(channels));
        Assert.True(most + 36 <= uint.MaxValue);

        var header = WavHeader.Create(most, 44100, channels);

        Assert.Equal((uint)(most + 36), BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4)));
        Assert.Equal((uint)most, BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(40)));
        // One more frame, of channels x 2 bytes, must already be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => WavHeader.Create(most + channels * 2, 44100, channels));
    }
}
