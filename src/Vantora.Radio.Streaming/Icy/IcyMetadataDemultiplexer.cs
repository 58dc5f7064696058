namespace Vantora.Radio.Streaming.Icy;

/// <summary>
/// Splits an ICY response body into audio and metadata blocks. The body is
/// metaInterval audio bytes, one length byte L, 16 × L bytes of metadata (none for L = 0),
/// then the next metaInterval audio bytes, and so on. Reads may cut the body anywhere,
/// including inside a metadata block: such a block is collected across reads and delivered
/// whole, so no title is lost and no metadata byte reaches the audio. Allocation-free after
/// construction. Used by one thread at a time (the stream reader's).
/// </summary>
public sealed class IcyMetadataDemultiplexer
{
    /// <summary>The largest block a length byte can announce (255 × 16).</summary>
    public const int MaxMetadataLength = 255 * 16;

    private readonly int metaInterval;
    private readonly byte[] metadata = new byte[MaxMetadataLength];
    private int audioLeft;      // audio bytes before the next length byte
    private int metadataLength; // size of the block being collected
    private int metadataFilled; // bytes of it collected so far; equal to metadataLength when none is pending

    /// <param name="metaInterval">Audio bytes between two metadata blocks; below 1 means the body is all audio.</param>
    public IcyMetadataDemultiplexer(int metaInterval)
    {
        this.metaInterval = metaInterval;
        audioLeft = metaInterval;
    }

    /// <summary>Whether the body carries metadata blocks at all.</summary>
    public bool HasMetadata => metaInterval >= 1;

    /// <summary>Hands the audio runs and completed metadata blocks of one read to <paramref name="sink"/>, in body order.</summary>
    public void Process(byte[] buffer, int count, IIcyStreamSink sink)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length);

        if (!HasMetadata)
        {
            if (count > 0)
            {
                sink.WriteAudio(buffer, 0, count);
            }

            return;
        }

        var i = 0;
        while (i < count)
        {
            if (metadataFilled < metadataLength)
            {
                var take = Math.Min(metadataLength - metadataFilled, count - i);
                Buffer.BlockCopy(buffer, i, metadata, metadataFilled, take);
                metadataFilled += take;
                i += take;
                if (metadataFilled == metadataLength)
                {
                    audioLeft = metaInterval;
                    sink.ReadMetadata(metadata.AsSpan(0, metadataLength));
                }
            }
            else if (audioLeft == 0)
            {
                metadataLength = buffer[i++] * 16;
                metadataFilled = 0;
                if (metadataLength == 0)
                {
                    audioLeft = metaInterval;
                }
            }
            else
            {
                var take = Math.Min(audioLeft, count - i);
                sink.WriteAudio(buffer, i, take);
                audioLeft -= take;
                i += take;
            }
        }
    }
}
