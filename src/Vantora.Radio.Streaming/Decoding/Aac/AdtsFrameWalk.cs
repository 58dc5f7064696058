using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Counts the samples the AAC decoder gives for the cached ADTS frames (1024 per raw data block),
/// frame by frame from the first confirmed one, so a cache position becomes the sample where its
/// audio is heard. Frames at another rate than the first count as the stream plays them,
/// converted to the first rate. Walks each byte once.
/// </summary>
internal sealed class AdtsFrameWalk(MemoryCacheStream cache, long start) : IFrameWalk
{
    private const int SAMPLES_PER_BLOCK = 1024;

    // Enough for a frame and the headers that confirm it, at the largest frame length.
    private const int SEARCH_BYTES = 32 * 1024;

    private readonly byte[] header = new byte[AdtsHeader.SIZE];
    private byte[]? scan;
    private AdtsHeader? format;

    // The stream's rate, and the stretch of frames at the current rate: where it starts and its samples at its own rate.
    private int outputRate;
    private long stretchStart;
    private long stretchSamples;

    /// <summary>The cache position of the next frame to count.</summary>
    public long Position { get; private set; } = start;

    public long? SamplesBefore(long to)
    {
        while (Position < to)
        {
            if (Position + AdtsHeader.SIZE > cache.Length)
            {
                return null;
            }

            cache.ReadAt(Position, header, 0, header.Length);
            if (format is { } known && AdtsHeader.TryRead(header, out var frame) && known.SameStream(frame))
            {
                Position += frame.FrameLength;
                stretchSamples += (frame.RawBlockCount + 1) * SAMPLES_PER_BLOCK;
                Samples = stretchStart + SincResampler.OutputFrames(stretchSamples, known.SampleRate, outputRate);
                continue;
            }

            // The start inside a frame, damaged bytes or the seam of a rejoined connection: the
            // decoder goes on at the next confirmed header, and so does the count.
            scan ??= new byte[SEARCH_BYTES];
            var available = cache.ReadAt(Position, scan, 0, (int)Math.Min(scan.Length, cache.Length - Position));
            var offset = AdtsSync.FindConfirmedFrame(scan.AsSpan(0, available), null, out var found, out _);
            if (offset < 0)
            {
                return null;
            }

            if (format is not { } before || before.SampleRate != found.SampleRate)
            {
                outputRate = outputRate == 0 ? found.SampleRate : outputRate;
                stretchStart = Samples;
                stretchSamples = 0;
            }

            format = found;
            Position += offset;
        }

        return Samples;
    }

    /// <summary>Samples (per channel) of the frames counted so far.</summary>
    public long Samples { get; private set; }
}
