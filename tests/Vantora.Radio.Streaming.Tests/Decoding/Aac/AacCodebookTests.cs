/*
 * Checks each Huffman table of the AAC decoder by writing all its codewords into one bit stream
 * and decoding them back with AacCodebook. AacCodewords supplies the packed entries, and BitWriter
 * and AacBitReader carry the bits.
 */
using Vantora.Radio.Streaming.Decoding.Aac;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Aac;

public sealed class AacCodebookTests
{
    public static TheoryData<string> Books => new(Tables.Keys);

    private static readonly Dictionary<string, int[]> Tables = new()
    {
        ["scale factors"] = AacCodewords.ScaleFactor.ToArray(),
        ["1"] = AacCodewords.Quads1.ToArray(),
        ["2"] = AacCodewords.Quads2.ToArray(),
        ["3"] = AacCodewords.Quads3.ToArray(),
        ["4"] = AacCodewords.Quads4.ToArray(),
        ["5"] = AacCodewords.Pairs5.ToArray(),
        ["6"] = AacCodewords.Pairs6.ToArray(),
        ["7"] = AacCodewords.Pairs7.ToArray(),
        ["8"] = AacCodewords.Pairs8.ToArray(),
        ["9"] = AacCodewords.Pairs9.ToArray(),
        ["10"] = AacCodewords.Pairs10.ToArray(),
        ["11"] = AacCodewords.Pairs11.ToArray(),
    };

    [Theory]
    [MemberData(nameof(Books))]
    public void Every_codeword_of_a_book_decodes_to_its_value_and_the_book_leaves_no_gap(string book)
    {
        var entries = Tables[book];
        var writer = new BitWriter();
        var kraft = 0.0;
        foreach (var entry in entries)
        {
            // An entry holds the codeword in its low LENGTH_SHIFT bits and the length in bits
            // above them.
            var length = entry >> AacCodewords.LENGTH_SHIFT;
            writer.Write(entry & ((1 << AacCodewords.LENGTH_SHIFT) - 1), length);
            // A codeword of n bits takes up 2^-n of the code space, so lengths 1, 2 and 2 fill it:
            // 0.5 + 0.25 + 0.25 = 1.
            kraft += Math.Pow(2, -length);
        }

        // A typo in a codeword breaks the sum or the prefix property, and with it what follows.
        Assert.Equal(1.0, kraft, 12);
        var reader = new AacBitReader();
        reader.Reset(writer.AlignToByte().ToArray());
        var codebook = new AacCodebook(entries);
        // The decoded value is the entry's index in the table, so the order of entries matters.
        // The codewords share one reader, and one decoded at the wrong length shifts those after
        // it.
        Assert.Equal(Enumerable.Range(0, entries.Length), entries.Select(_ => codebook.Decode(reader)));
    }
}
