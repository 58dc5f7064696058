using System.Text;

namespace Vantora.Engine.Platform;

/// <summary>How the engine turns downloaded and packed bytes into text. Any thread.</summary>
internal static class TextDecoding
{
    /// <summary>
    /// <paramref name="bytes"/> as text: a byte-order mark decides first (lists saved by editors as UTF-16 carry
    /// one), then <paramref name="charset"/> (what a server named), then the look of the bytes (UTF-16 without a mark
    /// shows a zero in every other byte), else UTF-8.
    /// </summary>
    public static string Decode(byte[] bytes, string? charset)
    {
        var encoding = EncodingOfMark(bytes) ?? EncodingOfCharset(charset) ?? EncodingOfZeros(bytes) ?? Encoding.UTF8;
        return encoding.GetString(bytes).TrimStart('\uFEFF');
    }

    private static Encoding? EncodingOfMark(ReadOnlySpan<byte> bytes) => bytes switch
    {
        [0xEF, 0xBB, 0xBF, ..] => Encoding.UTF8,
        [0xFF, 0xFE, 0x00, 0x00, ..] => Encoding.UTF32,
        [0xFF, 0xFE, ..] => Encoding.Unicode,
        [0xFE, 0xFF, ..] => Encoding.BigEndianUnicode,
        _ => null
    };

    private static Encoding? EncodingOfCharset(string? charset)
    {
        if (string.IsNullOrEmpty(charset))
        {
            return null;
        }

        try
        {
            return Encoding.GetEncoding(charset.Trim('"'));
        }
        catch (ArgumentException)
        {
            // Unknown charset names fall back to what the bytes show.
            return null;
        }
    }

    private static Encoding? EncodingOfZeros(ReadOnlySpan<byte> bytes)
    {
        var pairs = Math.Min(bytes.Length, 1024) / 2;
        if (pairs < 2)
        {
            return null;
        }

        int evenZeros = 0, oddZeros = 0;
        for (var i = 0; i < pairs; i++)
        {
            evenZeros += bytes[2 * i] == 0 ? 1 : 0;
            oddZeros += bytes[(2 * i) + 1] == 0 ? 1 : 0;
        }

        // Latin text in UTF-16 has a zero in nearly every high byte and almost none in the low bytes.
        if (oddZeros * 10 >= pairs * 4 && evenZeros * 20 < pairs)
        {
            return Encoding.Unicode;
        }

        return evenZeros * 10 >= pairs * 4 && oddZeros * 20 < pairs ? Encoding.BigEndianUnicode : null;
    }
}
