namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Joint stereo of a channel pair: the mid/side mask read with a common window, mid/side
/// reconstruction, and intensity stereo, where the right channel is the left one scaled.
/// </summary>
internal sealed class StereoTools
{
    private readonly bool[] midSide = new bool[8 * ChannelStream.BANDS];

    /// <summary>0: no mid/side; 1: per band as the mask says; 2: every band.</summary>
    public int MaskPresent { get; private set; }

    public bool UsesMidSide(int at) => MaskPresent == 2 || (MaskPresent == 1 && midSide[at]);

    public void Clear() => MaskPresent = 0;

    public void ReadMask(AacBitReader reader, IcsInfo info)
    {
        MaskPresent = reader.Read(2);
        if (MaskPresent == 3)
        {
            throw new AacDataException("the reserved mid/side mask 3");
        }

        if (MaskPresent != 1)
        {
            return;
        }

        for (var g = 0; g < info.GroupCount; g++)
        {
            for (var band = 0; band < info.MaxBands; band++)
            {
                midSide[g * ChannelStream.BANDS + band] = reader.ReadFlag();
            }
        }
    }

    /// <summary>
    /// Rebuilds left and right from mid and side where the mask says, then the intensity bands of
    /// the right channel from the left. Noise bands are left alone (the noise tool fills them).
    /// </summary>
    public void Apply(ChannelStream left, ChannelStream right)
    {
        var info = right.Info;
        var offsets = info.BandOffsets;
        var window = 0;
        for (var g = 0; g < info.GroupCount; g++)
        {
            for (var band = 0; band < info.MaxBands; band++)
            {
                var at = g * ChannelStream.BANDS + band;
                var type = right.BandTypes[at];
                var width = offsets[band + 1] - offsets[band];
                for (var w = 0; w < info.GroupLengths[g]; w++)
                {
                    var l = left.Spectrum.AsSpan((window + w) * info.WindowLength + offsets[band], width);
                    var r = right.Spectrum.AsSpan((window + w) * info.WindowLength + offsets[band], width);
                    if (BandType.IsIntensity(type))
                    {
                        var sign = type == BandType.INTENSITY_IN_PHASE ? 1f : -1f;
                        if (MaskPresent == 1 && midSide[at])
                        {
                            sign = -sign;
                        }

                        var scale = sign * MathF.Pow(0.5f, 0.25f * right.ScaleFactors[at]);
                        for (var i = 0; i < width; i++)
                        {
                            r[i] = l[i] * scale;
                        }
                    }
                    else if (UsesMidSide(at) && type != BandType.NOISE && left.BandTypes[at] != BandType.NOISE)
                    {
                        for (var i = 0; i < width; i++)
                        {
                            var mid = l[i];
                            var side = r[i];
                            l[i] = mid + side;
                            r[i] = mid - side;
                        }
                    }
                }
            }

            window += info.GroupLengths[g];
        }
    }
}
