namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Decodes one raw_data_block: the loop of syntax elements up to END. Channel elements (single
/// channels, pairs, the low-frequency channel) are decoded to samples in the order they come and
/// given a role from that order; fill, data-stream and program-config elements are read past.
/// </summary>
internal sealed class RawDataBlock
{
    /// <summary>Channels one block may carry (7.1 and a spare).</summary>
    public const int MAX_CHANNELS = 8;

    private const int SINGLE = 0;
    private const int PAIR = 1;
    private const int COUPLING = 2;
    private const int LOW_FREQUENCY = 3;
    private const int DATA_STREAM = 4;
    private const int PROGRAM_CONFIG = 5;
    private const int FILL = 6;
    private const int END = 7;

    // Fill payload types that carry spectral band replication (HE-AAC), plain and with a CRC.
    private const int EXTENSION_SBR = 13;
    private const int EXTENSION_SBR_CRC = 14;

    private readonly ChannelStream[] channels = new ChannelStream[MAX_CHANNELS];
    private readonly ChannelRole[] roles = new ChannelRole[MAX_CHANNELS];
    private readonly StereoTools stereo = new();
    private readonly NoiseSubstitution noise = new();
    private readonly FilterBank filterBank = new();

    public RawDataBlock()
    {
        for (var i = 0; i < channels.Length; i++)
        {
            channels[i] = new ChannelStream();
        }
    }

    // Channels taken so far by the block being decoded.
    private int taken;

    /// <summary>Channels the last good block decoded.</summary>
    public int ChannelCount { get; private set; }

    /// <summary>Whether a fill element has carried SBR data: the stream is HE-AAC, and this is its core.</summary>
    public bool SignalsHighEfficiency { get; private set; }

    public ChannelStream Channel(int index) => channels[index];

    public ChannelRole Role(int index) => roles[index];

    /// <summary>
    /// Decodes the block at the reader's position for a stream at <paramref name="rateIndex"/>.
    /// Throws <see cref="AacDataException"/> when the block breaks the syntax.
    /// </summary>
    public void Decode(AacBitReader reader, int rateIndex)
    {
        taken = 0;
        var singles = 0;
        var pairs = 0;
        int element;
        while ((element = reader.Read(3)) != END)
        {
            switch (element)
            {
                case SINGLE or LOW_FREQUENCY:
                    reader.Skip(4);
                    var channel = Next(element == LOW_FREQUENCY ? ChannelRole.LowFrequency :
                        singles++ == 0 && pairs == 0 ? ChannelRole.Center : ChannelRole.BackCenter);
                    channel.Read(reader, rateIndex, commonWindow: false);
                    noise.Fill(channel);
                    channel.Tns.Apply(channel.Spectrum, channel.Info, rateIndex);
                    break;
                case PAIR:
                    reader.Skip(4);
                    var front = pairs++ == 0;
                    DecodePair(reader, rateIndex,
                        Next(front ? ChannelRole.Left : ChannelRole.SurroundLeft),
                        Next(front ? ChannelRole.Right : ChannelRole.SurroundRight));
                    break;
                case DATA_STREAM:
                    SkipDataStream(reader);
                    break;
                case PROGRAM_CONFIG:
                    SkipProgramConfig(reader);
                    break;
                case FILL:
                    ReadFill(reader);
                    break;
                case COUPLING:
                    throw new AacDataException("a coupling channel element");
            }

            if (reader.Overran)
            {
                throw new AacDataException("an element past the end of the frame");
            }
        }

        ChannelCount = taken;
        for (var i = 0; i < ChannelCount; i++)
        {
            filterBank.Synthesize(channels[i]);
        }
    }

    /// <summary>Forgets what the last blocks left to the next (the tails to overlap, their window shapes): the next block starts a stream of another rate or layout.</summary>
    public void ForgetOverlap()
    {
        foreach (var channel in channels)
        {
            Array.Clear(channel.Overlap);
            channel.PreviousShape = 0;
        }
    }

    /// <summary>Plays out what the channels of the last good block still hold, for a block that could not be decoded.</summary>
    public void Conceal()
    {
        for (var i = 0; i < ChannelCount; i++)
        {
            var channel = channels[i];
            Array.Clear(channel.Spectrum);
            channel.Info.Sequence = WindowSequence.OnlyLong;
            channel.Info.WindowShape = channel.PreviousShape;
            filterBank.Synthesize(channel);
        }
    }

    private ChannelStream Next(ChannelRole role)
    {
        if (taken == MAX_CHANNELS)
        {
            throw new AacDataException($"more than {MAX_CHANNELS} channels");
        }

        roles[taken] = role;
        return channels[taken++];
    }

    private void DecodePair(AacBitReader reader, int rateIndex, ChannelStream left, ChannelStream right)
    {
        var commonWindow = reader.ReadFlag();
        stereo.Clear();
        if (commonWindow)
        {
            left.Info.Read(reader, rateIndex);
            right.Info.CopyFrom(left.Info);
            stereo.ReadMask(reader, left.Info);
        }

        left.Read(reader, rateIndex, commonWindow);
        right.Read(reader, rateIndex, commonWindow);
        noise.Fill(left);
        if (commonWindow)
        {
            noise.Fill(right, left, stereo);
            stereo.Apply(left, right);
        }
        else
        {
            noise.Fill(right);
        }

        left.Tns.Apply(left.Spectrum, left.Info, rateIndex);
        right.Tns.Apply(right.Spectrum, right.Info, rateIndex);
    }

    private static void SkipDataStream(AacBitReader reader)
    {
        reader.Skip(4);
        var align = reader.ReadFlag();
        var count = reader.Read(8);
        if (count == 255)
        {
            count += reader.Read(8);
        }

        if (align)
        {
            reader.AlignToByte();
        }

        reader.Skip(8 * count);
    }

    private static void SkipProgramConfig(AacBitReader reader)
    {
        reader.Skip(4 + 2 + 4);
        var front = reader.Read(4);
        var side = reader.Read(4);
        var back = reader.Read(4);
        var lowFrequency = reader.Read(2);
        var associated = reader.Read(3);
        var coupling = reader.Read(4);
        for (var mixdown = 0; mixdown < 2; mixdown++)
        {
            if (reader.ReadFlag())
            {
                reader.Skip(4);
            }
        }

        if (reader.ReadFlag())
        {
            reader.Skip(3);
        }

        reader.Skip(5 * (front + side + back) + 4 * (lowFrequency + associated) + 5 * coupling);
        reader.AlignToByte();
        reader.Skip(8 * reader.Read(8));
    }

    private void ReadFill(AacBitReader reader)
    {
        var count = reader.Read(4);
        if (count == 15)
        {
            count += reader.Read(8) - 1;
        }

        if (count == 0)
        {
            return;
        }

        var type = (int)reader.Peek(4);
        if (type is EXTENSION_SBR or EXTENSION_SBR_CRC)
        {
            SignalsHighEfficiency = true;
        }

        reader.Skip(8 * count);
    }
}
