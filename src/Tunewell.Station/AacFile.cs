namespace Tunewell.Station;

/// <summary>
/// Reads an AAC file in ADTS frames and measures it: each frame header gives its length and rate,
/// and every frame holds 1024 samples per raw data block. The frames are what a pass sends.
/// </summary>
internal static class AacFile
{
    private const int HeaderSize = 7;
    private const int SamplesPerBlock = 1024;
    private static readonly int[] Rates = [96000, 88200, 64000, 48000, 44100, 32000, 24000, 22050, 16000, 12000, 11025, 8000, 7350];

    /// <summary>Whether <paramref name="data"/> starts with an ADTS frame header (a 12-bit sync, layer 0).</summary>
    public static bool StartsWithFrame(ReadOnlySpan<byte> data) => data.Length >= HeaderSize && data[0] == 0xFF && (data[1] & 0xF6) == 0xF0;

    /// <summary>Reads the frames of <paramref name="data"/>; throws <see cref="InvalidDataException"/> when it has none.</summary>
    public static StationTrack Read(string path, byte[] data, string? title)
    {
        int pos = 0;
        double seconds = 0;
        while (pos + HeaderSize <= data.Length && StartsWithFrame(data.AsSpan(pos)))
        {
            int rateIndex = (data[pos + 2] >> 2) & 0x0F;
            int length = ((data[pos + 3] & 0x03) << 11) | (data[pos + 4] << 3) | (data[pos + 5] >> 5);
            int blocks = (data[pos + 6] & 0x03) + 1;
            if (rateIndex >= Rates.Length || length < HeaderSize || pos + length > data.Length)
            {
                break;
            }

            seconds += (double)blocks * SamplesPerBlock / Rates[rateIndex];
            pos += length;
        }

        if (seconds == 0)
        {
            throw new InvalidDataException("no ADTS frames found");
        }

        var audio = data.AsMemory(0, pos);
        return new StationTrack(path, StationFormat.Aac, audio, audio.Length / seconds, (int)Math.Round(audio.Length * 8 / seconds / 1000), seconds,
            title ?? Path.GetFileNameWithoutExtension(path), []);
    }
}
