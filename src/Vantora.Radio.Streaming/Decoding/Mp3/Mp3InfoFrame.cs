namespace Vantora.Radio.Streaming.Decoding.Mp3;

/// <summary>
/// Finds the "Xing"/"Info"/"VBRI" header frame that encoders put before the audio of an MP3
/// file. Servers that play files send it at the start of each song. NLayer reads the frame count
/// of such a frame at the start of its stream as the length of the whole stream and stops there,
/// which would end a radio stream after its first song; the player therefore starts the decoder
/// behind it. Later header frames decode as a few milliseconds of silence.
/// </summary>
public static class Mp3InfoFrame
{
    /// <summary>Bytes to look at: a frame header, the largest side information and the tag.</summary>
    public const int HEAD_LENGTH = 4 + 2 + 32 + 4;

    private static readonly int[] Mpeg1Bitrates = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg2Bitrates = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    /// <summary>The length in bytes of the header frame that <paramref name="head"/> starts with, or 0 when it starts with anything else.</summary>
    public static int LengthAt(ReadOnlySpan<byte> head)
    {
        if (head.Length < HEAD_LENGTH || head[0] != 0xFF || (head[1] & 0xE0) != 0xE0)
        {
            return 0;
        }

        var version = (head[1] >> 3) & 3; // 3: MPEG-1, 2: MPEG-2, 0: MPEG-2.5
        var layer = (head[1] >> 1) & 3;   // 1: Layer III
        var bitrateIndex = head[2] >> 4;
        var rateIndex = (head[2] >> 2) & 3;
        if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return 0;
        }

        var mpeg1 = version == 3;
        var bitrate = (mpeg1 ? Mpeg1Bitrates : Mpeg2Bitrates)[bitrateIndex] * 1000;
        var rate = Mpeg1Rates[rateIndex] / (mpeg1 ? 1 : version == 2 ? 2 : 4);
        var padding = (head[2] >> 1) & 1;
        var length = (mpeg1 ? 144 : 72) * bitrate / rate + padding;

        var mono = (head[3] >> 6) == 3;
        var crc = (head[1] & 1) == 0 ? 2 : 0;
        var xingAt = 4 + crc + (mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17));
        var tag = head.Slice(xingAt, 4);
        var isHeaderFrame = tag.SequenceEqual("Xing"u8) || tag.SequenceEqual("Info"u8) || head.Slice(4 + 32, 4).SequenceEqual("VBRI"u8);
        return isHeaderFrame ? length : 0;
    }
}
