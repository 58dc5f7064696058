using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>One run of one style placed on a line; x is from the line's left end.</summary>
internal readonly record struct TextSegment(string text, float x, float width, FontStyle style, Color? color);

/// <summary>A laid-out line of text.</summary>
internal sealed class TextLine(List<TextSegment> segments, float width)
{
    public List<TextSegment> segments { get; } = segments;

    public float width { get; } = width;
}

/// <summary>
/// Text broken into lines: at line breaks, and, when a width is given, before a word that would
/// pass it (a word longer than the width is broken between characters). Spaces at a wrap are
/// dropped. Widths come from <see cref="FontMetrics.current"/>.
/// </summary>
internal sealed class TextLayout
{
    private TextLayout(List<TextLine> lines, float lineHeight)
    {
        this.lines = lines;
        this.lineHeight = lineHeight;
        width = lines.Count == 0 ? 0f : lines.Max(l => l.width);
    }

    public List<TextLine> lines { get; }

    public float lineHeight { get; }

    /// <summary>The widest line.</summary>
    public float width { get; }

    public float height => lines.Count * lineHeight;

    /// <param name="runs">The text in runs of one style each.</param>
    /// <param name="fontSize">Font size in pixels.</param>
    /// <param name="lineSpacing">Line height as a multiple of the font size.</param>
    /// <param name="maxWidth">Wrap width; null lets lines run on.</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float fontSize, float lineSpacing, float? maxWidth)
    {
        var metrics = FontMetrics.current;
        var total = runs.Sum(r => r.text.Length);
        var chars = new char[total];
        var runOf = new int[total];
        var widths = new float[total];
        var at = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var text = runs[r].text;
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                chars[at] = c;
                runOf[at] = r;

                // A character beyond the first plane (an emoji) is measured whole on its first half.
                var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
                widths[at] = c == '\n' || char.IsLowSurrogate(c) ? 0f : metrics.MeasureWidth(text.AsSpan(i, pair ? 2 : 1), fontSize, runs[r].style);
                at++;
            }
        }

        var lines = new List<TextLine>();
        var lineStart = 0;
        while (lineStart <= total)
        {
            var (end, next) = FindLineEnd(chars, widths, lineStart, maxWidth);
            lines.Add(MakeLine(runs, chars, runOf, widths, lineStart, end));
            if (next > total || (next == total && end == total))
            {
                break;
            }

            lineStart = next;
        }

        return new TextLayout(lines, FontMetrics.LineHeight(fontSize) * lineSpacing);
    }

    /// <summary>Where the line from <paramref name="start"/> ends (exclusive) and where the next one starts.</summary>
    private static (int end, int next) FindLineEnd(char[] chars, float[] widths, int start, float? maxWidth)
    {
        var width = 0f;
        var lastSpace = -1;
        for (var i = start; i < chars.Length; i++)
        {
            if (chars[i] == '\n')
            {
                return (i, i + 1);
            }

            if (maxWidth is { } limit && chars[i] != ' ' && width + widths[i] > limit && i > start)
            {
                if (lastSpace >= start)
                {
                    var next = lastSpace;
                    while (next < chars.Length && chars[next] == ' ')
                    {
                        next++;
                    }

                    return (TrimEnd(chars, start, lastSpace), next);
                }

                return (i, i);
            }

            if (chars[i] == ' ')
            {
                lastSpace = i;
            }

            width += widths[i];
        }

        return (chars.Length, chars.Length + 1);
    }

    private static int TrimEnd(char[] chars, int start, int end)
    {
        while (end > start && chars[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }

    private static TextLine MakeLine(IReadOnlyList<TextRun> runs, char[] chars, int[] runOf, float[] widths, int start, int end)
    {
        var segments = new List<TextSegment>();
        var x = 0f;
        var i = start;
        while (i < end)
        {
            var run = runOf[i];
            var segmentStart = i;
            var segmentWidth = 0f;
            while (i < end && runOf[i] == run)
            {
                segmentWidth += widths[i];
                i++;
            }

            segments.Add(new TextSegment(new string(chars, segmentStart, i - segmentStart), x, segmentWidth, runs[run].style, runs[run].color));
            x += segmentWidth;
        }

        return new TextLine(segments, x);
    }
}
