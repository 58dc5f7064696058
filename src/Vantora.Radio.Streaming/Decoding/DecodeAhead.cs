namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// Decoded PCM held ahead of the clip's callback. The decoder fills it a burst of a few thousand
/// frames at a time, so with many stations each decoder runs a few long times a second instead
/// of once per callback, with its tables still in the cache; the callback copies out in order.
/// The first burst is short (one to four callbacks' worth, so the start is not delayed) and its
/// length differs from ring to ring, so stations started together do not all decode in the same
/// block. Owned by the one thread that decodes; allocates nothing after it is made.
/// </summary>
internal sealed class DecodeAhead
{
    /// <summary>Frames one full burst decodes.</summary>
    public const int BurstFrames = 4096;

    // Rings made so far: each takes the next of the first bursts' lengths.
    private static int made;

    private readonly float[] samples;
    private readonly int channels;
    private readonly int blockSamples;
    private readonly int phase = Interlocked.Increment(ref made) & 3;
    private int start;
    private int held;
    private bool started;
    private long produced;

    /// <param name="channels">Interleaved channels of the decoded audio.</param>
    /// <param name="blockSamples">Samples one callback takes (frames × channels).</param>
    public DecodeAhead(int channels, int blockSamples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1, nameof(channels));
        ArgumentOutOfRangeException.ThrowIfLessThan(blockSamples, channels, nameof(blockSamples));
        this.channels = channels;
        this.blockSamples = blockSamples;
        samples = new float[BurstFrames * channels + blockSamples];
        Clear();
    }

    /// <summary>
    /// Frames the decoder has put in so far: the decoded sample at which what it decodes next
    /// will be heard, since the callback hands everything out in the same order.
    /// </summary>
    public long FramesProduced => produced / channels;

    /// <summary>Whether what is held covers the next callback's block without decoding.</summary>
    public bool HoldsBlock => held >= blockSamples;

    /// <summary>
    /// Copies up to <paramref name="data"/>'s length into it, first decoding a burst through
    /// <paramref name="decode"/> (buffer, offset, count → samples written, 0 at the end of what is
    /// there) when less than that is held. Returns the samples copied; fewer only when the decoder
    /// had no more.
    /// </summary>
    public int Read<TState>(float[] data, TState state, Func<TState, float[], int, int, int> decode)
    {
        if (held < data.Length)
        {
            Refill(data.Length, state, decode);
        }

        var n = Math.Min(held, data.Length);
        Array.Copy(samples, start, data, 0, n);
        start += n;
        held -= n;
        return n;
    }

    /// <summary>Forgets what is held and starts again with a small burst (a new decoder on the same playback).</summary>
    public void Clear()
    {
        start = 0;
        held = 0;
        started = false;
        produced = 0;
    }

    private void Refill<TState>(int wanted, TState state, Func<TState, float[], int, int, int> decode)
    {
        Array.Copy(samples, start, samples, 0, held);
        start = 0;

        var burst = started ? BurstFrames * channels : Math.Min(BurstFrames * channels, wanted * (1 + phase));
        started = true;
        var target = Math.Min(samples.Length, Math.Max(wanted, burst));
        while (held < target)
        {
            var room = (target - held) / channels * channels;
            var n = room < channels ? 0 : decode(state, samples, held, room);
            if (n < 1)
            {
                return;
            }

            held += n;
            produced += n;
        }
    }
}
