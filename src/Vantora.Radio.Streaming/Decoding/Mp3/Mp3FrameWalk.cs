using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Mp3;

/// <summary>
/// Counts the samples the MP3 decoder gives for the cached bytes, frame by frame from where it
/// started, so a cache position becomes the sample where its audio is heard. The decoder reads the
/// cache in chunks of several frames, so its read position alone is up to a quarter second early.
/// Frames of a later song in another rate count as the stream plays them, converted to the first
/// rate. Main thread; walks each byte once.
/// </summary>
internal sealed class Mp3FrameWalk : IFrameWalk
{
    private readonly MemoryCacheStream cache;
    private readonly int outputRate;
    private readonly byte[] header = new byte[Mp3FrameHeader.SIZE];
    private byte[]? scan;
    private Mp3FrameHeader format;
    private int samplesPerFrame;

    // The frames counted since the rate last changed, and the samples before them.
    private long stretchStart;
    private long stretchFrames;

    public Mp3FrameWalk(MemoryCacheStream cache, long start, Mp3FrameHeader format)
    {
        this.cache = cache;
        outputRate = format.SampleRate;
        Position = start;
        Follow(format);
    }

    /// <summary>The cache position of the next frame to count.</summary>
    public long Position { get; private set; }

    /// <summary>Samples (per channel) of the frames counted so far.</summary>
    public long Samples { get; private set; }

    /// <summary>
    /// The samples decoded before the audio at cache position <paramref name="to"/>; null while the
    /// frames up to there are not all cached or no confirmed frame follows damaged bytes.
    /// </summary>
    public long? SamplesBefore(long to)
    {
        while (Position < to)
        {
            if (Position + Mp3FrameHeader.SIZE > cache.Length)
            {
                return null;
            }

            cache.ReadAt(Position, header, 0, header.Length);
            if (Mp3FrameHeader.TryRead(header, out var frame) && frame.Matches(format))
            {
                Position += frame.Length;
                stretchFrames++;
                Samples = stretchStart + SincResampler.OutputFrames(stretchFrames * samplesPerFrame, format.SampleRate, outputRate);
                continue;
            }

            // Damaged bytes, the seam of a rejoined connection or a song in another format: the
            // decoder goes on at the next confirmed frame, and so does the count.
            scan ??= new byte[Mp3Sync.SEARCH_LIMIT];
            var available = cache.ReadAt(Position, scan, 0, (int)Math.Min(scan.Length, cache.Length - Position));
            var offset = Mp3Sync.FindConfirmedFrame(scan.AsSpan(0, available), out var found);
            if (offset < 0 || (offset == 0 && found.Matches(format)))
            {
                return null;
            }

            if (!found.Matches(format))
            {
                Follow(found);
            }

            Position += offset;
        }

        return Samples;
    }

    private void Follow(Mp3FrameHeader next)
    {
        format = next;

        // MPEG-2 and 2.5 Layer III frames hold half the samples of all others.
        samplesPerFrame = next.Layer == 3 && next.Version != 3 ? 576 : 1152;
        stretchStart = Samples;
        stretchFrames = 0;
    }
}
