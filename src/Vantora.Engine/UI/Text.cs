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

    public FontStyle fontStyle
    {
        get => styleValue;
        set => styleValue = value;
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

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

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontal;
        set => horizontal = value;
    }

    public VerticalWrapMode verticalOverflow { get; set; }

    /// <summary>Width the text needs on one line per line break (its widest line, unwrapped).</summary>
    public float preferredWidth => Layout(null).width;

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float preferredHeight => Layout(WrapWidth()).height;

    /// <summary>How far the text is shifted left inside its rectangle; an input field scrolls its text with it.</summary>
    internal float scrollX { get; set; }

    /// <summary>Whether the text is cut at its own rectangle (input fields), not only by masks above it.</summary>
    internal bool clipToRect { get; set; }

    internal override void Populate(in DrawContext context, DrawList list)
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
        var top = area.yMax - ((area.height - laidOut.height) * row);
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

    private float? WrapWidth() => horizontal == HorizontalWrapMode.Wrap ? rectTransform.rect.width : null;

    private TextLayout Layout(float? wrapWidth)
    {
        var key = new LayoutKey(value, size, styleValue, rich, spacing, wrapWidth, FontMetrics.version);
        if (layout == null || key != layoutKey)
        {
            var runs = rich ? RichText.Parse(value, styleValue) : [new TextRun(value, styleValue, null)];
            layout = TextLayout.Build(runs, size, spacing, wrapWidth);
            layoutKey = key;
        }

        return layout;
    }

    private readonly record struct LayoutKey(string text, int size, FontStyle style, bool rich, float spacing, float? wrapWidth, int metricsVersion);
}
