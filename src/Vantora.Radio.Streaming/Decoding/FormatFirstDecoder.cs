namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// A decoder that learns its rate and channels from its first decoded frame, made to know them
/// before the first read: the first samples are decoded at once and handed out first.
/// </summary>
internal sealed class FormatFirstDecoder : IAudioDecoder
{
    // A few frames of any codec in stereo: enough for the first decoded frame to fit whole.
    private const int FIRST_SAMPLES = 16 * 1024;

    // Reads of what the cache holds before giving up: headers (a FLAC picture, Ogg comments) may take several.
    private const int FIRST_READS = 8;

    // Let go once handed out: a stream lives for hours, its first frames for a read or two.
    private float[]? first = new float[FIRST_SAMPLES];
    private readonly int firstRate;
    private readonly int firstChannels;
    private int firstStart;
    private int firstEnd;

    public FormatFirstDecoder(IAudioDecoder decoder)
    {
        Decoder = decoder;
        for (var i = 0; i < FIRST_READS && firstEnd == 0; i++)
        {
            firstEnd = decoder.Read(first);
        }

        SampleRate = firstRate = decoder.SampleRate;
        Channels = firstChannels = decoder.Channels;
    }

    /// <summary>The decoder it starts.</summary>
    public IAudioDecoder Decoder { get; }

    /// <summary>The rate of what the last read gave: the first frame's until those samples are handed out.</summary>
    public int SampleRate { get; private set; }

    /// <summary>The channels of what the last read gave, like <see cref="SampleRate"/>.</summary>
    public int Channels { get; private set; }

    public int Read(Span<float> destination)
    {
        if (first == null || firstStart == firstEnd)
        {
            first = null;
            var n = Decoder.Read(destination);
            if (n > 0)
            {
                SampleRate = Decoder.SampleRate;
                Channels = Decoder.Channels;
            }

            return n;
        }

        var count = Math.Min(destination.Length / firstChannels * firstChannels, firstEnd - firstStart);
        first.AsSpan(firstStart, count).CopyTo(destination);
        firstStart += count;
        (SampleRate, Channels) = (firstRate, firstChannels);
        return count;
    }

    public bool TryTakeSong(out InBandSong song) => Decoder.TryTakeSong(out song);

    public void Dispose() => Decoder.Dispose();
}
