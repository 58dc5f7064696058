using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Icy;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>
/// Takes the demultiplexed stream of one connection on the stream reader's thread: audio into
/// the cache, each title as an announcement with the cache position where its song starts (−1,
/// now, for the first title of a connection: that song is already playing).
/// </summary>
internal sealed class StreamReaderSink(MemoryCacheStream? cache, object logContext, bool firstTitlePlaysNow = true) : IIcyStreamSink
{
    private bool firstBlock = firstTitlePlaysNow;
    private RecordInfo? announced;
    private long announcedAt;

    public void WriteAudio(byte[] buffer, int offset, int count) => cache?.Write(buffer, offset, count);

    public void ReadMetadata(ReadOnlySpan<byte> block)
    {
        announced = new RecordInfo(IcyMetadataText.Decode(block));
        announcedAt = firstBlock || cache == null ? -1 : cache.Length;
        firstBlock = false;
        if (Constants.DEV_DEBUG)
        {
            Log.Warning("RecordInfo read: " + announced, logContext);
        }
    }

    /// <summary>The latest announcement of the last read, if it had one.</summary>
    public bool TakeAnnouncement(out RecordInfo record, out long startsAt)
    {
        record = announced!;
        startsAt = announcedAt;
        announced = null;
        return record != null;
    }
}
