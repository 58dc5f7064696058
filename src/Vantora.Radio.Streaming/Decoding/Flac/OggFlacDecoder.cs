using Vantora.Radio.Streaming.Decoding.Ogg;

namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>
/// Decodes FLAC in Ogg: each logical stream starts with a packet holding 0x7F, "FLAC", "fLaC" and the
/// STREAMINFO, then metadata blocks (the Vorbis comment block names the song), then one frame
/// per packet. A chained stream (a new logical stream per song) continues with the next
/// stream's format and raises its title at its first sample.
/// </summary>
public sealed class OggFlacDecoder : IAudioDecoder
{
    private const int MappingHeaderLength = 13;
    private const int MetadataHeaderLength = 4;
    private const int VorbisCommentType = 4;

    // "\x7F" then "FLAC": written out, as a string escape would swallow the letters as hex digits.
    private static ReadOnlySpan<byte> MappingMagic => [0x7F, (byte)'F', (byte)'L', (byte)'A', (byte)'C'];

    private readonly Stream source;
    private readonly OggPacketReader packets;
    private readonly FlacBlockOutput output = new();
    private readonly Func<bool> decodeNext;
    private readonly Queue<InBandSong> songs = new();
    private FlacFrameDecoder? frames;
    private FlacStreamInfo info;
    private bool inStream;
    private bool damaged;
    private int lossesSeen;

    /// <param name="source">The stream's audio bytes, from an Ogg page boundary on.</param>
    public OggFlacDecoder(Stream source)
    {
        ArgumentNullException.ThrowIfNull(source);
        this.source = source;
        decodeNext = TryDecodeNext;
        packets = new OggPacketReader(source);
    }

    /// <inheritdoc/>
    public int SampleRate => output.SampleRate;

    /// <inheritdoc/>
    public int Channels => output.Channels;

    /// <summary>Why the stream cannot be decoded (a logical stream that is not FLAC, samples wider than 24 bits); null while it can.</summary>
    public string? Failure { get; private set; }

    /// <inheritdoc/>
    public int Read(Span<float> destination) => output.Read(destination, decodeNext);

    /// <inheritdoc/>
    public bool TryTakeSong(out InBandSong song) => songs.TryDequeue(out song);

    /// <inheritdoc/>
    public void Dispose() => source.Dispose();

    private bool TryDecodeNext()
    {
        while (Failure is null && packets.TryRead(out var packet))
        {
            if (packets.Losses != lossesSeen)
            {
                lossesSeen = packets.Losses;
                damaged = true;
            }

            var data = packet.Data;
            if (packet.StartsStream)
            {
                StartStream(data);
            }
            else if (!inStream || data.Length == 0)
            {
                // The rest of a stream whose start was missed or refused.
            }
            else if (data[0] == 0xFF)
            {
                if (frames!.Decode(data, info, out _) == FlacFrameResult.Decoded)
                {
                    output.Take(frames, info, damaged);
                    damaged = false;
                    return true;
                }

                damaged = true;
            }
            else if ((data[0] & 0x7F) == VorbisCommentType && data.Length >= MetadataHeaderLength
                && VorbisComments.TryRead(data[MetadataHeaderLength..], out string artist, out string title))
            {
                songs.Enqueue(new InBandSong(output.FramesOut, artist, title));
            }
        }

        return false;
    }

    private void StartStream(ReadOnlySpan<byte> header)
    {
        inStream = false;
        if (header.Length < MappingHeaderLength + MetadataHeaderLength + FlacStreamInfo.Length
            || !header.StartsWith(MappingMagic) || !header[9..].StartsWith("fLaC"u8))
        {
            Failure = "The Ogg stream does not carry FLAC: its first packet is no FLAC mapping header.";
            return;
        }

        if (FlacStreamInfo.Parse(header[(MappingHeaderLength + MetadataHeaderLength)..]) is not { } streamInfo)
        {
            Failure = "The Ogg FLAC stream's STREAMINFO block is damaged.";
            return;
        }

        if (streamInfo.BitsPerSample > 24)
        {
            Failure = $"FLAC with {streamInfo.BitsPerSample}-bit samples is not supported (up to 24 bits are).";
            return;
        }

        info = streamInfo;
        if (frames is null || streamInfo.MaxBlockSize > frames.MaxBlockSize || streamInfo.Channels > frames.MaxChannels)
        {
            frames = new FlacFrameDecoder(streamInfo.MaxBlockSize, streamInfo.Channels);
        }

        output.Restart();
        damaged = false;
        inStream = true;
    }
}
