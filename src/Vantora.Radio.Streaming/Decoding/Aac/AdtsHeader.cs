namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>The fields of an ADTS frame header that the decoder uses.</summary>
internal readonly record struct AdtsHeader(
    int Profile,
    int SampleRateIndex,
    int ChannelConfiguration,
    bool HasCrc,
    int FrameLength,
    int RawBlockCount)
{
    /// <summary>Bytes of a header without its CRC.</summary>
    public const int SIZE = 7;

    /// <summary>The profile field of AAC-LC (the audio object type less one).</summary>
    public const int LOW_COMPLEXITY = 1;

    // An array, not a span over constants: a debug build would allocate the span's array on each use.
    private static readonly int[] SampleRates =
        [96000, 88200, 64000, 48000, 44100, 32000, 24000, 22050, 16000, 12000, 11025, 8000, 7350];

    /// <summary>Samples per second the index stands for.</summary>
    public int SampleRate => SampleRates[SampleRateIndex];

    /// <summary>Bytes before the first raw data block: the header, and with a CRC its check word (and block positions).</summary>
    public int HeaderLength => SIZE + (HasCrc ? 2 + 2 * RawBlockCount : 0);

    /// <summary>
    /// Reads a header at the start of <paramref name="data"/>. False when the bytes are not one:
    /// no sync word, a layer other than 0, a reserved rate, or a length too short for its header.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out AdtsHeader header)
    {
        header = default;
        if (data.Length < SIZE || data[0] != 0xFF || (data[1] & 0xF6) != 0xF0)
        {
            return false;
        }

        var rateIndex = (data[2] >> 2) & 0xF;
        var frameLength = ((data[3] & 0x3) << 11) | (data[4] << 3) | (data[5] >> 5);
        header = new AdtsHeader(
            Profile: data[2] >> 6,
            SampleRateIndex: rateIndex,
            ChannelConfiguration: ((data[2] & 0x1) << 2) | (data[3] >> 6),
            HasCrc: (data[1] & 0x1) == 0,
            FrameLength: frameLength,
            RawBlockCount: data[6] & 0x3);
        return rateIndex < SampleRates.Length && frameLength > header.HeaderLength;
    }

    /// <summary>Whether <paramref name="other"/> can be a later frame of the same stream.</summary>
    public bool SameStream(AdtsHeader other) =>
        Profile == other.Profile && SampleRateIndex == other.SampleRateIndex &&
        ChannelConfiguration == other.ChannelConfiguration;
}
