/*
 * Turns marked-up UI text into styled runs in one left-to-right pass. Parse has TryReadTag isolate
 * the tag at each '<' and Apply change the bold and italic depths or the color stack, while plain
 * characters gather in a buffer. Flush turns that buffer into a run using the state at that
 * moment, so it has to be called before the state changes. Strip goes through Parse as well, so
 * both agree on what counts as markup.
 */
using System.Globalization;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// Reads the markup of UI text: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;color=#RRGGBB&gt;</c>
/// (or #RRGGBBAA), each closed by its end tag, nested freely. A tag that is not one of these, or an
/// end tag without its start, is shown as it is written, and an unclosed tag lasts to the end.
/// </summary>
public static class RichText
{
    /// <summary>Splits <paramref name="text"/> into runs of one style and color, the markup removed.</summary>
    public static List<TextRun> Parse(string text, FontStyle baseStyle = FontStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<TextRun>();
        var pending = new System.Text.StringBuilder();
        // Counts rather than flags, so an inner end tag does not cancel an outer start. Bold,
        // italic and color are tracked apart, so their tags may close in a different order than
        // they opened.
        var boldDepth = 0;
        var italicDepth = 0;
        var colors = new Stack<Color>();
        var i = 0;
        while (i < text.Length)
        {
            // If either call refuses, only the '<' is taken as text and the scan resumes one
            // character later, so a valid tag further on is still found.
            if (text[i] == '<' && TryReadTag(text, i, out var tag, out var length) && Apply(tag))
            {
                i += length;
                continue;
            }

            pending.Append(text[i]);
            i++;
        }

        Flush();
        return runs;

        bool Apply(string tag)
        {
            switch (tag)
            {
                case "b":
                    Flush();
                    boldDepth++;
                    return true;
                case "/b" when boldDepth > 0:
                    Flush();
                    boldDepth--;
                    return true;
                case "i":
                    Flush();
                    italicDepth++;
                    return true;
                case "/i" when italicDepth > 0:
                    Flush();
                    italicDepth--;
                    return true;
                case "/color" when colors.Count > 0:
                    Flush();
                    colors.Pop();
                    return true;
            }

            if (tag.StartsWith("color=", StringComparison.Ordinal) && TryParseColor(tag.AsSpan(6), out var color))
            {
                Flush();
                colors.Push(color);
                return true;
            }

            return false;
        }

        void Flush()
        {
            if (pending.Length == 0)
            {
                return;
            }

            // Tags only add to the base style: with a Bold base, untagged text stays bold and an
            // italic tag gives BoldAndItalic.
            var bold = boldDepth > 0 || baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
            var italic = italicDepth > 0 || baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
            var style = bold ? (italic ? FontStyle.BoldAndItalic : FontStyle.Bold) : (italic ? FontStyle.Italic : FontStyle.Normal);
            runs.Add(new TextRun(pending.ToString(), style, colors.Count > 0 ? colors.Peek() : null));
            pending.Clear();
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.text));

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseColor(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length is not (7 or 9) || hex[0] != '#' ||
            !uint.TryParse(hex[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (hex.Length == 7)
        {
            // Moves the six digits up and adds an opaque alpha as the lowest byte: 336699 becomes
            // 336699FF.
            value = (value << 8) | 0xFF;
        }

        color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    private static bool TryReadTag(string text, int start, out string tag, out int length)
    {
        var end = text.IndexOf('>', start + 1);
        var nextOpen = text.IndexOf('<', start + 1);
        // A second '<' before the '>' means this one opens no tag: in "a < b <i>" the first '<'
        // stays text and the second is read as "i", length 3.
        if (end < 0 || (nextOpen >= 0 && nextOpen < end))
        {
            tag = string.Empty;
            length = 0;
            return false;
        }

        tag = text.Substring(start + 1, end - start - 1);
        length = end - start + 1;
        return true;
    }
}
