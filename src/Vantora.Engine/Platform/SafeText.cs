namespace Vantora.Engine.Platform;

/// <summary>
/// Text from outside (a server, a list, a file) made safe to show: on a terminal an escape or a
/// carriage return could rewrite what the user sees, and a line break could forge a line that
/// other tools read. Any thread; text that needs no change is returned as it is, without copying.
/// </summary>
public static class SafeText
{
    /// <summary>
    /// <paramref name="text"/> without control characters (C0, DEL, C1, ESC among them); line breaks
    /// (CR, LF, CR LF, NEL, the Unicode line and paragraph separators) and tabs become one space each.
    /// Absent text gives the empty text.
    /// </summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var first = FirstUnsafe(text, keepLineFeeds: false);
        return first < 0 ? text : Rebuild(text, first, keepLineFeeds: false);
    }

    /// <summary>
    /// Like <see cref="Clean"/>, but "\n" stays: for a text made of lines of its own (a log entry)
    /// whose parts were cleaned where they came in. A lone CR and other breaks still become spaces.
    /// </summary>
    public static string CleanKeepingLines(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var first = FirstUnsafe(text, keepLineFeeds: true);
        return first < 0 ? text : Rebuild(text, first, keepLineFeeds: true);
    }

    /// <summary>Whether <paramref name="c"/> is dropped or replaced by <see cref="Clean"/>.</summary>
    public static bool IsUnsafe(char c) => c < ' ' || (c >= '\u007F' && c <= '\u009F') || c is '\u2028' or '\u2029';

    private static int FirstUnsafe(string text, bool keepLineFeeds)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (IsUnsafe(c) && !(keepLineFeeds && c == '\n'))
            {
                return i;
            }
        }

        return -1;
    }

    private static string Rebuild(string text, int first, bool keepLineFeeds)
    {
        var result = new System.Text.StringBuilder(text.Length).Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (!IsUnsafe(c))
            {
                result.Append(c);
            }
            else if (c == '\n' && keepLineFeeds)
            {
                // A CR LF pair already became "\n" through its CR.
                if (i == 0 || text[i - 1] != '\r')
                {
                    result.Append('\n');
                }
            }
            else if (c == '\r')
            {
                var pair = i + 1 < text.Length && text[i + 1] == '\n';
                result.Append(keepLineFeeds && pair ? '\n' : ' ');
                if (pair && !keepLineFeeds)
                {
                    i++;
                }
            }
            else if (c is '\n' or '\t' or '\u0085' or '\u2028' or '\u2029' or '\v' or '\f')
            {
                result.Append(' ');
            }
        }

        return result.ToString();
    }
}
