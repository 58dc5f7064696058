using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>
/// Takes the demultiplexed stream of one connection on the stream reader's thread: audio into
/// the cache, each title as an announcement with the seconds of audio cached ahead of it (none
/// for the first title of a connection: that song is already playing).
/// </summary>
internal sealed class StreamReaderSink(MemoryCacheStream? cache, RadioStation station, object logContext) : IIcyStreamSink
{
    private bool firstBlock = true;
    private RecordInfo? announced;
    private float announcedDelay;

    public void WriteAudio(byte[] buffer, int offset, int count) => cache?.Write(buffer, offset, count);

    public void ReadMetadata(ReadOnlySpan<byte> block)
    {
        announced = new RecordInfo(IcyMetadataText.Decode(block));
        announcedDelay = firstBlock ? 0f : cachedSeconds();
        firstBlock = false;
        if (Constants.DEV_DEBUG)
        {
            Log.Warning("RecordInfo read: " + announced, logContext);
        }
    }

    /// <summary>The latest announcement of the last read, if it had one.</summary>
    public bool TakeAnnouncement(out RecordInfo record, out float delay)
    {
        record = announced!;
        delay = announcedDelay;
        announced = null;
        return record != null;
    }

    // Seconds of audio cached ahead of the decoder: the time until the announced song is heard.
    private float cachedSeconds()
    {
        if (cache == null || station.Bitrate <= 0)
        {
            return 0f;
        }

        long ahead;
        lock (cache.SyncRoot)
        {
            ahead = cache.Length - cache.Position;
        }

        return ahead / (station.Bitrate * 125f);
    }
}
