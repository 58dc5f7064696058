using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Xunit;

namespace Vantora.Engine.Tests.UI;

public sealed class TextTests
{
    private readonly Canvas canvas = UITestKit.NewCanvas();

    /// <summary>
    /// Each expected run reads text|style|RGBA colour, with "-" where no colour tag applies.
    /// Closing a nested colour returns to the outer one, and an unclosed tag lasts to the end.
    /// Unknown tags, a stray closing tag and a colour given by name stay in the text as written.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        { "plain", ["plain|Normal|-"] },
        { "a <b>bold</b> word", ["a |Normal|-", "bold|Bold|-", " word|Normal|-"] },
        { "<i>x<b>y</b></i>", ["x|Italic|-", "y|BoldAndItalic|-"] },
        { "<color=#E57373><b>FPS: 12</b> (83.3 ms)</color>", ["FPS: 12|Bold|E57373FF", " (83.3 ms)|Normal|E57373FF"] },
        { "<color=#00FF0080>half</color>", ["half|Normal|00FF0080"] },
        { "<color=#81C784>a<color=#FFB74D>b</color>c</color>", ["a|Normal|81C784FF", "b|Normal|FFB74DFF", "c|Normal|81C784FF"] },
        { "<u>x</u> </b> <color=red>y</color>", ["<u>x</u> </b> <color=red>y</color>|Normal|-"] },
        { "<b>open to the end", ["open to the end|Bold|-"] },
        { "1 < 2 <b>3</b>", ["1 < 2 |Normal|-", "3|Bold|-"] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void RichTextTagsBecomeRuns(string markup, string[] expected)
    {
        var runs = RichText.Parse(markup).Select(r => r.text + "|" + r.style + "|" + Hex(r.color));
        Assert.Equal(expected, runs);
    }

    /// <summary>
    /// At width 100, "one two" takes 77 px but the whole text needs 143, so "three" moves down. A
    /// word wider than the line is split: at 50 px four characters take 44 and a fifth would make
    /// 55.
    /// </summary>
    [Theory]
    // FixedFontMetrics at size 20: 11 px per character
    [InlineData("one two three", 100f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one\ntwo", 1000f, new[] { "one", "two" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcd", "efgh", "ijkl" })]
    [InlineData("end\n", 1000f, new[] { "end", "" })]
    [InlineData("", 1000f, new[] { "" })]
    public void LinesWrapBeforeTheWordThatWouldPassTheWidth(string text, float width, string[] lines)
    {
        var label = DefaultControls.CreateText(canvas.transform, text, fontSize: 20).At(0f, 0f, width, 400f);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;

        // Runs on the same line share a y, so grouping by it joins them back into lines, in
        // drawing order.
        var drawn = Draw().Where(c => c.kind == DrawKind.Text).GroupBy(c => c.rect.y).Select(g => string.Concat(g.Select(c => c.text)));
        // An empty line produces no command, so it is left out of the expectation as well.
        Assert.Equal(lines.Where(l => l.Length > 0), drawn);
    }

    /// <summary>
    /// The offsets are the free space times the alignment: 100 - 22 = 78 across and 104 - 12 = 92
    /// down, halved for the centre.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 39f, 46f)]
    [InlineData(TextAnchor.LowerRight, 78f, 92f)]
    public void AlignmentPlacesTheTextInItsRectangle(TextAnchor alignment, float dx, float dy)
    {
        // 4 characters of 5.5 px at size 10: 22 px wide, one 12 px line, in a 100 x 104 box
        var label = DefaultControls.CreateText(canvas.transform, "abcd", fontSize: 10, alignment: alignment).At(100f, 50f, 100f, 104f);
        _ = label;

        var command = Assert.Single(Draw());
        Assert.Equal(100f + dx, command.rect.x, 3);
        Assert.Equal(50f + 1f + dy, command.rect.y, 3);
        Assert.Equal(22f, command.rect.width, 3);
        Assert.Equal(10f, command.fontSize);
    }

    [Fact]
    public void TaggedColoursReplaceTheLabelColourButKeepItsAlpha()
    {
        var label = DefaultControls.CreateText(canvas.transform, "a<color=#FF0000>b</color>").At(0f, 0f, 200f, 40f);
        label.color = new Color(1f, 1f, 1f, 0.5f);

        var commands = Draw();
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), commands[0].color);
        // The tag's own alpha is opaque, yet the label's 0.5 wins, so fading a label also fades
        // its tagged parts.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), commands[1].color);
        Assert.True(commands[1].rect.x > commands[0].rect.x);
    }

    [Fact]
    public void TruncatedLinesBelowTheRectangleAreLeftOutButTheFirstAlwaysShowsAndTheLastShownEndsInAnEllipsis()
    {
        var label = DefaultControls.CreateText(canvas.transform, "1\n2\n3", fontSize: 10, alignment: TextAnchor.UpperLeft).At(0f, 100f, 100f, 25f);
        Assert.Equal(["1", "2\u2026"], Draw().Select(c => c.text));

        label.rectTransform.sizeDelta = new System.Numerics.Vector2(100f, 4f);
        Assert.Equal(["1\u2026"], Draw().Select(c => c.text));

        label.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(["1", "2", "3"], Draw().Select(c => c.text));
    }

    [Theory]
    // 5.5 units a character at size 10: 40 units hold seven, six with the ellipsis.
    [InlineData("a rather long station name", 40f, "a\u2026")]
    [InlineData("abcdefghijkl", 40f, "abcdef\u2026")]
    [InlineData("abcdefg", 40f, "abcdefg")]
    public void ALineCutAtItsRectangleEndsInAnEllipsis(string text, float width, string drawn)
    {
        var label = DefaultControls.CreateText(canvas.transform, text, fontSize: 10, alignment: TextAnchor.UpperLeft).At(0f, 100f, width, 14f);

        Assert.Equal([drawn], label.drawnLines);
        Assert.True(label.drawnLines[0].Length * 5.5f <= width + 0.01f);
    }

    [Fact]
    public void AnInputFieldShowsItsLongTextWholeWhileEditedAndCutWithAnEllipsisAfter()
    {
        var field = DefaultControls.CreateInputField(canvas.transform);
        DefaultControls.Place(field, 0f, 0f, 80f, 30f);
        field.text = "http://a.long.address.example/stream";
        Runtime.Step(0.016f);
        Assert.EndsWith("\u2026", field.textComponent!.drawnLines[0], StringComparison.Ordinal);

        field.ActivateInputField();
        Runtime.Step(0.016f);
        Assert.Equal(field.text, field.textComponent!.drawnLines[0]);
    }

    [Fact]
    public void PreferredSizeMeasuresTheText()
    {
        var label = DefaultControls.CreateText(canvas.transform, "ab\nabcd", fontSize: 10).At(0f, 0f, 300f, 40f);
        // The widest line counts, 4 x 5.5 px, and the height is two lines of 12; the box size
        // plays no part.
        Assert.Equal(22f, label.preferredWidth, 3);
        Assert.Equal(24f, label.preferredHeight, 3);
    }

    private static List<DrawCommand> Draw()
    {
        var list = new DrawList();
        UIRenderer.Build(list);
        return list.Commands.ToList();
    }

    /// <summary>
    /// Rounds each channel, since truncating could turn a value such as 229 / 255 into 228 after
    /// float error.
    /// </summary>
    private static string Hex(Color? color) => color is { } c
        ? $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}{(int)MathF.Round(c.a * 255):X2}"
        : "-";
}
