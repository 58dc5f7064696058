namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Decodes AAC-LC in ADTS frames, as radio stations send it: mono, stereo, or more channels (5.1,
/// up to 7.1) mixed down to stereo. The stream may start anywhere (the decoder waits for headers that confirm each
/// other), and a damaged frame plays out as the fading tail of the last good one while the decoder
/// resyncs at the next confirmed header. A frame is decoded once the header after it has arrived,
/// which is how a damaged length is caught; an ID3v2 tag between frames (HLS packed audio starts
/// each segment with one) is passed over. HE-AAC streams play their AAC-LC core at the core's
/// rate. A stream whose headers switch to another rate or channel configuration (confirmed by the
/// headers after it) goes on in it, the read before the switch ending there. ADTS carries no
/// titles, so <see cref="TryTakeSong"/> never has one.
/// </summary>
public sealed class AacDecoder : IAudioDecoder
{
    // Room for a header to be confirmed by the two frames after it, at the largest frame length.
    private const int INPUT_CAPACITY = 32 * 1024;
    private const int MAX_BLOCKS = 4;

    private readonly Stream source;
    private readonly byte[] input = new byte[INPUT_CAPACITY];
    private readonly AacBitReader reader = new();
    private readonly RawDataBlock block = new();
    private readonly float[] pcm = new float[MAX_BLOCKS * 1024 * 2];
    private int inputStart;
    private int inputEnd;
    private int pcmStart;
    private int pcmEnd;
    private int pcmRate;
    private int pcmChannels;
    private AdtsHeader? format;
    private bool synced;

    // Bytes of an ID3v2 tag between frames still to pass over.
    private int tagLeft;

    /// <param name="source">The ADTS bytes; reads return what has arrived (0 when nothing has). The decoder owns it.</param>
    public AacDecoder(Stream source)
    {
        ArgumentNullException.ThrowIfNull(source);
        this.source = source;
    }

    /// <summary>The rate of what the last read gave; 0 until the first frame is decoded.</summary>
    public int SampleRate { get; private set; }

    /// <summary>The channels of what the last read gave (1 or 2); 0 until the first frame is decoded.</summary>
    public int Channels { get; private set; }

    /// <summary>Whether the stream carries HE-AAC extension data (SBR, and PS within it): what plays is its AAC-LC core.</summary>
    public bool SignalsHighEfficiency => block.SignalsHighEfficiency;

    /// <summary>Frames that could not be decoded and were played as silence fading from the last good frame.</summary>
    public long ConcealedFrames { get; private set; }

    /// <inheritdoc />
    public int Read(Span<float> destination)
    {
        var written = 0;
        while (true)
        {
            if (pcmStart < pcmEnd)
            {
                if (written > 0 && (pcmRate != SampleRate || pcmChannels != Channels))
                {
                    // Another layout starts in the next read.
                    return written;
                }

                (SampleRate, Channels) = (pcmRate, pcmChannels);
                var room = (destination.Length - written) / Channels * Channels;
                var count = Math.Min(room, pcmEnd - pcmStart);
                pcm.AsSpan(pcmStart, count).CopyTo(destination[written..]);
                pcmStart += count;
                written += count;
                if (destination.Length - written < Channels)
                {
                    return written;
                }
            }

            if (!DecodeNextFrame())
            {
                return written;
            }
        }
    }

    /// <inheritdoc />
    public bool TryTakeSong(out InBandSong song)
    {
        song = default;
        return false;
    }

    /// <inheritdoc />
    public void Dispose() => source.Dispose();

    // Decodes the next whole frame into pcm; false when the bytes for one have not arrived yet.
    private bool DecodeNextFrame()
    {
        while (true)
        {
            var data = input.AsSpan(inputStart, inputEnd - inputStart);
            if (!synced)
            {
                // Any stream: one that changed its rate or channels since may follow the damage.
                var at = AdtsSync.FindConfirmedFrame(data, null, out var found, out var settled);
                if (at < 0)
                {
                    inputStart += settled;
                    if (!Fill())
                    {
                        return false;
                    }

                    continue;
                }

                inputStart += at;
                Switch(found);
                synced = true;
                continue;
            }

            if (tagLeft > 0 || Id3v2Tag.StartsAt(data))
            {
                if (!PassTag(data))
                {
                    return false;
                }

                continue;
            }

            if (data.Length < AdtsHeader.SIZE)
            {
                if (!Fill())
                {
                    return false;
                }

                continue;
            }

            if (!AdtsHeader.TryRead(data, out var header))
            {
                synced = false;
                inputStart++;
                continue;
            }

            if (!header.SameStream(format!.Value))
            {
                // Another rate or channel configuration counts once the headers after it confirm it.
                var confirmed = AdtsSync.FindConfirmedFrame(data, null, out _, out var settled);
                if (confirmed < 0 && settled == 0)
                {
                    if (!Fill())
                    {
                        return false;
                    }

                    continue;
                }

                if (confirmed != 0)
                {
                    synced = false;
                    inputStart++;
                    continue;
                }

                Switch(header);
            }

            if (data.Length < header.FrameLength + AdtsHeader.SIZE)
            {
                if (!Fill())
                {
                    return false;
                }

                continue;
            }

            var after = data[header.FrameLength..];
            if (!Id3v2Tag.StartsAt(after) && (!AdtsHeader.TryRead(after, out var next) ||
                    (!header.SameStream(next) && next.Profile != AdtsHeader.LOW_COMPLEXITY)))
            {
                // The length led nowhere: this header or its length is damaged.
                synced = false;
                inputStart++;
                continue;
            }

            var produced = DecodeFrame(data[..header.FrameLength], header);
            inputStart += header.FrameLength;
            if (produced)
            {
                return true;
            }
        }
    }

    private bool DecodeFrame(ReadOnlySpan<byte> frame, AdtsHeader header)
    {
        reader.Reset(frame);
        reader.Skip(8 * header.HeaderLength);
        pcmStart = 0;
        pcmEnd = 0;
        var failed = false;
        for (var b = 0; b <= header.RawBlockCount; b++)
        {
            if (!failed)
            {
                try
                {
                    block.Decode(reader, header.SampleRateIndex);
                    reader.AlignToByte();
                    if (header.HasCrc && header.RawBlockCount > 0)
                    {
                        reader.Skip(16);
                    }

                    if (reader.Overran)
                    {
                        throw new AacDataException("a block past the end of the frame");
                    }
                }
                catch (AacDataException)
                {
                    failed = true;
                }
            }

            if (failed)
            {
                if (pcmChannels == 0)
                {
                    return false;
                }

                ConcealedFrames++;
                block.Conceal();
            }

            if (b == 0 && block.ChannelCount > 0)
            {
                pcmChannels = block.ChannelCount == 1 ? 1 : 2;
            }

            if (pcmChannels == 0)
            {
                return false;
            }

            pcmRate = header.SampleRate;

            ChannelDownmix.Mix(block, pcmChannels, pcm.AsSpan(pcmEnd, 1024 * pcmChannels));
            pcmEnd += 1024 * pcmChannels;
        }

        return true;
    }

    // Takes the stream's new rate or channel configuration; the old one's tails do not overlap into it.
    private void Switch(AdtsHeader header)
    {
        if (format is { } old && !old.SameStream(header))
        {
            block.ForgetOverlap();
        }

        format = header;
    }

    // Passes over an ID3v2 tag between frames, however long; false when more bytes are needed first.
    private bool PassTag(ReadOnlySpan<byte> data)
    {
        if (tagLeft == 0)
        {
            if (data.Length < Id3v2Tag.HEADER)
            {
                return Fill();
            }

            tagLeft = Id3v2Tag.Length(data);
            if (tagLeft == 0)
            {
                // "ID3" without a tag header after it: not a tag, and not a frame either.
                synced = false;
                inputStart++;
                return true;
            }
        }

        var skip = Math.Min(tagLeft, data.Length);
        inputStart += skip;
        tagLeft -= skip;
        return tagLeft == 0 || Fill();
    }

    // Reads what has arrived into the free end of the input; false when nothing has.
    private bool Fill()
    {
        if (inputStart > 0)
        {
            input.AsSpan(inputStart, inputEnd - inputStart).CopyTo(input);
            inputEnd -= inputStart;
            inputStart = 0;
        }

        var read = inputEnd < input.Length ? source.Read(input, inputEnd, input.Length - inputEnd) : 0;
        inputEnd += read;
        return read > 0;
    }
}
