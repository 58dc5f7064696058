namespace Tunewell.Station;

/// <summary>
/// Reads a native FLAC file: play time from STREAMINFO, title from the Vorbis comment block.
/// The whole file is what a pass sends, headers first, so that a listener can start at any pass.
/// </summary>
internal static class FlacFile
{
    private const int StreamInfoType = 0;
    private const int VorbisCommentType = 4;

    /// <summary>Reads <paramref name="data"/>; throws <see cref="InvalidDataException"/> when it is not a FLAC stream with audio.</summary>
    public static StationTrack Read(string path, byte[] data, string? title)
    {
        int rate = 0;
        long samples = 0;
        string? commentTitle = null;
        int pos = 4;
        bool last = false;
        while (!last)
        {
            if (pos + 4 > data.Length)
            {
                throw new InvalidDataException("cut FLAC metadata block");
            }

            int type = data[pos] & 0x7F;
            last = (data[pos] & 0x80) != 0;
            int length = (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var body = data.AsSpan(pos + 4, Math.Min(length, data.Length - pos - 4));
            if (type == StreamInfoType && body.Length >= 18)
            {
                rate = (body[10] << 12) | (body[11] << 4) | (body[12] >> 4);
                samples = ((long)(body[13] & 0x0F) << 32) | ((long)body[14] << 24) | ((long)body[15] << 16) | ((long)body[16] << 8) | body[17];
            }
            else if (type == VorbisCommentType)
            {
                commentTitle = OggFile.CommentTitle(body);
            }

            pos += 4 + length;
        }

        if (rate == 0 || samples == 0 || pos >= data.Length)
        {
            throw new InvalidDataException("no FLAC audio (or no length in STREAMINFO)");
        }

        double seconds = (double)samples / rate;
        double bytesPerSecond = data.Length / seconds;
        return new StationTrack(path, StationFormat.Flac, data, bytesPerSecond, (int)Math.Round(bytesPerSecond * 8 / 1000), seconds,
            title ?? commentTitle ?? Path.GetFileNameWithoutExtension(path), []);
    }
}
