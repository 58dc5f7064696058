namespace Vantora.Radio.Streaming.Decoding.Mp3;

/// <summary>
/// One MPEG audio frame header (Layer II or III, MPEG-1, 2 or 2.5): what a decoder is set up for
/// and where the next frame starts.
/// </summary>
public readonly record struct Mp3FrameHeader(int Version, int Layer, int SampleRate, int Channels, int Bitrate, int Length)
{
    /// <summary>Bytes of a frame header.</summary>
    public const int SIZE = 4;

    private static readonly int[] Mpeg1Layer3Bitrates = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg1Layer2Bitrates = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] Mpeg2Bitrates = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    /// <summary>Whether <paramref name="other"/> can be the next frame of the same stream: same version, layer, rate and channels.</summary>
    public bool Matches(Mp3FrameHeader other) =>
        Version == other.Version && Layer == other.Layer && SampleRate == other.SampleRate && Channels == other.Channels;

    /// <summary>Reads the header at the start of <paramref name="bytes"/>; false when those bytes cannot be one.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out Mp3FrameHeader header)
    {
        header = default;
        if (bytes.Length < SIZE || bytes[0] != 0xFF || (bytes[1] & 0xE0) != 0xE0)
        {
            return false;
        }

        var version = (bytes[1] >> 3) & 3; // 3: MPEG-1, 2: MPEG-2, 0: MPEG-2.5
        var layerBits = (bytes[1] >> 1) & 3; // 1: Layer III, 2: Layer II
        var bitrateIndex = bytes[2] >> 4;
        var rateIndex = (bytes[2] >> 2) & 3;
        if (version == 1 || layerBits is not (1 or 2) || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return false;
        }

        var mpeg1 = version == 3;
        var layer = layerBits == 1 ? 3 : 2;
        var table = !mpeg1 ? Mpeg2Bitrates : layer == 3 ? Mpeg1Layer3Bitrates : Mpeg1Layer2Bitrates;
        var bitrate = table[bitrateIndex] * 1000;
        var rate = Mpeg1Rates[rateIndex] / (mpeg1 ? 1 : version == 2 ? 2 : 4);
        var padding = (bytes[2] >> 1) & 1;
        var length = (mpeg1 || layer == 2 ? 144 : 72) * bitrate / rate + padding;
        var channels = (bytes[3] >> 6) == 3 ? 1 : 2;
        header = new Mp3FrameHeader(version, layer, rate, channels, bitrate, length);
        return true;
    }
}
