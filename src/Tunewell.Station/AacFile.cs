namespace Tunewell.Station;

/// <summary>
/// Finds the ADTS frames of an AAC file and measures them: the station streams the frames as they
/// are and paces them by their play time (1024 samples a frame).
/// </summary>
internal static class AacFile
{
    /// <summary>Samples per channel in one AAC frame.</summary>
    public const int SamplesPerFrame = 1024;

    private static readonly int[] SampleRates = [96000, 88200, 64000, 48000, 44100, 32000, 24000, 22050, 16000, 12000, 11025, 8000, 7350];

    /// <summary>One parsed ADTS header: the whole frame's length and its sample rate.</summary>
    internal readonly record struct FrameHeader(int Length, int SampleRate);

    /// <summary>Whether <paramref name="data"/> starts with an ADTS header (MPEG-4 or MPEG-2, layer 0).</summary>
    public static bool StartsWithFrame(ReadOnlySpan<byte> data) => TryParseHeader(data, out _);

    /// <summary>Reads the frames of <paramref name="data"/>; throws <see cref="InvalidDataException"/> when it has none.</summary>
    public static StationTrack Read(string path, byte[] data, string? title)
    {
        int pos = 0;
        long samples = 0;
        int rate = 0;
        while (TryParseHeader(data.AsSpan(pos), out var frame) && pos + frame.Length <= data.Length)
        {
            rate = frame.SampleRate;
            samples += SamplesPerFrame;
            pos += frame.Length;
        }

        if (pos == 0)
        {
            throw new InvalidDataException("no ADTS frames found");
        }

        double seconds = (double)samples / rate;
        var audio = data.AsMemory(0, pos);
        int kbps = (int)Math.Round(audio.Length * 8 / seconds / 1000);
        return new StationTrack(path, StationFormat.Aac, audio, audio.Length / seconds, kbps, seconds,
            title ?? Path.GetFileNameWithoutExtension(path), []);
    }

    /// <summary>Parses an ADTS header at the start of <paramref name="b"/>.</summary>
    internal static bool TryParseHeader(ReadOnlySpan<byte> b, out FrameHeader frame)
    {
        frame = default;
        if (b.Length < 7 || b[0] != 0xFF || (b[1] & 0xF6) != 0xF0)
        {
            return false;
        }

        int rateIndex = (b[2] >> 2) & 0xF;
        int length = ((b[3] & 0x3) << 11) | (b[4] << 3) | (b[5] >> 5);
        if (rateIndex >= SampleRates.Length || length < 7)
        {
            return false;
        }

        frame = new FrameHeader(length, SampleRates[rateIndex]);
        return true;
    }
}
