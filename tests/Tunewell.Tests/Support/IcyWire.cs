using System.Text;

namespace Tunewell.Tests.TestBench;

/// <summary>Builds stream bodies the way an ICY server interleaves audio and metadata.</summary>
internal static class IcyWire
{
    /// <summary>Pseudo-random audio bytes, the same for the same seed.</summary>
    public static byte[] Audio(int length, int seed = 1)
    {
        var audio = new byte[length];
        new Random(seed).NextBytes(audio);
        return audio;
    }

    /// <summary>
    /// The audio with a metadata block after every <paramref name="metaInterval"/> bytes; block
    /// i carries <paramref name="metadata"/>(i) padded with zero bytes, or only a 0 length byte
    /// when that is null.
    /// </summary>
    public static byte[] Interleave(byte[] audio, int metaInterval, Func<int, string?> metadata)
    {
        var wire = new MemoryStream();
        for (int offset = 0, block = 0; offset < audio.Length; offset += metaInterval, block++)
        {
            var run = Math.Min(metaInterval, audio.Length - offset);
            wire.Write(audio, offset, run);
            if (run == metaInterval)
            {
                wire.Write(Block(metadata(block)));
            }
        }

        return wire.ToArray();
    }

    /// <summary>A length byte and the text padded with zero bytes to a multiple of 16.</summary>
    public static byte[] Block(string? text)
    {
        if (text == null)
        {
            return [0];
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        var units = (bytes.Length + 15) / 16;
        var block = new byte[1 + units * 16];
        block[0] = (byte)units;
        bytes.CopyTo(block, 1);
        return block;
    }

    /// <summary>The text a metadata block logs: the padded block decoded, zero bytes included.</summary>
    public static string Logged(string text) => Encoding.UTF8.GetString(Block(text), 1, Block(text).Length - 1);
}
