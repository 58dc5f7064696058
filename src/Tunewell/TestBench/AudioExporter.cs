using Vantora.Engine.Audio;

namespace Vantora.Voxmere.Util;

/// <summary>
/// Saves a whole in-memory audio clip as a 16-bit PCM WAV file. Keeps no state; used from one
/// thread at a time. File errors reach the caller, the file being closed first.
/// </summary>
public static class AudioExporter
{
    public const int HEADER_SIZE = WavHeader.SIZE;
    public const float RESCALE_FACTOR = Pcm16.SCALE;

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

        if (valueCount * 2 > WavHeader.MaxDataBytes(clip.channels))
        {
            throw new ArgumentException("The clip is longer than one WAV file can hold (4 GiB).", nameof(clip));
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
        file.Write(WavHeader.Create(valueCount * 2, sampleRate, clip.channels));
        return true;
    }

    /// <summary>The values as little-endian 16-bit samples (<see cref="Pcm16"/>: truncated, loud values clipped).</summary>
    internal static byte[] ConvertToPcm16(ReadOnlySpan<float> values)
    {
        var bytes = new byte[values.Length * 2];
        Pcm16.Write(values, bytes);
        return bytes;
    }

    /// <summary>A clip's samples: <paramref name="samples"/> frames per channel, interleaved in <paramref name="samplesData"/>.</summary>
    public readonly record struct ClipData(int samples, int channels, float[] samplesData);
}
