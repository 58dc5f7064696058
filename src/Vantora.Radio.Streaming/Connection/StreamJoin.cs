using Microsoft.Extensions.Logging;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Vantora.Radio.Streaming.Icy;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// Joins the body of a new connection to the cache after a drop, on the stream reader's thread.
/// A live server bursts what it sent just before, so the new body mostly repeats the cache's
/// tail: the join finds the body's first confirmed MP3 frame (or Ogg page; the first byte for FLAC and AAC, whose decoders find their frames) in that tail and
/// appends only what follows it. Without an overlap the body is appended from that frame, so the
/// decoder meets a whole frame either way.
/// </summary>
internal sealed class StreamJoin(MemoryCacheStream cache, AudioFormat format, Mp3FrameHeader mp3Format, IIcyStreamSink next, ILogger logger) : IIcyStreamSink
{
    // The cache's tail searched for the overlap: more than any server's burst.
    private const int TAIL_BYTES = 256 * 1024;

    // Bytes of the new body that must match the tail; enough to be unique in a stream.
    private const int PROBE_BYTES = 2048;

    private byte[]? pending = new byte[Mp3Sync.SEARCH_LIMIT];
    private int filled;
    private long skip;

    /// <summary>Whether the body has been joined; from then on audio goes straight through.</summary>
    public bool isJoined => pending == null;

    public void WriteAudio(byte[] buffer, int offset, int count)
    {
        if (pending == null)
        {
            if (skip > 0)
            {
                var skipped = (int)Math.Min(skip, count);
                skip -= skipped;
                offset += skipped;
                count -= skipped;
            }

            if (count > 0)
            {
                next.WriteAudio(buffer, offset, count);
            }

            return;
        }

        var taken = Math.Min(count, pending.Length - filled);
        Array.Copy(buffer, offset, pending, filled, taken);
        filled += taken;
        if (TryJoin(filled == pending.Length) && taken < count)
        {
            WriteAudio(buffer, offset + taken, count - taken);
        }
    }

    public void ReadMetadata(ReadOnlySpan<byte> block) => next.ReadMetadata(block);

    private bool TryJoin(bool full)
    {
        var body = pending!.AsSpan(0, filled);
        var align = format switch
        {
            AudioFormat.OGG or AudioFormat.OPUS or AudioFormat.OGG_FLAC => body.IndexOf("OggS"u8),
            // Their decoders resync at the next frame they can confirm themselves.
            AudioFormat.FLAC or AudioFormat.AAC => 0,
            _ => Mp3Sync.FindConfirmedFrame(body, out _, mp3Format),
        };
        if (align < 0 || (filled - align < PROBE_BYTES && !full))
        {
            if (!full)
            {
                return false;
            }

            // A full search window without a frame: nothing here to join at; what follows resyncs.
            align = Math.Max(align, 0);
        }

        var probe = body.Slice(align, Math.Min(PROBE_BYTES, filled - align));
        var tailLength = (int)Math.Min(cache.Length, TAIL_BYTES);
        var tail = new byte[tailLength];
        var tailStart = cache.Length - tailLength;
        tailLength = cache.ReadAt(tailStart, tail, 0, tailLength);

        // The last match: a looping song may repeat its bytes further back.
        var at = tail.AsSpan(0, tailLength).LastIndexOf(probe);
        var have = at < 0 ? 0 : tailLength - at;
        var rest = filled - align;
        if (have < rest)
        {
            next.WriteAudio(pending!, align + have, rest - have);
        }
        else
        {
            skip = have - rest;
        }

        logger.Say(LogLevel.Information, at < 0
            ? "Stream rejoined at a new frame; " + rest + " bytes follow without overlap."
            : "Stream rejoined: " + have + " bytes overlapped what was cached.");
        pending = null;
        return true;
    }
}
