namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// The window layout of one channel's frame: the sequence and shape, how many bands are coded, and
/// how the eight short windows are grouped. A channel pair with a common window shares one.
/// </summary>
internal sealed class IcsInfo
{
    public WindowSequence Sequence;
    public int WindowShape;
    public int MaxBands;
    public int WindowCount;
    public int GroupCount;

    /// <summary>Windows in each group, for the first <see cref="GroupCount"/> groups.</summary>
    public readonly int[] GroupLengths = new int[8];

    /// <summary>Band starts of the window length in use, ending with that length.</summary>
    public int[] BandOffsets = [];

    /// <summary>Bands the window length has at this rate.</summary>
    public int BandCount => BandOffsets.Length - 1;

    /// <summary>Lines in one window: 1024, or 128 for eight short windows.</summary>
    public int WindowLength => WindowCount == 8 ? 128 : 1024;

    public bool IsShort => Sequence == WindowSequence.EightShort;

    /// <summary>Reads ics_info for a stream at <paramref name="rateIndex"/>.</summary>
    public void Read(AacBitReader reader, int rateIndex)
    {
        reader.Skip(1);
        Sequence = (WindowSequence)reader.Read(2);
        WindowShape = reader.Read(1);
        if (IsShort)
        {
            MaxBands = reader.Read(4);
            var grouping = reader.Read(7);
            WindowCount = 8;
            GroupCount = 1;
            GroupLengths[0] = 1;
            for (var bit = 6; bit >= 0; bit--)
            {
                if ((grouping >> bit & 1) != 0)
                {
                    GroupLengths[GroupCount - 1]++;
                }
                else
                {
                    GroupLengths[GroupCount++] = 1;
                }
            }

            BandOffsets = AacBandTables.Short(rateIndex);
        }
        else
        {
            MaxBands = reader.Read(6);
            if (reader.ReadFlag())
            {
                throw new AacDataException("prediction data, which AAC-LC does not use");
            }

            WindowCount = 1;
            GroupCount = 1;
            GroupLengths[0] = 1;
            BandOffsets = AacBandTables.Long(rateIndex);
        }

        if (MaxBands > BandCount)
        {
            throw new AacDataException($"{MaxBands} bands coded where the window has {BandCount}");
        }
    }

    public void CopyFrom(IcsInfo other)
    {
        Sequence = other.Sequence;
        WindowShape = other.WindowShape;
        MaxBands = other.MaxBands;
        WindowCount = other.WindowCount;
        GroupCount = other.GroupCount;
        other.GroupLengths.CopyTo(GroupLengths, 0);
        BandOffsets = other.BandOffsets;
    }
}
