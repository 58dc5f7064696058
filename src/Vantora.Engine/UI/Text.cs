using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// A label: text in one colour and size, aligned in its rectangle, wrapped at its width, with the
/// tags of <see cref="RichText"/> when <see cref="supportRichText"/> is on. The layout is kept until
/// something that changes it changes. Main thread only.
/// </summary>
public sealed class Text : Graphic
{
    private string value = string.Empty;
    private int size = 14;
    private FontStyle styleValue;
    private bool rich = true;
    private float spacing = 1f;
    private HorizontalWrapMode horizontal;
    private TextLayout? layout;
    private LayoutKey layoutKey;

    // The one line drawn cut with an ellipsis, kept so a still label allocates nothing per frame.
    private (TextLayout layout, int line, float width, TextLine cut)? ellipsized;

    /// <summary>The ellipsis a line cut at its rectangle ends with.</summary>
    public const string Ellipsis = "\u2026";

    /// <summary>The text shown, with markup when <see cref="supportRichText"/> is on. Main thread.</summary>
    public string text
    {
        get => value;
        set => this.value = value ?? string.Empty;
    }

    /// <summary>Font size in UI units (pixels at canvas scale 1).</summary>
    public int fontSize
    {
        get => size;
        set => size = Math.Max(1, value);
    }

    /// <summary>The face of the whole text.</summary>
    public FontStyle fontStyle
    {
        get => styleValue;
        set => styleValue = value;
    }

    /// <summary>Where the text sits in its box.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Whether markup in the text is read rather than shown.</summary>
    public bool supportRichText
    {
        get => rich;
        set => rich = value;
    }

    /// <summary>Line distance as a multiple of the usual one.</summary>
    public float lineSpacing
    {
        get => spacing;
        set => spacing = Math.Max(0.1f, value);
    }

    /// <summary>Whether lines break at the box's width or run past it.</summary>
    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontal;
        set => horizontal = value;
    }

    /// <summary>Whether lines below the box are cut off or drawn past it.</summary>
    public VerticalWrapMode verticalOverflow { get; set; }

    /// <summary>Width the text needs on one line per line break (its widest line, unwrapped).</summary>
    public float preferredWidth => Layout(null).width;

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float preferredHeight => Layout(WrapWidth()).height;

    /// <summary>How far the text is shifted left inside its rectangle; an input field scrolls its text with it.</summary>
    internal float scrollX { get; set; }

    /// <summary>Whether the text is cut at its own rectangle (input fields), not only by masks above it.</summary>
    internal bool clipToRect { get; set; }

    /// <summary>Whether a line cut at the rectangle ends in an ellipsis; an input field being edited shows its text whole.</summary>
    internal bool ellipsize { get; set; } = true;

    /// <summary>The lines as drawn, an ellipsis ending a cut one (for tests and tools).</summary>
    public IReadOnlyList<string> drawnLines
    {
        get
        {
            var lines = new List<string>();
            Populate(new DrawContext(System.Numerics.Matrix4x4.Identity, new Rect(-1e6f, -1e6f, 2e6f, 2e6f), 1f), new DrawList(), lines);
            return lines;
        }
    }

    internal override void Populate(in DrawContext context, DrawList list) => Populate(context, list, null);

    private void Populate(in DrawContext context, DrawList list, List<string>? drawn)
    {
        if (value.Length == 0)
        {
            return;
        }

        var area = rectTransform.rect;
        var laidOut = Layout(WrapWidth());
        var clip = clipToRect ? context.clip.Intersect(context.ToScreen(area)) : context.clip;
        var pixelSize = size * context.verticalScale;
        var (_, row) = AlignmentFractions(alignment);
        // Text cut at the bottom is aligned as the lines it shows, so a cut line stays where a whole one would be.
        var shownHeight = verticalOverflow == VerticalWrapMode.Truncate
            ? Math.Min(laidOut.height, Math.Max(1, (int)((area.height + 0.5f) / laidOut.lineHeight)) * laidOut.lineHeight)
            : laidOut.height;
        var top = area.yMax - ((area.height - shownHeight) * row);
        var baseColor = DrawColor(context);
        for (var i = 0; i < laidOut.lines.Count; i++)
        {
            var lineTop = top - (i * laidOut.lineHeight);
            var lineBottom = lineTop - laidOut.lineHeight;
            if (i > 0 && verticalOverflow == VerticalWrapMode.Truncate && lineBottom < area.yMin - 0.5f)
            {
                break;
            }

            var line = laidOut.lines[i];
            var lastShown = verticalOverflow == VerticalWrapMode.Truncate && i + 1 < laidOut.lines.Count && lineBottom - laidOut.lineHeight < area.yMin - 0.5f;
            var cutAtRight = (clipToRect || horizontal == HorizontalWrapMode.Wrap) && line.width > area.width + 0.5f;
            if (ellipsize && scrollX == 0f && (lastShown || cutAtRight))
            {
                line = Ellipsized(laidOut, i, area.width);
            }

            drawn?.Add(string.Concat(line.segments.Select(s => s.text)));
            var left = LineLeft(area, line.width) - scrollX;
            var glyphTop = lineTop - ((laidOut.lineHeight - size) / 2f);
            foreach (var segment in line.segments)
            {
                var local = new Rect(left + segment.x, glyphTop - size, segment.width, size);
                var segmentColor = segment.color is { } tagged ? context.Fade(tagged with { a = tagged.a * color.a } * tint) : baseColor;
                list.Add(new DrawCommand(DrawKind.Text, context.ToScreen(local), clip, segmentColor, null, segment.text, pixelSize, segment.style));
            }
        }
    }

    /// <summary>The horizontal (0 left, 0.5 centre, 1 right) and vertical (0 top, 1 bottom) fractions of an alignment.</summary>
    internal static (float column, float row) AlignmentFractions(TextAnchor anchor)
    {
        var index = (int)anchor;
        return ((index % 3) / 2f, (index / 3) / 2f);
    }

    /// <summary>
    /// Where a line of this width starts, by the alignment. A line cut at the rectangle starts no
    /// further left than the rectangle, so scrolling reveals its end.
    /// </summary>
    internal float LineLeft(Rect area, float lineWidth)
    {
        var (column, _) = AlignmentFractions(alignment);
        var slack = area.width - lineWidth;
        return area.xMin + ((clipToRect ? Math.Max(0f, slack) : slack) * column);
    }

    /// <summary>Line <paramref name="index"/> shortened so that it and an ellipsis fit in <paramref name="width"/>.</summary>
    private TextLine Ellipsized(TextLayout laidOut, int index, float width)
    {
        if (ellipsized is { } kept && kept.layout == laidOut && kept.line == index && kept.width == width)
        {
            return kept.cut;
        }

        var metrics = FontMetrics.current;
        var line = laidOut.lines[index];
        var last = line.segments.Count > 0 ? line.segments[^1] : new TextSegment(string.Empty, 0f, 0f, styleValue, null);
        var room = width - metrics.MeasureWidth(Ellipsis, size, last.style);
        var segments = new List<TextSegment>();
        var x = 0f;
        foreach (var segment in line.segments)
        {
            var fits = 0;
            var used = 0f;
            while (fits < segment.text.Length)
            {
                var step = char.IsHighSurrogate(segment.text[fits]) && fits + 1 < segment.text.Length ? 2 : 1;
                var next = metrics.MeasureWidth(segment.text.AsSpan(fits, step), size, segment.style);
                if (x + used + next > room)
                {
                    break;
                }

                used += next;
                fits += step;
            }

            if (fits < segment.text.Length)
            {
                segments.Add(segment with { text = segment.text[..fits].TrimEnd() + Ellipsis, width = used });
                x += used;
                break;
            }

            segments.Add(segment);
            x += segment.width;
        }

        if (segments.Count > 0 && segments.Count == line.segments.Count && !segments[^1].text.EndsWith(Ellipsis, StringComparison.Ordinal))
        {
            segments[^1] = segments[^1] with { text = segments[^1].text.TrimEnd() + Ellipsis };
        }

        var cut = new TextLine(segments, Math.Min(width, x + metrics.MeasureWidth(Ellipsis, size, last.style)));
        ellipsized = (laidOut, index, width, cut);
        return cut;
    }

    private float? WrapWidth() => horizontal == HorizontalWrapMode.Wrap ? rectTransform.rect.width : null;

    private TextLayout Layout(float? wrapWidth)
    {
        var key = new LayoutKey(value, size, styleValue, rich, spacing, wrapWidth, FontMetrics.version);
        if (layout == null || key != layoutKey)
        {
            var runs = rich ? RichText.Parse(value, styleValue) : [new TextRun(value, styleValue, null)];
            if (TextShaping.current != null)
            {
                runs = runs.Select(r => r with { text = TextShaping.Shape(r.text) }).ToList();
            }

            layout = TextLayout.Build(runs, size, spacing, wrapWidth);
            layoutKey = key;
        }

        return layout;
    }

    private readonly record struct LayoutKey(string text, int size, FontStyle style, bool rich, float spacing, float? wrapWidth, int metricsVersion);
}
