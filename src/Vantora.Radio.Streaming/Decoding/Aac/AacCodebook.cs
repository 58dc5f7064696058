namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Decodes one Huffman code of the AAC tables. A codeword's first bits index a primary table;
/// codewords longer than that continue in a second table under their prefix, so each value costs
/// at most two lookups.
/// </summary>
internal sealed class AacCodebook
{
    private const int PRIMARY_BITS = 8;
    private const int LINK = int.MinValue;

    // Entries: length << 16 | value; a link to a second table is LINK | bits << 24 | start.
    private readonly int[] table;

    /// <param name="codewords">Entries of <see cref="AacCodewords"/>, indexed by value.</param>
    public AacCodebook(ReadOnlySpan<int> codewords)
    {
        var secondBits = new int[1 << PRIMARY_BITS];
        foreach (var entry in codewords)
        {
            var (code, length) = Split(entry);
            if (length > PRIMARY_BITS)
            {
                var prefix = code >> (length - PRIMARY_BITS);
                secondBits[prefix] = Math.Max(secondBits[prefix], length - PRIMARY_BITS);
            }
        }

        var size = 1 << PRIMARY_BITS;
        var starts = new int[1 << PRIMARY_BITS];
        for (var prefix = 0; prefix < starts.Length; prefix++)
        {
            if (secondBits[prefix] > 0)
            {
                starts[prefix] = size;
                size += 1 << secondBits[prefix];
            }
        }

        table = new int[size];
        for (var prefix = 0; prefix < starts.Length; prefix++)
        {
            if (secondBits[prefix] > 0)
            {
                table[prefix] = LINK | (secondBits[prefix] << 24) | starts[prefix];
            }
        }

        for (var value = 0; value < codewords.Length; value++)
        {
            var (code, length) = Split(codewords[value]);
            var entry = (length << 16) | value;
            if (length <= PRIMARY_BITS)
            {
                var first = code << (PRIMARY_BITS - length);
                table.AsSpan(first, 1 << (PRIMARY_BITS - length)).Fill(entry);
            }
            else
            {
                var prefix = code >> (length - PRIMARY_BITS);
                var rest = length - PRIMARY_BITS;
                var spare = secondBits[prefix] - rest;
                var first = starts[prefix] + ((code & ((1 << rest) - 1)) << spare);
                table.AsSpan(first, 1 << spare).Fill(entry);
            }
        }
    }

    /// <summary>Reads one codeword and returns the value it stands for.</summary>
    public int Decode(AacBitReader reader)
    {
        var entry = table[reader.Peek(PRIMARY_BITS)];
        if (entry < 0)
        {
            reader.Skip(PRIMARY_BITS);
            entry = table[(entry & 0xFFFFFF) + reader.Peek((entry >> 24) & 0x3F)];
            reader.Skip((entry >> 16) - PRIMARY_BITS);
        }
        else
        {
            reader.Skip(entry >> 16);
        }

        return entry & 0xFFFF;
    }

    private static (int Code, int Length) Split(int entry) =>
        (entry & ((1 << AacCodewords.LENGTH_SHIFT) - 1), entry >> AacCodewords.LENGTH_SHIFT);
}
