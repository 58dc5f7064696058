/*
 * Decodes a FLAC frame in one pass: Decode parses the header, fills one channel buffer per
 * subframe, checks the CRC-16, then publishes Header and turns stereo differences back into plain
 * channels. DecodeSubframe picks the coding; the predicted kinds read warm-up samples, have
 * DecodeResidual put residuals in the rest of the buffer, and add predictions over them in place.
 * The buffers are overwritten while decoding, before the checksum is known, so Samples holds good
 * audio only after Decode returned Decoded and until its next call. Helpers report failure as
 * false, and the reader's Overrun then tells cut data from bad data.
 */
namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>
/// Decodes one FLAC frame at a time into per-channel integer samples. Its buffers are sized once
/// for the stream's largest block, so decoding allocates nothing per frame.
/// </summary>
internal sealed class FlacFrameDecoder
{
    private readonly int[][] channels;
    /// <summary>
    /// Scratch for DecodeLpc, rewritten by each LPC subframe. The highest type code, 63, gives
    /// order 63 - 31 = 32, so it cannot overflow.
    /// </summary>
    private readonly long[] coefficients = new long[32];

    /// <summary>
    /// Needs at least one channel, since MaxBlockSize and Decode read the length of the first
    /// buffer.
    /// </summary>
    public FlacFrameDecoder(int maxBlockSize, int channelCount)
    {
        channels = new int[channelCount][];
        for (int c = 0; c < channelCount; c++)
        {
            channels[c] = new int[maxBlockSize];
        }
    }

    /// <summary>The largest block this decoder has room for.</summary>
    public int MaxBlockSize => channels[0].Length;

    /// <summary>The most channels this decoder has room for.</summary>
    public int MaxChannels => channels.Length;

    /// <summary>The last decoded frame's header.</summary>
    public FlacFrameHeader Header { get; private set; }

    /// <summary>The samples of channel <paramref name="channel"/> of the last decoded frame (the first <see cref="FlacFrameHeader.BlockSize"/> count).</summary>
    public ReadOnlySpan<int> Samples(int channel) => channels[channel].AsSpan(0, Header.BlockSize);

    /// <summary>
    /// Decodes the frame at the start of <paramref name="data"/>. On success <paramref name="length"/>
    /// is its size in bytes, CRC-16 included.
    /// </summary>
    public FlacFrameResult Decode(ReadOnlySpan<byte> data, in FlacStreamInfo info, out int length)
    {
        length = 0;
        if (!FlacFrameHeader.TryParse(data, info, out var header, out bool needMore))
        {
            return needMore ? FlacFrameResult.NeedMoreData : FlacFrameResult.Invalid;
        }

        // A frame states its own size and channel count, which may exceed what the buffers were
        // sized for; refusing it here keeps the slicing and indexing below in range.
        if (header.BitsPerSample is < 4 or > 24 || header.BlockSize > channels[0].Length || header.Channels > channels.Length)
        {
            return FlacFrameResult.Invalid;
        }

        var reader = new FlacBitReader(data, header.Length);
        for (int c = 0; c < header.Channels; c++)
        {
            // A side channel holds left minus right, which needs one more bit: 16-bit samples
            // differ by up to 65535 either way, so 17 bits are read.
            bool side = header.Assignment switch
            {
                FlacChannelAssignment.LeftSide or FlacChannelAssignment.MidSide => c == 1,
                FlacChannelAssignment.RightSide => c == 0,
                _ => false,
            };
            if (!DecodeSubframe(ref reader, channels[c].AsSpan(0, header.BlockSize), header.BitsPerSample + (side ? 1 : 0)))
            {
                // Overrun is asked first because bits read past the end can fail any check; only a
                // failure within the data proves the frame bad.
                return reader.Overrun ? FlacFrameResult.NeedMoreData : FlacFrameResult.Invalid;
            }
        }

        // Subframes end at any bit, while the CRC-16 starts on a byte boundary.
        reader.AlignToByte();
        int end = reader.BytePosition;
        if (reader.Overrun || end + 2 > data.Length)
        {
            return FlacFrameResult.NeedMoreData;
        }

        // The CRC-16 of a frame followed by its own stored CRC is zero.
        if (FlacCrc.Crc16(data[..(end + 2)]) != 0)
        {
            return FlacFrameResult.Invalid;
        }

        // Set only once the checksum held, so a failed frame leaves the previous Header in place,
        // though its samples may already be overwritten.
        Header = header;
        Decorrelate(header);
        length = end + 2;
        return FlacFrameResult.Decoded;
    }

    private void Decorrelate(in FlacFrameHeader header)
    {
        if (header.Assignment == FlacChannelAssignment.Independent)
        {
            return;
        }

        // The header parser gives each stereo assignment exactly two channels, so both buffers
        // exist.
        var a = channels[0].AsSpan(0, header.BlockSize);
        var b = channels[1].AsSpan(0, header.BlockSize);
        switch (header.Assignment)
        {
            case FlacChannelAssignment.LeftSide:
                for (int i = 0; i < a.Length; i++)
                {
                    // Channel 1 holds left - right, so left minus it is right.
                    b[i] = a[i] - b[i];
                }

                break;
            case FlacChannelAssignment.RightSide:
                for (int i = 0; i < a.Length; i++)
                {
                    // Here the side comes first: channel 0 holds left - right, and adding right
                    // gives left.
                    a[i] += b[i];
                }

                break;
            case FlacChannelAssignment.MidSide:
                for (int i = 0; i < a.Length; i++)
                {
                    // The side's lowest bit is the one the mid lost when it was halved.
                    int side = b[i];
                    // Left 7 and right 4 are stored as mid 5 (11 halved) and side 3. The mid
                    // becomes 10 | 1 = 11, then (11 + 3) / 2 = 7 and (11 - 3) / 2 = 4.
                    int mid = (a[i] << 1) | (side & 1);
                    a[i] = (mid + side) >> 1;
                    b[i] = (mid - side) >> 1;
                }

                break;
        }
    }

    private bool DecodeSubframe(ref FlacBitReader reader, Span<int> samples, int bits)
    {
        if (reader.ReadBits(1) != 0)
        {
            return false;
        }

        uint type = reader.ReadBits(6);
        int wasted = 0;
        if (reader.ReadBits(1) == 1)
        {
            // Low bits that are zero in the whole subframe are left out of the coding. With 16-bit
            // samples and a unary value of 2, three are wasted and 13-bit samples are read; at
            // least one bit must remain.
            wasted = (int)reader.ReadUnary() + 1;
            if (wasted >= bits)
            {
                return false;
            }

            bits -= wasted;
        }

        // Types 8 to 12 carry fixed orders 0 to 4, and types 32 to 63 carry LPC orders 1 to 32.
        bool decoded = type switch
        {
            0 => DecodeConstant(ref reader, samples, bits),
            1 => DecodeVerbatim(ref reader, samples, bits),
            >= 8 and <= 12 => DecodeFixed(ref reader, samples, bits, (int)type - 8),
            >= 32 => DecodeLpc(ref reader, samples, bits, (int)type - 31),
            _ => false,
        };
        // Constant and verbatim decoding return true even when the data ran out, so Overrun is
        // checked here for them.
        if (!decoded || reader.Overrun)
        {
            return false;
        }

        // Must follow prediction, which works on the shortened samples.
        if (wasted > 0)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] <<= wasted;
            }
        }

        return true;
    }

    private static bool DecodeConstant(ref FlacBitReader reader, Span<int> samples, int bits)
    {
        samples.Fill(reader.ReadSigned(bits));
        return true;
    }

    private static bool DecodeVerbatim(ref FlacBitReader reader, Span<int> samples, int bits)
    {
        for (int i = 0; i < samples.Length && !reader.Overrun; i++)
        {
            samples[i] = reader.ReadSigned(bits);
        }

        return true;
    }

    private static bool DecodeFixed(ref FlacBitReader reader, Span<int> samples, int bits, int order)
    {
        // A short block can hold fewer samples than the order, and the warm-up would then run past
        // the span.
        if (order > samples.Length)
        {
            return false;
        }

        for (int i = 0; i < order; i++)
        {
            samples[i] = reader.ReadSigned(bits);
        }

        if (!DecodeResidual(ref reader, samples, order))
        {
            return false;
        }

        // Each order adds one more difference back: polynomial predictors of degree 0 to 3.
        switch (order)
        {
            // Order 0 has no case, as its residuals already are the samples. Order 1 repeats the
            // last sample: 10 with residuals 2 and -1 gives 10, 12, 11.
            case 1:
                for (int i = 1; i < samples.Length; i++)
                {
                    samples[i] += samples[i - 1];
                }

                break;
            case 2:
                // Continues a straight line: 10, 13 predicts 16.
                for (int i = 2; i < samples.Length; i++)
                {
                    samples[i] += (2 * samples[i - 1]) - samples[i - 2];
                }

                break;
            case 3:
                // Continues a parabola: 1, 4, 9 predicts 3 * (9 - 4) + 1 = 16.
                for (int i = 3; i < samples.Length; i++)
                {
                    samples[i] += (3 * (samples[i - 1] - samples[i - 2])) + samples[i - 3];
                }

                break;
            case 4:
                // Continues a cubic: 1, 8, 27, 64 predicts 4 * (64 + 8) - 6 * 27 - 1 = 125.
                for (int i = 4; i < samples.Length; i++)
                {
                    samples[i] += (4 * (samples[i - 1] + samples[i - 3])) - (6 * samples[i - 2]) - samples[i - 4];
                }

                break;
        }

        return true;
    }

    private bool DecodeLpc(ref FlacBitReader reader, Span<int> samples, int bits, int order)
    {
        if (order > samples.Length)
        {
            return false;
        }

        for (int i = 0; i < order; i++)
        {
            samples[i] = reader.ReadSigned(bits);
        }

        int precision = (int)reader.ReadBits(4) + 1;
        int shift = reader.ReadSigned(5);
        // Four set bits, read as precision 16, are no valid precision, and a negative shift is
        // refused.
        if (precision == 16 || shift < 0)
        {
            return false;
        }

        var coefs = coefficients.AsSpan(0, order);
        for (int j = 0; j < order; j++)
        {
            coefs[j] = reader.ReadSigned(precision);
        }

        if (!DecodeResidual(ref reader, samples, order))
        {
            return false;
        }

        // A sum fits 32 bits while sample bits, coefficient bits and the terms' count allow it
        // (16-bit audio); 24-bit side samples need 64.
        if (bits + precision + System.Numerics.BitOperations.Log2((uint)order) + 1 <= 32)
        {
            // With 16-bit samples and 12-bit coefficients, orders up to 15 come here (16 + 12 + 3
            // + 1 = 32); order 16 makes 33 and goes wide.
            PredictNarrow(samples, coefs, shift);
        }
        else
        {
            PredictWide(samples, coefs, shift);
        }

        return true;
    }

    private static void PredictNarrow(Span<int> samples, ReadOnlySpan<long> coefs, int shift)
    {
        Span<int> narrow = stackalloc int[coefs.Length];
        for (int j = 0; j < coefs.Length; j++)
        {
            narrow[j] = (int)coefs[j];
        }

        for (int i = coefs.Length; i < samples.Length; i++)
        {
            int sum = 0;
            var history = samples.Slice(i - coefs.Length, coefs.Length);
            for (int j = 0; j < narrow.Length; j++)
            {
                // The first coefficient belongs to the newest sample, but history runs oldest
                // first, so it is indexed from its end.
                sum += narrow[j] * history[coefs.Length - 1 - j];
            }

            samples[i] += sum >> shift;
        }
    }

    private static void PredictWide(Span<int> samples, ReadOnlySpan<long> coefs, int shift)
    {
        for (int i = coefs.Length; i < samples.Length; i++)
        {
            long sum = 0;
            for (int j = 0; j < coefs.Length; j++)
            {
                // The coefficients are long, so each product is computed in 64 bits.
                sum += coefs[j] * samples[i - j - 1];
            }

            samples[i] += (int)(sum >> shift);
        }
    }

    // Residuals go straight into the sample buffer after the warm-up samples; the predictors
    // then add their predictions in place, front to back.
    private static bool DecodeResidual(ref FlacBitReader reader, Span<int> samples, int order)
    {
        uint method = reader.ReadBits(2);
        if (method > 1)
        {
            return false;
        }

        // The method sets the width of each partition's Rice parameter; the all-ones value is the
        // escape to raw residuals.
        int parameterBits = method == 0 ? 4 : 5;
        uint escape = method == 0 ? 15u : 31u;
        int partitionOrder = (int)reader.ReadBits(4);
        int partitions = 1 << partitionOrder;
        int partitionSize = samples.Length >> partitionOrder;
        // Partitions must divide the block evenly: 4096 at partition order 3 gives 8 of 512, while
        // 4095 is refused. The first one also covers the warm-up samples, so it cannot be smaller
        // than the order.
        if (partitionSize << partitionOrder != samples.Length || partitionSize < order)
        {
            return false;
        }

        // Makes the first partition shorter by the warm-up count: 512 at order 8 leaves 504
        // residuals.
        int pos = order;
        for (int p = 0; p < partitions; p++)
        {
            int end = (p + 1) * partitionSize;
            var part = samples[pos..end];
            uint parameter = reader.ReadBits(parameterBits);
            if (parameter == escape)
            {
                int rawBits = (int)reader.ReadBits(5);
                for (int i = 0; i < part.Length; i++)
                {
                    part[i] = reader.ReadSigned(rawBits);
                }
            }
            else
            {
                reader.ReadRice(part, (int)parameter);
            }

            // Stops at the first partition that ran out of data instead of going through the rest.
            if (reader.Overrun)
            {
                return false;
            }

            pos = end;
        }

        return true;
    }
}
