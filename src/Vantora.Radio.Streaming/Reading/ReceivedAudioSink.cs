using Vantora.Radio.Streaming.Icy;

namespace Vantora.Radio.Streaming.Reading;

/// <summary>
/// Takes the demultiplexed body of one connection on the reader's thread: audio into the cache,
/// each title announced with the cache position where its song starts (−1, now, for the first
/// title of a connection that is not a rejoin: that song is already playing).
/// </summary>
internal sealed class ReceivedAudioSink(ReceivedAudio received, bool firstTitlePlaysNow) : IIcyStreamSink
{
    private bool firstBlock = firstTitlePlaysNow;

    public void WriteAudio(byte[] buffer, int offset, int count) => received.Cache.Write(buffer, offset, count);

    public void ReadMetadata(ReadOnlySpan<byte> block)
    {
        var startsAt = firstBlock ? -1 : received.Cache.Length;
        firstBlock = false;
        var record = IcyMetadataText.Decode(block);
        if (StreamTitle.From(record) is { } title)
        {
            received.Announce(title, record, startsAt);
        }
    }
}
