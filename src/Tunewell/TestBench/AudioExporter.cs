using System.Buffers.Binary;
using System.Text;
using Vantora.Engine.Audio;

namespace Vantora.Voxmere.Util;

/// <summary>
/// Saves a whole in-memory audio clip as a 16-bit PCM WAV file. Keeps no state; used from one
/// thread at a time. File errors reach the caller, the file being closed first.
/// </summary>
public static class AudioExporter
{
    public const int HEADER_SIZE = 44;
    public const float RESCALE_FACTOR = 32767.0f;

    /// <summary>
    /// Writes the samples of a static engine clip at its own rate and channel count to
    /// <paramref name="filename"/> (see the <see cref="ClipData"/> form). A streamed or destroyed
    /// clip holds no samples to save: that is an argument error. Main thread (the clip's samples
    /// are read there). Returns true when done.
    /// </summary>
    public static bool SaveAsWav(string filename, AudioClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        ArgumentNullException.ThrowIfNull(clip);
        var samplesData = clip.isStreamed ? null : new float[(long)clip.samples * clip.channels];
        if (samplesData == null || !clip.GetData(samplesData, 0))
        {
            throw new ArgumentException("Only the samples of a static, live audio clip can be saved.", nameof(clip));
        }

        return SaveAsWav(filename, new ClipData(clip.samples, clip.channels, samplesData), clip.frequency);
    }

    /// <summary>
    /// Writes <paramref name="clip"/> (interleaved floats in [-1, 1]) at <paramref name="sampleRate"/>
    /// Hz to <paramref name="filename"/>, appending ".wav" when the name lacks it and creating
    /// missing folders. An existing file is replaced. Returns true when done.
    /// </summary>
    public static bool SaveAsWav(string filename, ClipData clip, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        ArgumentNullException.ThrowIfNull(clip.samplesData, nameof(clip));
        ArgumentOutOfRangeException.ThrowIfNegative(clip.samples, nameof(clip));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(clip.channels, nameof(clip));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var valueCount = (long)clip.samples * clip.channels;
        if (clip.samplesData.Length < valueCount)
        {
            throw new ArgumentException("The clip holds fewer sample values than samples × channels.", nameof(clip));
        }

        if (!filename.ToLowerInvariant().EndsWith(".wav", StringComparison.Ordinal))
        {
            filename += ".wav";
        }

        var folder = Path.GetDirectoryName(filename);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var file = new FileStream(filename, FileMode.Create, FileAccess.Write);
        file.Write(new byte[HEADER_SIZE]);
        file.Write(ConvertToPcm16(clip.samplesData.AsSpan(0, (int)valueCount)));
        file.Seek(0, SeekOrigin.Begin);
        file.Write(BuildHeader(file.Length, clip.channels, sampleRate, valueCount * 2));
        return true;
    }

    /// <summary>
    /// Truncates each value × 32767 toward zero into a little-endian 16-bit sample. Values
    /// outside [-1, 1] are clamped first, so a loud clip clips instead of wrapping around.
    /// </summary>
    internal static byte[] ConvertToPcm16(ReadOnlySpan<float> values)
    {
        var bytes = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++)
        {
            var sample = (short)(Math.Clamp(values[i], -1f, 1f) * RESCALE_FACTOR);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), sample);
        }

        return bytes;
    }

    private static byte[] BuildHeader(long fileLength, int channels, int sampleRate, long dataSize)
    {
        var header = new byte[HEADER_SIZE];
        var span = header.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span[0..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(fileLength - 8));
        Encoding.ASCII.GetBytes("WAVE", span[8..]);
        Encoding.ASCII.GetBytes("fmt ", span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataSize);
        return header;
    }

    /// <summary>A clip's samples: <paramref name="samples"/> frames per channel, interleaved in <paramref name="samplesData"/>.</summary>
    public readonly record struct ClipData(int samples, int channels, float[] samplesData);
}
