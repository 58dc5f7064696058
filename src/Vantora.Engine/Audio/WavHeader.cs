using System.Buffers.Binary;

namespace Vantora.Engine.Audio;

/// <summary>
/// The canonical 44-byte RIFF/WAVE header of 16-bit PCM, the one every WAV writer here uses. Its
/// sizes are 32-bit: a writer keeps its data within <see cref="MaxDataBytes"/> (about 4 GiB, some
/// 6¾ hours of 44.1 kHz stereo) and closes or splits the file there.
/// </summary>
public static class WavHeader
{
    /// <summary>Bytes of the header before the samples.</summary>
    public const int SIZE = 44;

    /// <summary>The most data bytes a file of whole frames of <paramref name="channels"/> 16-bit channels can declare.</summary>
    public static long MaxDataBytes(int channels)
    {
        var frame = Math.Max(1, channels) * 2L;
        return (uint.MaxValue - (SIZE - 8)) / frame * frame;
    }

    /// <summary>Writes the header for <paramref name="dataBytes"/> bytes of samples into the first 44 bytes of <paramref name="header"/>.</summary>
    public static void Write(Span<byte> header, long dataBytes, int sampleRate, int channels)
    {
        if (header.Length < SIZE)
        {
            throw new ArgumentException("A WAV header takes " + SIZE + " bytes.", nameof(header));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(dataBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(dataBytes, MaxDataBytes(channels));
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(dataBytes + SIZE - 8));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
    }

    /// <summary>The header as a new array.</summary>
    public static byte[] Create(long dataBytes, int sampleRate, int channels)
    {
        var header = new byte[SIZE];
        Write(header, dataBytes, sampleRate, channels);
        return header;
    }
}
