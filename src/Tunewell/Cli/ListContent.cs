using System.Text;

namespace Tunewell.Cli;

/// <summary>
/// Names what a file that gave no station is instead, when it is plainly not a list: a web page
/// saved by mistake, or binary data (audio, an archive). One line says so, rather than quoting its
/// first "line".
/// </summary>
internal static class ListContent
{
    // Enough to see a page's head or a binary header; lists are told apart by their readers, not here.
    private const int LOOK_BYTES = 4096;

    /// <summary>"a web page (HTML)", "binary data", or null when the bytes look like text.</summary>
    public static string? NotAList(ReadOnlySpan<byte> bytes)
    {
        var head = bytes[..Math.Min(bytes.Length, LOOK_BYTES)];
        var text = Decode(head);
        var start = text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        if (start.StartsWith("<!doctype html", StringComparison.OrdinalIgnoreCase) || start.StartsWith("<html", StringComparison.OrdinalIgnoreCase))
        {
            return "a web page (HTML)";
        }

        // A cut at the end of the look may split a character: only what lies before it counts.
        var body = text.Length > 8 ? text[..^4] : text;
        return body.Any(c => c == '\uFFFD' || (char.IsControl(c) && c is not ('\t' or '\n' or '\r' or '\f'))) ? "binary data" : null;
    }

    private static string Decode(ReadOnlySpan<byte> head)
    {
        // Lists saved as UTF-16 without a mark have a zero in every other byte; the readers take those too.
        var zerosAtOdd = 0;
        for (var i = 1; i < head.Length; i += 2)
        {
            zerosAtOdd += head[i] == 0 ? 1 : 0;
        }

        if (head.Length >= 4 && zerosAtOdd >= head.Length / 2 * 9 / 10)
        {
            return Encoding.Unicode.GetString(head);
        }

        using var reader = new StreamReader(new MemoryStream(head.ToArray()), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
