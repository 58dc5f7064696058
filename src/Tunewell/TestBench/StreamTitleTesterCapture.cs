using System.Text;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Test;

/// <summary>
/// Cuts the ICY metadata out of a stream body and writes the audio bytes to a capture file.
/// Bytes arrive in reads of any size; the audio count and a metadata block that is cut by the
/// end of a read carry over to the next read, so the capture is exact however the network
/// splits the body. Used by one reading thread.
/// </summary>
public sealed class StreamTitleTesterCapture
{
    /// <summary>The capture file is flushed each time this many audio bytes since the last block have been counted.</summary>
    public const int FLUSH_INTERVAL = 100;

    // The length byte counts 16-byte units, so no block is longer than this.
    private const int MAX_METADATA_LENGTH = 255 * 16;

    private readonly int metaInterval;
    private readonly Stream output;
    private readonly byte[] metadata = new byte[MAX_METADATA_LENGTH];
    private int audioCount;
    private int metadataLength;
    private int metadataFilled;

    /// <param name="metaInterval">Audio bytes between two metadata blocks (at least 1).</param>
    /// <param name="output">The capture file; it is written and flushed, not closed.</param>
    public StreamTitleTesterCapture(int metaInterval, Stream output)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(metaInterval);
        ArgumentNullException.ThrowIfNull(output);
        this.metaInterval = metaInterval;
        this.output = output;
    }

    /// <summary>
    /// Takes the next bytes of the body: audio goes to the file, each metadata block is logged
    /// ("metadataLength: " and, once the block is complete, "metaDataBuffer: " with its UTF-8 text).
    /// </summary>
    public void Write(ReadOnlySpan<byte> read)
    {
        while (!read.IsEmpty)
        {
            if (metadataFilled < metadataLength)
            {
                read = TakeMetadata(read);
            }
            else if (audioCount < metaInterval)
            {
                read = TakeAudio(read);
            }
            else
            {
                metadataLength = read[0] * 16;
                metadataFilled = 0;
                audioCount = 0;
                read = read[1..];
                if (metadataLength > 0)
                {
                    Log.Info("metadataLength: " + metadataLength);
                }
            }
        }
    }

    private ReadOnlySpan<byte> TakeAudio(ReadOnlySpan<byte> read)
    {
        var run = Math.Min(metaInterval - audioCount, read.Length);
        output.Write(read[..run]);
        var before = audioCount;
        audioCount += run;
        if (audioCount / FLUSH_INTERVAL != before / FLUSH_INTERVAL)
        {
            output.Flush();
        }

        return read[run..];
    }

    private ReadOnlySpan<byte> TakeMetadata(ReadOnlySpan<byte> read)
    {
        var take = Math.Min(metadataLength - metadataFilled, read.Length);
        read[..take].CopyTo(metadata.AsSpan(metadataFilled));
        metadataFilled += take;
        if (metadataFilled == metadataLength)
        {
            Log.Info("metaDataBuffer: " + Encoding.UTF8.GetString(metadata, 0, metadataLength));
        }

        return read[take..];
    }
}
