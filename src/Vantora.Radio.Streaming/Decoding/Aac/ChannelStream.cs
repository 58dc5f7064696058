namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// One channel of the stream: what its individual_channel_stream carried in the current frame
/// (window layout, band types, scale factors, spectrum) and, across frames, the filterbank state
/// that the next frame overlaps with.
/// </summary>
internal sealed class ChannelStream
{
    /// <summary>Bands per group in <see cref="BandTypes"/> and <see cref="ScaleFactors"/>.</summary>
    public const int BANDS = 64;

    // The offset the bitstream puts on scale factors, and the one on noise energies below them.
    private const int NOISE_OFFSET = 90;

    public readonly IcsInfo Info = new();
    public readonly byte[] BandTypes = new byte[8 * BANDS];

    /// <summary>Per band: the scale factor, or the intensity position, or the noise energy, as its type says.</summary>
    public readonly int[] ScaleFactors = new int[8 * BANDS];

    /// <summary>The frame's lines, window after window (eight of 128 for short windows).</summary>
    public readonly float[] Spectrum = new float[1024];

    public readonly TemporalNoiseShaping Tns = new();

    /// <summary>The second half of the last frame's windowed output, added to the next frame's first.</summary>
    public readonly float[] Overlap = new float[1024];

    /// <summary>The frame's output samples, once synthesised.</summary>
    public readonly float[] Samples = new float[1024];

    /// <summary>The window shape of the previous frame, which the rising half of this frame's window uses.</summary>
    public int PreviousShape;

    private readonly int[] quantized = new int[1024];

    /// <summary>
    /// Reads an individual_channel_stream and leaves its dequantised lines in <see cref="Spectrum"/>
    /// (noise and intensity bands stay zero for the stereo and noise tools).
    /// </summary>
    public void Read(AacBitReader reader, int rateIndex, bool commonWindow)
    {
        var globalGain = reader.Read(8);
        if (!commonWindow)
        {
            Info.Read(reader, rateIndex);
        }

        ReadSections(reader);
        ReadScaleFactors(reader, globalGain);
        var pulses = reader.ReadFlag();
        if (pulses && Info.IsShort)
        {
            throw new AacDataException("pulse data in short windows");
        }

        Span<int> pulseOffsets = stackalloc int[4];
        Span<int> pulseAmplitudes = stackalloc int[4];
        var pulseCount = 0;
        var pulseStart = 0;
        if (pulses)
        {
            pulseCount = reader.Read(2) + 1;
            pulseStart = reader.Read(6);
            for (var i = 0; i < pulseCount; i++)
            {
                pulseOffsets[i] = reader.Read(5);
                pulseAmplitudes[i] = reader.Read(4);
            }
        }

        Tns.Clear();
        if (reader.ReadFlag())
        {
            Tns.Read(reader, Info);
        }

        if (reader.ReadFlag())
        {
            throw new AacDataException("gain control data, which AAC-LC does not use");
        }

        ReadSpectrum(reader);
        if (pulses)
        {
            if (pulseStart >= Info.BandCount)
            {
                throw new AacDataException("pulses past the last band");
            }

            var line = Info.BandOffsets[pulseStart];
            for (var i = 0; i < pulseCount; i++)
            {
                line += pulseOffsets[i];
                if (line >= 1024)
                {
                    throw new AacDataException("a pulse past the last line");
                }

                quantized[line] += quantized[line] < 0 ? -pulseAmplitudes[i] : pulseAmplitudes[i];
            }
        }

        Dequantize();
    }

    private void ReadSections(AacBitReader reader)
    {
        var lengthBits = Info.IsShort ? 3 : 5;
        var escape = (1 << lengthBits) - 1;
        for (var g = 0; g < Info.GroupCount; g++)
        {
            var types = BandTypes.AsSpan(g * BANDS, BANDS);
            var band = 0;
            while (band < Info.MaxBands)
            {
                var type = reader.Read(4);
                if (type == BandType.RESERVED)
                {
                    throw new AacDataException("the reserved codebook 12");
                }

                var length = 0;
                int step;
                while ((step = reader.Read(lengthBits)) == escape)
                {
                    length += escape;
                }

                length += step;
                // Empty sections are legal, so only the frame's end stops a run of them.
                if (reader.Overran)
                {
                    throw new AacDataException("section data past the end of the frame");
                }

                if (band + length > Info.MaxBands)
                {
                    throw new AacDataException("a section past the last coded band");
                }

                types.Slice(band, length).Fill((byte)type);
                band += length;
            }

            types[Info.MaxBands..].Clear();
        }
    }

    private void ReadScaleFactors(AacBitReader reader, int globalGain)
    {
        var scaleFactor = globalGain;
        var intensityPosition = 0;
        var noiseEnergy = globalGain - NOISE_OFFSET;
        var firstNoise = true;
        var code = AacCodebooks.ScaleFactor;
        for (var g = 0; g < Info.GroupCount; g++)
        {
            for (var band = 0; band < Info.MaxBands; band++)
            {
                var at = g * BANDS + band;
                switch (BandTypes[at])
                {
                    case BandType.ZERO:
                        ScaleFactors[at] = 0;
                        break;
                    case BandType.INTENSITY_IN_PHASE or BandType.INTENSITY_OUT_OF_PHASE:
                        intensityPosition += code.Decode(reader) - 60;
                        ScaleFactors[at] = WithinRange(intensityPosition);
                        break;
                    case BandType.NOISE:
                        // The first noise energy is sent as 9 plain bits, later ones as differences.
                        noiseEnergy += firstNoise ? reader.Read(9) - 256 : code.Decode(reader) - 60;
                        firstNoise = false;
                        ScaleFactors[at] = WithinRange(noiseEnergy);
                        break;
                    default:
                        scaleFactor += code.Decode(reader) - 60;
                        if ((uint)scaleFactor > 255)
                        {
                            throw new AacDataException($"scale factor {scaleFactor} out of range");
                        }

                        ScaleFactors[at] = scaleFactor;
                        break;
                }
            }
        }
    }

    // Positions and energies as wide as the scale factors' range; beyond it a damaged frame would
    // scale its lines past what a float holds.
    private static int WithinRange(int value) =>
        Math.Abs(value) <= 255 ? value : throw new AacDataException($"an intensity position or noise energy of {value}");

    private void ReadSpectrum(AacBitReader reader)
    {
        Array.Clear(quantized);
        var offsets = Info.BandOffsets;
        var window = 0;
        for (var g = 0; g < Info.GroupCount; g++)
        {
            for (var band = 0; band < Info.MaxBands; band++)
            {
                var type = BandTypes[g * BANDS + band];
                if (!BandType.IsSpectral(type))
                {
                    continue;
                }

                var codebook = AacCodebooks.Spectral[type];
                for (var w = 0; w < Info.GroupLengths[g]; w++)
                {
                    var lines = quantized.AsSpan((window + w) * Info.WindowLength + offsets[band], offsets[band + 1] - offsets[band]);
                    SpectralValues.Read(reader, codebook, type, lines);
                }
            }

            window += Info.GroupLengths[g];
        }

        if (reader.Overran)
        {
            throw new AacDataException("spectral data past the end of the frame");
        }
    }

    private void Dequantize()
    {
        Array.Clear(Spectrum);
        var offsets = Info.BandOffsets;
        var window = 0;
        for (var g = 0; g < Info.GroupCount; g++)
        {
            for (var band = 0; band < Info.MaxBands; band++)
            {
                var at = g * BANDS + band;
                if (!BandType.IsSpectral(BandTypes[at]))
                {
                    continue;
                }

                var gain = Quantization.Gain(ScaleFactors[at]);
                for (var w = 0; w < Info.GroupLengths[g]; w++)
                {
                    var start = (window + w) * Info.WindowLength + offsets[band];
                    var end = start + offsets[band + 1] - offsets[band];
                    for (var i = start; i < end; i++)
                    {
                        Spectrum[i] = Quantization.Expand(quantized[i]) * gain;
                    }
                }
            }

            window += Info.GroupLengths[g];
        }
    }
}
