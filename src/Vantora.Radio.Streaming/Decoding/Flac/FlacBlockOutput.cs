namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>
/// Hands out the last decoded FLAC frame as interleaved floats, a part at a time, and the
/// silence that stands in for frames lost to damage. Shared by the native and the Ogg decoder.
/// </summary>
internal sealed class FlacBlockOutput
{
    // More than a second of missing audio is a jump (a server skipping ahead), not damage.
    private const int MaxFilledSeconds = 1;

    private FlacFrameDecoder? frames;
    private int frameOffset;
    private int frameLength;
    private long silence;
    private long expectedSample = -1;

    /// <summary>Samples per second of what was last read; 0 before that.</summary>
    public int SampleRate { get; private set; }

    /// <summary>Channels of what was last read; 0 before that.</summary>
    public int Channels { get; private set; }

    /// <summary>Frames (samples per channel) handed out so far.</summary>
    public long FramesOut { get; private set; }

    /// <summary>True while part of a frame or owed silence waits to be copied.</summary>
    public bool HasPending => silence > 0 || frameOffset < frameLength;

    /// <summary>
    /// Takes the frame <paramref name="decoder"/> just decoded. After damage
    /// (<paramref name="afterDamage"/>) the samples the lost frames held are owed as silence, so
    /// what follows keeps its time.
    /// </summary>
    public void Take(FlacFrameDecoder decoder, in FlacStreamInfo info, bool afterDamage)
    {
        var header = decoder.Header;
        long first = header.VariableBlockSize ? header.Number : header.Number * info.MaxBlockSize;
        long gap = first - expectedSample;
        if (afterDamage && expectedSample >= 0 && gap > 0 && gap <= (long)header.SampleRate * MaxFilledSeconds)
        {
            silence = gap;
        }

        expectedSample = first + header.BlockSize;
        frames = decoder;
        frameOffset = 0;
        frameLength = header.BlockSize;
    }

    /// <summary>Forgets the sample numbering, as at the start of a new stream.</summary>
    public void Restart() => expectedSample = -1;

    /// <summary>
    /// Fills <paramref name="destination"/> with whole frames, calling <paramref name="decodeNext"/>
    /// for the next frame whenever all is copied, until it is full or the decoder has nothing more
    /// (decodeNext false). Stops before a change of rate or channels, so that one read gives one
    /// format. Returns the samples written.
    /// </summary>
    public int Read(Span<float> destination, Func<bool> decodeNext)
    {
        int written = 0;
        while (!(written > 0 && FormatChanges))
        {
            written += CopyTo(destination[written..]);
            if (HasPending || !decodeNext())
            {
                break;
            }
        }

        return written;
    }

    private int CopyTo(Span<float> destination)
    {
        if (frames is null || !HasPending)
        {
            return 0;
        }

        var header = frames.Header;
        int channels = header.Channels;
        Channels = channels;
        SampleRate = header.SampleRate;
        int room = destination.Length / channels;
        int written = 0;
        if (silence > 0)
        {
            int count = (int)Math.Min(silence, room);
            destination[..(count * channels)].Clear();
            silence -= count;
            room -= count;
            written = count * channels;
            FramesOut += count;
        }

        int take = Math.Min(room, frameLength - frameOffset);
        if (take > 0)
        {
            float scale = 1f / (1 << (header.BitsPerSample - 1));
            var output = destination.Slice(written, take * channels);
            for (int c = 0; c < channels; c++)
            {
                var samples = frames.Samples(c).Slice(frameOffset, take);
                for (int i = 0; i < take; i++)
                {
                    output[(i * channels) + c] = samples[i] * scale;
                }
            }

            frameOffset += take;
            written += take * channels;
            FramesOut += take;
        }

        return written;
    }

    private bool FormatChanges => frames is not null && HasPending && FramesOut > 0
        && (frames.Header.Channels != Channels || frames.Header.SampleRate != SampleRate);
}
