/*
 * Loads a 16-bit PCM WAV into interleaved samples, failing the running test through an xUnit
 * assertion at the first header field that disagrees with the file. Read does the checking;
 * Seconds and PowerAt then work from the record's values alone, without going back to the file.
 */
using System.Buffers.Binary;
using System.Text;
using Xunit;

namespace Vantora.Radio.Tests.Tool;

/// <summary>A WAV file as the recorder writes it, read back and checked field by field.</summary>
public sealed record WavFile(int Channels, int SampleRate, short[] Samples)
{
    /// <summary>
    /// Samples counts all channels together, so 88200 stereo samples at 44100 Hz last 1 second. The
    /// cast comes first to keep fractions.
    /// </summary>
    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    /// <summary>Reads <paramref name="path"/> and asserts the canonical 44-byte 16-bit PCM header matches the file.</summary>
    public static WavFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44, path + " is shorter than its header");
        var span = bytes.AsSpan();
        Assert.Equal("RIFF", Encoding.ASCII.GetString(span[..4]));
        // The RIFF size leaves out its own tag and size field, 8 bytes: a 48-byte file stores 40.
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(span[8..16]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        var channels = BinaryPrimitives.ReadInt16LittleEndian(span[22..]);
        var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        Assert.Equal(sampleRate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(span[36..40]));
        Assert.Equal((uint)(bytes.Length - 44), BinaryPrimitives.ReadUInt32LittleEndian(span[40..]));
        Assert.True((bytes.Length - 44) % (channels * 2) == 0, "the data holds whole frames");
        var samples = new short[(bytes.Length - 44) / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Sample 3 starts at byte 44 + 6 = 50.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(44 + (2 * i))..]);
        }

        return new WavFile(channels, sampleRate, samples);
    }

    /// <summary>The power of the left channel at <paramref name="frequency"/> Hz (Goertzel), to tell two tones apart.</summary>
    public double PowerAt(double frequency)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * frequency / SampleRate);
        double previous = 0, beforePrevious = 0;
        // Stepping by Channels reads indexes 0, 2, 4 in stereo, which skips the right channel.
        for (var i = 0; i < Samples.Length; i += Channels)
        {
            var current = Samples[i] + (coefficient * previous) - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }

        // The squared magnitude is not divided by the sample count, so it grows with length;
        // compare tones within one recording.
        return (previous * previous) + (beforePrevious * beforePrevious) - (coefficient * previous * beforePrevious);
    }
}
