using System.Text;

namespace Tunewell.Station;

/// <summary>
/// Finds the Layer III frames of an MP3 file and measures them: the station streams only the
/// frames (tags are file furniture, not stream content) and paces them by their play time.
/// </summary>
internal static class Mp3File
{
    private static readonly int[] Mpeg1Bitrates = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg2Bitrates = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];
    private static readonly int[] Mpeg2Rates = [22050, 24000, 16000];
    private static readonly int[] Mpeg25Rates = [11025, 12000, 8000];

    /// <summary>One parsed frame header.</summary>
    internal readonly record struct FrameHeader(int Length, int Samples, int SampleRate, int Bitrate);

    /// <summary>Reads the frames of <paramref name="data"/>; throws <see cref="InvalidDataException"/> when it has none.</summary>
    public static StationTrack Read(string path, byte[] data, string? title)
    {
        int end = data.Length;
        string? tagTitle = null;
        if (end >= 128 && data[end - 128] == 'T' && data[end - 127] == 'A' && data[end - 126] == 'G')
        {
            tagTitle = Id3v1Title(data.AsSpan(end - 128, 128));
            end -= 128;
        }

        int first = FindFirstFrame(data, SkipId3v2(data), end);
        if (first < 0)
        {
            throw new InvalidDataException("no MPEG Layer III frames found");
        }

        first = SkipEncoderInfoFrame(data, first);
        int pos = first;
        double seconds = 0;
        long bits = 0;
        while (pos + 4 <= end && TryParseHeader(data.AsSpan(pos), out var frame) && pos + frame.Length <= end)
        {
            seconds += (double)frame.Samples / frame.SampleRate;
            bits += frame.Bitrate * 1000L * frame.Samples / frame.SampleRate;
            pos += frame.Length;
        }

        var audio = data.AsMemory(first, pos - first);
        int kbps = (int)Math.Round(bits / seconds / 1000);
        return new StationTrack(path, StationFormat.Mp3, audio, audio.Length / seconds, kbps, seconds,
            title ?? tagTitle ?? Path.GetFileNameWithoutExtension(path), []);
    }

    /// <summary>
    /// Steps over an encoder's summary frame ("Xing", "Info" or "VBRI"). It describes the file,
    /// not a stream: decoders take its frame count as the end of the audio, so a listener would
    /// hear silence after the first song.
    /// </summary>
    private static int SkipEncoderInfoFrame(byte[] data, int first)
    {
        if (!TryParseHeader(data.AsSpan(first), out var frame))
        {
            return first;
        }

        var head = data.AsSpan(first, Math.Min(frame.Length, 64));
        return head.IndexOf("Xing"u8) >= 0 || head.IndexOf("Info"u8) >= 0 || head.IndexOf("VBRI"u8) >= 0
            ? first + frame.Length
            : first;
    }

    /// <summary>Parses a Layer III frame header at the start of <paramref name="b"/>.</summary>
    internal static bool TryParseHeader(ReadOnlySpan<byte> b, out FrameHeader frame)
    {
        frame = default;
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0)
        {
            return false;
        }

        int version = (b[1] >> 3) & 3; // 0: MPEG-2.5, 2: MPEG-2, 3: MPEG-1
        int layer = (b[1] >> 1) & 3;   // 1: Layer III
        int bitrateIndex = b[2] >> 4;
        int rateIndex = (b[2] >> 2) & 3;
        if (version == 1 || layer != 1 || bitrateIndex == 0 || bitrateIndex == 15 || rateIndex == 3)
        {
            return false;
        }

        bool mpeg1 = version == 3;
        int bitrate = (mpeg1 ? Mpeg1Bitrates : Mpeg2Bitrates)[bitrateIndex];
        int rate = (version switch { 3 => Mpeg1Rates, 2 => Mpeg2Rates, _ => Mpeg25Rates })[rateIndex];
        int padding = (b[2] >> 1) & 1;
        int length = (mpeg1 ? 144000 : 72000) * bitrate / rate + padding;
        frame = new FrameHeader(length, mpeg1 ? 1152 : 576, rate, bitrate);
        return true;
    }

    private static int SkipId3v2(byte[] data)
    {
        if (data.Length < 10 || data[0] != 'I' || data[1] != 'D' || data[2] != '3')
        {
            return 0;
        }

        int size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
        bool footer = (data[5] & 0x10) != 0;
        return Math.Min(data.Length, 10 + size + (footer ? 10 : 0));
    }

    // A lone 0xFFE pattern is common in tag and picture bytes: a frame counts only when the
    // next one follows right behind it (or it is the last one).
    private static int FindFirstFrame(byte[] data, int start, int end)
    {
        for (int pos = start; pos + 4 <= end; pos++)
        {
            if (!TryParseHeader(data.AsSpan(pos, end - pos), out var frame) || pos + frame.Length > end)
            {
                continue;
            }

            int next = pos + frame.Length;
            if (next == end || (TryParseHeader(data.AsSpan(next, end - next), out var second)
                && second.SampleRate == frame.SampleRate))
            {
                return pos;
            }
        }

        return -1;
    }

    private static string? Id3v1Title(ReadOnlySpan<byte> tag)
    {
        string title = Field(tag.Slice(3, 30));
        string artist = Field(tag.Slice(33, 30));
        return (artist, title) switch
        {
            ("", "") => null,
            ("", _) => title,
            (_, "") => artist,
            _ => artist + " - " + title,
        };
    }

    private static string Field(ReadOnlySpan<byte> bytes)
    {
        int zero = bytes.IndexOf((byte)0);
        return Encoding.Latin1.GetString(zero >= 0 ? bytes[..zero] : bytes).Trim();
    }
}
