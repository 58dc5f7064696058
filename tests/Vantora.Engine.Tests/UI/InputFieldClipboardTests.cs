/*
 * Drives an input field with simulated keys and checks selecting, copying, cutting and pasting.
 * The constructor builds the field on a new canvas, records its changes and clicks it, so every
 * test starts in an empty field that already has focus. Key combinations go through Chord.
 * Clipboard.current is static state, so a test that pastes first sets the clipboard or copies to
 * it.
 */
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Xunit;
using static Vantora.Engine.Tests.UI.UITestKit;

namespace Vantora.Engine.Tests.UI;

public sealed class InputFieldClipboardTests
{
    private readonly Canvas canvas = NewCanvas();
    private readonly InputField field;
    private readonly List<string> changes = [];

    public InputFieldClipboardTests()
    {
        field = DefaultControls.CreateInputField(canvas.transform).At(10f, 10f, 300f, 32f);
        field.onValueChanged.AddListener(changes.Add);
        Step();
        Click(field);
    }

    [Theory]
    [InlineData(KeyCode.LeftControl)]
    [InlineData(KeyCode.RightControl)]
    [InlineData(KeyCode.LeftCommand)]
    public void SelectAllThenPasteReplacesTheTextWithTheClipboardsAsOneChange(KeyCode modifier)
    {
        Type("old address");
        // Typing reports a change per character; clearing them leaves the paste alone in the list.
        changes.Clear();
        Clipboard.current.SetText("http://127.0.0.1:8000/stream\r\n");

        Chord(modifier, KeyCode.A);
        Assert.Equal("old address", field.selectedText);
        Chord(modifier, KeyCode.V);

        // The trailing line break is dropped, and the replacement is reported once, not as a
        // removal followed by an insertion.
        Assert.Equal("http://127.0.0.1:8000/stream", field.text);
        Assert.Equal(["http://127.0.0.1:8000/stream"], changes);
        Assert.Equal(field.text.Length, field.caretPosition);
        Assert.Equal(string.Empty, field.selectedText);
    }

    [Fact]
    public void CopyLeavesTheTextAndCutTakesTheSelectionOut()
    {
        Type("hello world");
        Tap(KeyCode.Home);
        // From caret 0, five extending steps select "hello" and stop before the space.
        for (var i = 0; i < 5; i++)
        {
            Chord(KeyCode.LeftShift, KeyCode.RightArrow);
        }

        Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("hello", Clipboard.current.GetText());
        Assert.Equal("hello world", field.text);

        Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal(" world", field.text);
        Assert.Equal(0, field.caretPosition);

        Tap(KeyCode.End);
        Chord(KeyCode.LeftControl, KeyCode.V);
        // End puts the caret at 6, after " world", so the paste lands there.
        Assert.Equal(" worldhello", field.text);
    }

    [Fact]
    public void TypingBackspaceAndArrowsActOnTheSelection()
    {
        Type("abcdef");
        Chord(KeyCode.LeftShift, KeyCode.LeftArrow);
        Chord(KeyCode.LeftShift, KeyCode.LeftArrow);
        Type("X");
        Assert.Equal("abcdX", field.text);

        Chord(KeyCode.LeftControl, KeyCode.A);
        Tap(KeyCode.Backspace);
        Assert.Equal(string.Empty, field.text);

        Type("radio");
        Chord(KeyCode.LeftShift, KeyCode.Home);
        // The caret stands at 0 with the anchor at 5, so an ordinary step right would give 1
        // instead of 5.
        Tap(KeyCode.RightArrow); // folds the selection onto its end
        Assert.Equal((5, 5), (field.caretPosition, field.selectionAnchorPosition));
    }

    /// <summary>
    /// A limit of 0 means no limit. The integer field drops the letter and the line break, while
    /// the standard one turns a tab or line break into a space.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "12a3\n45", "12345")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(ContentType.Standard, 0, "one\ttwo\nthree", "one two three")]
    public void APasteKeepsOnlyWhatTheFieldTakes(ContentType type, int limit, string pasted, string expected)
    {
        field.contentType = type;
        field.characterLimit = limit;
        Clipboard.current.SetText(pasted);

        Chord(KeyCode.LeftControl, KeyCode.V);

        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void AReadOnlyFieldCopiesButNeitherCutsNorPastes()
    {
        field.text = "fixed";
        field.readOnly = true;
        Clipboard.current.SetText("other");

        Chord(KeyCode.LeftControl, KeyCode.A);
        Chord(KeyCode.LeftControl, KeyCode.V);
        // Cutting still copies here: the clipboard goes from "other" to "fixed" while the text
        // stays.
        Chord(KeyCode.LeftControl, KeyCode.X);

        Assert.Equal("fixed", field.text);
        Assert.Equal("fixed", Clipboard.current.GetText());
    }

    [Fact]
    public void TheSelectionIsShownAsABandBehindItsCharactersWhileEditing()
    {
        Type("abcdef");
        Chord(KeyCode.LeftShift, KeyCode.Home);

        var band = field.gameObject.GetComponentsInChildren<Image>().Single(i => i.name == "Selection");
        Assert.True(band.enabled);
        Assert.Equal(new FixedFontMetrics().MeasureWidth("abcdef", field.textComponent!.fontSize, FontStyle.Normal), band.rectTransform.rect.width, 2);

        Tap(KeyCode.Return);
        Assert.False(band.enabled);
    }

    /// <summary>
    /// The modifier stays down through the first Step so that the key is handled together with it.
    /// The second Step processes the release, so the next key arrives unmodified.
    /// </summary>
    private static void Chord(KeyCode modifier, KeyCode key)
    {
        InputFeed.KeyDown(modifier);
        InputFeed.Tap(key);
        Step();
        InputFeed.KeyUp(modifier);
        Step();
    }
}
