using System.Numerics;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Xunit;
using static Vantora.Engine.Tests.UI.UITestKit;

namespace Vantora.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private readonly Canvas canvas = NewCanvas();
    private readonly InputField field;
    private readonly List<string> changes = [];
    private readonly List<string> endEdits = [];
    private readonly List<string> submits = [];

    public InputFieldTests()
    {
        field = DefaultControls.CreateInputField(canvas.transform).At(10f, 10f, 300f, 32f);
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(endEdits.Add);
        field.onSubmit.AddListener(submits.Add);
        Step();
    }

    [Fact]
    public void AClickStartsEditingAndTypedTextGoesInAtTheCaret()
    {
        Click(field);
        Assert.True(field.isFocused);

        Type("radio");
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.LeftArrow);
        Type("X");
        Tap(KeyCode.Home);
        Type(">");
        Tap(KeyCode.End);
        Type("!");

        // Two steps left from 5 put the caret at 3, giving "radXio"; Home and End then place the
        // outer characters, and the caret ends at the length, 8.
        Assert.Equal(">radXio!", field.text);
        Assert.Equal(8, field.caretPosition);
        Assert.Equal(["r", "ra", "rad", "radi", "radio", "radXio", ">radXio", ">radXio!"], changes);
        Assert.Empty(endEdits);
    }

    [Fact]
    public void BackspaceAndDeleteRemoveAroundTheCaretAndRepeatWhileHeld()
    {
        Click(field);
        Type("abcdef");
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.LeftArrow);
        // The caret is at 4, so Backspace takes "d" and leaves it at 3, where Delete then takes
        // "e".
        Tap(KeyCode.Backspace);
        Assert.Equal("abcef", field.text);

        Tap(KeyCode.Delete);
        Assert.Equal("abcf", field.text);

        // The first press and two repeats remove "c", "b" and "a". The key is released only at the
        // end, so the removals come from one held key.
        InputFeed.KeyDown(KeyCode.Backspace);
        Step();
        InputFeed.KeyRepeat(KeyCode.Backspace);
        Step();
        InputFeed.KeyRepeat(KeyCode.Backspace);
        Step();
        InputFeed.KeyRepeat(KeyCode.Backspace); // nothing left before the caret
        Step();
        InputFeed.KeyUp(KeyCode.Backspace);
        Step();

        Assert.Equal("f", field.text);
        Assert.Equal(0, field.caretPosition);
    }

    [Fact]
    public void ReturnEndsTheEditOnceAndSubmitsItAndEscapeRestoresTheTextFromBefore()
    {
        field.text = "old";
        changes.Clear();

        Click(field);
        Type(" new");
        Tap(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(["old new"], endEdits);

        Type("ignored");
        Assert.Equal("old new", field.text);

        Click(field);
        Type("???");
        Tap(KeyCode.Escape);
        Assert.Equal("old new", field.text);
        Assert.Equal(["old new", "old new"], endEdits);
        Assert.Equal(["old new"], submits);
        Assert.Equal("old new", changes[^1]);
    }

    [Fact]
    public void ClickingElsewhereEndsTheEdit()
    {
        Click(field);
        Type("x");
        Click(new Vector2(700f, 50f));

        Assert.False(field.isFocused);
        Assert.Equal(["x"], endEdits);
        Assert.Empty(submits);
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
    }

    /// <summary>
    /// A minus sign is taken only at the front of a number and a decimal number keeps one point:
    /// "1.5.2-" loses its second point and its minus. The last row stops at three characters.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "-1a.5.", "-1a.5.")]
    [InlineData(ContentType.IntegerNumber, 0, "-1a.5-", "-15")]
    [InlineData(ContentType.DecimalNumber, 0, "1.5.2-", "1.52")]
    [InlineData(ContentType.Standard, 3, "abcdef", "abc")]
    public void TypingIsFilteredByContentTypeAndLimit(ContentType type, int limit, string typed, string expected)
    {
        field.contentType = type;
        field.characterLimit = limit;
        Click(field);
        Type(typed);
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void TheCaretGoesWhereTheClickPoints()
    {
        field.text = "abcdefghij";
        var textRect = field.textComponent!.rectTransform.GetScreenRect();
        // The advance is a fraction of the font size, so the product is one character's width in
        // pixels.
        var charWidth = FixedFontMetrics.Advance * field.textComponent.fontSize;

        // A little past the boundary between the 4th and 5th character.
        Click(new Vector2(textRect.xMin + (4.2f * charWidth), textRect.center.Y));
        // An offset of 4.2 characters resolves to caret 4, between "d" and "e".
        Assert.Equal(4, field.caretPosition);

        Type("_");
        Assert.Equal("abcd_efghij", field.text);
    }

    [Fact]
    public void PlaceholderShowsOnlyWhileEmptyAndTypedTagsShowAsTyped()
    {
        Assert.True(field.placeholder!.enabled);
        Click(field);
        Type("<b>x</b>");
        Step();

        Assert.False(field.placeholder.enabled);
        var list = new DrawList();
        UIRenderer.Build(list);
        // The tags must arrive in one command as literal text; parsed as rich text, they would
        // vanish and split off a bold run.
        Assert.Contains(list.Commands, c => c.text == "<b>x</b>");
    }

    [Fact]
    public void LongTextScrollsToKeepTheCaretInView()
    {
        Click(field);
        Type(new string('w', 60));
        Step();

        var textRect = field.textComponent!.rectTransform.GetScreenRect();
        var caret = field.textComponent.transform.Find("Caret")!;
        var caretRect = ((RectTransform)caret).GetScreenRect();
        // The small allowance absorbs float rounding when the caret sits at the right edge.
        Assert.InRange(caretRect.xMax, textRect.xMin, textRect.xMax + 0.01f);

        var list = new DrawList();
        UIRenderer.Build(list);
        // Single also proves that the hidden placeholder adds no text command.
        var text = Assert.Single(list.Commands, c => c.kind == DrawKind.Text);
        Assert.True(text.rect.x < textRect.xMin, "the start of the line has scrolled out to the left");
        // The text starts left of its rectangle, so the clip must begin at the rectangle's edge to
        // cut off what scrolled out.
        Assert.Equal(textRect.xMin, text.clip.x, 3);
    }
}
