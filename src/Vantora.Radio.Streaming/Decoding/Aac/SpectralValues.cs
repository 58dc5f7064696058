namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Turns spectral codewords into quantised lines. Books 1–4 code four lines per word, 5–11 two;
/// books 1, 2, 5 and 6 are signed, the others send a sign bit per non-zero line after the word,
/// and book 11 sends an escape for magnitudes of 16 and more.
/// </summary>
internal static class SpectralValues
{
    // Largest magnitude the quantiser gives (2^13).
    private const int MAX_MAGNITUDE = 8191;

    /// <summary>Fills <paramref name="lines"/> (a multiple of four long) from codebook <paramref name="type"/>.</summary>
    public static void Read(AacBitReader reader, AacCodebook codebook, int type, Span<int> lines)
    {
        switch (type)
        {
            case 1 or 2:
                for (var i = 0; i < lines.Length; i += 4)
                {
                    var v = codebook.Decode(reader);
                    lines[i] = v / 27 - 1;
                    lines[i + 1] = v / 9 % 3 - 1;
                    lines[i + 2] = v / 3 % 3 - 1;
                    lines[i + 3] = v % 3 - 1;
                }

                break;
            case 3 or 4:
                for (var i = 0; i < lines.Length; i += 4)
                {
                    var v = codebook.Decode(reader);
                    lines[i] = Signed(reader, v / 27);
                    lines[i + 1] = Signed(reader, v / 9 % 3);
                    lines[i + 2] = Signed(reader, v / 3 % 3);
                    lines[i + 3] = Signed(reader, v % 3);
                }

                break;
            case 5 or 6:
                for (var i = 0; i < lines.Length; i += 2)
                {
                    var v = codebook.Decode(reader);
                    lines[i] = v / 9 - 4;
                    lines[i + 1] = v % 9 - 4;
                }

                break;
            default:
                var size = type switch { 7 or 8 => 8, 9 or 10 => 13, _ => 17 };
                for (var i = 0; i < lines.Length; i += 2)
                {
                    var v = codebook.Decode(reader);
                    var first = Signed(reader, v / size);
                    var second = Signed(reader, v % size);
                    if (type == BandType.ESCAPE)
                    {
                        first = Escaped(reader, first);
                        second = Escaped(reader, second);
                    }

                    lines[i] = first;
                    lines[i + 1] = second;
                }

                break;
        }
    }

    private static int Signed(AacBitReader reader, int magnitude) =>
        magnitude != 0 && reader.ReadFlag() ? -magnitude : magnitude;

    // A line of ±16 is followed by N ones, a zero and N+4 bits: the magnitude is 2^(N+4) plus those bits.
    private static int Escaped(AacBitReader reader, int value)
    {
        if (value is not (16 or -16))
        {
            return value;
        }

        var prefix = 0;
        while (reader.ReadFlag())
        {
            if (++prefix > 8)
            {
                throw new AacDataException("an escape longer than 13 bits");
            }
        }

        var magnitude = (1 << (prefix + 4)) + reader.Read(prefix + 4);
        if (magnitude > MAX_MAGNITUDE)
        {
            throw new AacDataException("an escaped line above 8191");
        }

        return value < 0 ? -magnitude : magnitude;
    }
}
