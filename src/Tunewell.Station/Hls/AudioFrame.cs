namespace Tunewell.Station.Hls;

/// <summary>Reads the frame header at the start of a station file's audio, whichever framed format it is.</summary>
internal static class AudioFrame
{
    /// <summary>The frame's length in bytes, samples per channel and sample rate; false when no frame of <paramref name="format"/> starts there.</summary>
    public static bool TryRead(StationFormat format, ReadOnlySpan<byte> data, out int length, out int samples, out int rate)
    {
        if (format == StationFormat.Aac && AacFile.TryParseHeader(data, out var aac) && aac.Length <= data.Length)
        {
            (length, samples, rate) = (aac.Length, AacFile.SamplesPerFrame, aac.SampleRate);
            return true;
        }

        if (format == StationFormat.Mp3 && Mp3File.TryParseHeader(data, out var mp3) && mp3.Length <= data.Length)
        {
            (length, samples, rate) = (mp3.Length, mp3.Samples, mp3.SampleRate);
            return true;
        }

        (length, samples, rate) = (0, 0, 0);
        return false;
    }
}
