using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Mp3;

/// <summary>
/// Walks the frame headers in the cache ahead of the decoder to find where the frames of the
/// current format end and confirmed frames of another rate or channel mode begin: the next song
/// of a stream that changes format. Damaged bytes and tags between frames of one format are
/// walked over (the decoder resyncs there itself). Walks each byte once.
/// </summary>
internal sealed class Mp3SongSeam(MemoryCacheStream cache, long start, Mp3FrameHeader format)
{
    private readonly byte[] header = new byte[Mp3FrameHeader.SIZE];
    private byte[]? scan;
    private long position = start;
    private Mp3FrameHeader format = format;

    /// <summary>Where the current format's frames end, where the next song's audio starts (behind a tag or an encoder's Info frame) and its format; null until found.</summary>
    public (long End, long Start, Mp3FrameHeader Format)? Next { get; private set; }

    /// <summary>Walks the headers that have arrived; <paramref name="inputEnded"/> says no more will, so an unconfirmed tail is not waited for.</summary>
    public void Walk(bool inputEnded)
    {
        while (Next == null && position + Mp3FrameHeader.SIZE <= cache.Length)
        {
            cache.ReadAt(position, header, 0, header.Length);
            if (Mp3FrameHeader.TryRead(header, out var frame) && frame.Matches(format))
            {
                position += frame.Length;
                continue;
            }

            scan ??= new byte[Mp3Sync.SEARCH_LIMIT];
            var available = cache.ReadAt(position, scan, 0, (int)Math.Min(scan.Length, cache.Length - position));
            var data = scan.AsSpan(0, available);
            var offset = Mp3Sync.FindConfirmedFrame(data, out var found);
            if (offset < 0)
            {
                if (available < scan.Length && !inputEnded)
                {
                    return;
                }

                // No frame that holds: damage the decoder deals with.
                position += Math.Max(1, available - Mp3FrameHeader.SIZE);
                continue;
            }

            if (found.Matches(format))
            {
                position += offset;
                continue;
            }

            var audio = Mp3Sync.FindAudioStart(data, out var first);
            Next = (position, position + audio, first);
        }
    }

    /// <summary>Walks on from the start of the next song found, in its format.</summary>
    public void Continue()
    {
        if (Next is { } next)
        {
            (position, format, Next) = (next.Start, next.Format, null);
        }
    }
}
