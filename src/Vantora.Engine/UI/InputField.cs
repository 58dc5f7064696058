using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.Input;

namespace Vantora.Engine.UI;

/// <summary>
/// A one-line text entry. Selecting it (a click) starts editing: typed text goes in at the caret,
/// Backspace and Delete remove a character, the arrows, Home and End move the caret (with Shift
/// they extend the selection), and a click puts it where it points. Ctrl (or Command) with A
/// selects all, with C copies, with X cuts and with V pastes through <see cref="Clipboard"/>;
/// typing, pasting or deleting replaces the selection. Return, a click elsewhere or switching the
/// control off ends the edit; Escape ends it with the text from before the edit.
/// <see cref="onValueChanged"/> follows every change, <see cref="onEndEdit"/> comes once per edit.
/// Text that is wider than the field scrolls to keep the caret in view. Main thread only.
/// </summary>
public sealed class InputField : Selectable
{
    private const float CaretWidth = 2f;

    private string value = string.Empty;
    private string textBeforeEdit = string.Empty;
    private Text? textValue;
    private Image? caret;
    private Image? selection;
    private int caretIndex;
    private int anchorIndex;
    private float blinkTime;

    /// <summary>Raised with the new text whenever it changes. Main thread.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>Raised with the text after <see cref="onEndEdit"/> when Return (or Enter) ended the edit.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>The label that shows the text; rich-text tags typed into the field are shown as typed.</summary>
    public Text? textComponent
    {
        get => textValue;
        set
        {
            textValue = value;
            if (value != null)
            {
                value.supportRichText = false;
                value.clipToRect = true;
                value.horizontalOverflow = HorizontalWrapMode.Overflow;
            }

            ShowText();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Most characters the text may have; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    /// <summary>Which characters may be typed.</summary>
    public ContentType contentType { get; set; }

    /// <summary>Whether typing is refused (the field can still be selected).</summary>
    public bool readOnly { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>Whether the field is being edited.</summary>
    public bool isFocused { get; private set; }

    /// <summary>The text in the field, cut to the character limit; setting it raises <see cref="onValueChanged"/> when it changes. Main thread.</summary>
    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    /// <summary>Where the caret is: the number of characters before it. Setting it drops the selection.</summary>
    public int caretPosition
    {
        get => caretIndex;
        set => MoveCaret(value, false);
    }

    /// <summary>The other end of the selection; equal to <see cref="caretPosition"/> when nothing is selected.</summary>
    public int selectionAnchorPosition => anchorIndex;

    /// <summary>The selected part of the text; empty when nothing is selected.</summary>
    public string selectedText => value[SelectionStart..SelectionEnd];

    /// <summary>Colour of the band behind selected text.</summary>
    public Color selectionColor { get; set; } = UITheme.Accent.WithAlpha(0.4f);

    private int SelectionStart => Math.Min(caretIndex, anchorIndex);

    private int SelectionEnd => Math.Max(caretIndex, anchorIndex);

    private bool hasSelectedText => caretIndex != anchorIndex;

    /// <summary>Selects the whole text, with the caret at its end.</summary>
    public void SelectAll()
    {
        anchorIndex = 0;
        MoveCaret(value.Length, true);
    }

    /// <summary>Changes the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string newText) => SetText(newText, false);

    /// <summary>Starts editing, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (isFocused || !isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        isFocused = true;
        if (textValue != null)
        {
            textValue.ellipsize = false;
        }

        textBeforeEdit = value;
        caretPosition = value.Length;
    }

    /// <summary>Ends editing and raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField() => EndEdit(false);

    /// <inheritdoc />
    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    /// <inheritdoc />
    public override void OnDeselect()
    {
        base.OnDeselect();
        EndEdit(false);
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        ActivateInputField();
        if (isFocused && textValue != null)
        {
            caretPosition = IndexAt(textValue.rectTransform.ScreenToLocal(eventData.position).X);
        }
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!isFocused)
        {
            return;
        }

        blinkTime += Time.unscaledDeltaTime;
        if (Input.Input.GetKeyDown(KeyCode.Escape))
        {
            EndEdit(true);
            return;
        }

        if (Input.Input.GetKeyDown(KeyCode.Return) || Input.Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            EndEdit(false);
            onSubmit.Invoke(value);
            return;
        }

        Edit();
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        ShowText();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        EndEdit(false);
        base.OnDisable();
    }

    private void Edit()
    {
        var command = (Input.Input.GetKey(KeyCode.LeftControl) || Input.Input.GetKey(KeyCode.RightControl) ||
                       Input.Input.GetKey(KeyCode.LeftCommand) || Input.Input.GetKey(KeyCode.RightCommand)) &&
                      // AltGr arrives as Ctrl+Alt on some systems and types characters, not shortcuts.
                      !(Input.Input.GetKey(KeyCode.LeftAlt) || Input.Input.GetKey(KeyCode.RightAlt));
        var extend = Input.Input.GetKey(KeyCode.LeftShift) || Input.Input.GetKey(KeyCode.RightShift);
        if (command && EditShortcuts())
        {
            return;
        }

        MoveKeys(extend);
        if (readOnly)
        {
            return;
        }

        if (Input.Input.GetKeyRepeated(KeyCode.Backspace) && (hasSelectedText || caretIndex > 0))
        {
            DeleteRange(hasSelectedText ? SelectionStart : caretIndex - 1, hasSelectedText ? SelectionEnd : caretIndex);
        }

        if (Input.Input.GetKeyRepeated(KeyCode.Delete) && (hasSelectedText || caretIndex < value.Length))
        {
            DeleteRange(hasSelectedText ? SelectionStart : caretIndex, hasSelectedText ? SelectionEnd : caretIndex + 1);
        }

        if (!command)
        {
            // Each typed character is its own change, as if typed one frame at a time.
            foreach (var typed in Input.Input.inputString)
            {
                Insert(typed.ToString());
            }
        }
    }

    /// <summary>Select all, copy, cut and paste; true when one of them was pressed this frame.</summary>
    private bool EditShortcuts()
    {
        if (Input.Input.GetKeyDown(KeyCode.A))
        {
            SelectAll();
            return true;
        }

        if (Input.Input.GetKeyDown(KeyCode.C))
        {
            Copy();
            return true;
        }

        if (Input.Input.GetKeyRepeated(KeyCode.X))
        {
            Copy();
            if (!readOnly && hasSelectedText)
            {
                DeleteRange(SelectionStart, SelectionEnd);
            }

            return true;
        }

        if (Input.Input.GetKeyRepeated(KeyCode.V))
        {
            if (!readOnly)
            {
                Insert(OneLine(Clipboard.current.GetText()));
            }

            return true;
        }

        return false;
    }

    private void MoveKeys(bool extend)
    {
        if (Input.Input.GetKeyRepeated(KeyCode.LeftArrow))
        {
            // Without Shift, Left first folds a selection onto its start.
            MoveCaret(hasSelectedText && !extend ? SelectionStart : caretIndex - 1, extend);
        }

        if (Input.Input.GetKeyRepeated(KeyCode.RightArrow))
        {
            MoveCaret(hasSelectedText && !extend ? SelectionEnd : caretIndex + 1, extend);
        }

        if (Input.Input.GetKeyDown(KeyCode.Home))
        {
            MoveCaret(0, extend);
        }

        if (Input.Input.GetKeyDown(KeyCode.End))
        {
            MoveCaret(value.Length, extend);
        }
    }

    private void Copy()
    {
        if (hasSelectedText)
        {
            Clipboard.current.SetText(selectedText);
        }
    }

    /// <summary>Puts text in place of the selection (or at the caret), leaving out what the field refuses; one change.</summary>
    private void Insert(string typed)
    {
        var start = SelectionStart;
        var edited = value.Remove(start, SelectionEnd - start);
        var at = start;
        foreach (var c in typed)
        {
            if (Accepts(edited, at, c))
            {
                edited = edited.Insert(at, c.ToString());
                at++;
            }
        }

        SetText(edited, true);
        MoveCaret(at, false);
    }

    private void DeleteRange(int start, int end)
    {
        SetText(value.Remove(start, end - start), true);
        MoveCaret(start, false);
    }

    /// <summary>A pasted text as one line: line breaks at its ends dropped, inner ones and tabs made spaces.</summary>
    private static string OneLine(string pasted)
    {
        var text = pasted.Trim('\r', '\n');
        var line = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is '\r' or '\n' or '\t')
            {
                line.Append(' ');
            }
            else if (!char.IsControl(c))
            {
                line.Append(c);
            }
        }

        return line.ToString();
    }

    private void MoveCaret(int index, bool extend)
    {
        caretIndex = Math.Clamp(index, 0, value.Length);
        if (!extend)
        {
            anchorIndex = caretIndex;
        }

        blinkTime = 0f;
    }

    /// <summary>Whether a typed character may go in at <paramref name="at"/> of <paramref name="text"/>.</summary>
    private bool Accepts(string text, int at, char c)
    {
        if (characterLimit > 0 && text.Length >= characterLimit)
        {
            return false;
        }

        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-')) || (c == '.' && !text.Contains('.')),
            _ => true,
        };
    }

    private void EndEdit(bool restore)
    {
        if (!isFocused)
        {
            return;
        }

        isFocused = false;
        if (textValue != null)
        {
            textValue.ellipsize = true;
        }

        anchorIndex = caretIndex;
        if (restore)
        {
            SetText(textBeforeEdit, true);
        }

        ShowText();
        onEndEdit.Invoke(value);
    }

    private void SetText(string? newText, bool notify)
    {
        newText ??= string.Empty;
        if (characterLimit > 0 && newText.Length > characterLimit)
        {
            newText = newText[..characterLimit];
        }

        if (newText == value)
        {
            return;
        }

        value = newText;
        caretIndex = Math.Min(caretIndex, value.Length);
        anchorIndex = Math.Min(anchorIndex, value.Length);
        ShowText();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Shows the text, the placeholder and the caret, scrolling the text so the caret stays in view.</summary>
    private void ShowText()
    {
        if (placeholder != null)
        {
            placeholder.enabled = value.Length == 0;
        }

        if (textValue == null)
        {
            return;
        }

        textValue.text = value;
        var area = textValue.rectTransform.rect;
        var caretX = CaretOffset(caretIndex);
        var scroll = textValue.scrollX;

        // Not being edited, a long text shows its start and ends in an ellipsis.
        if (!isFocused || LineWidth() <= area.width)
        {
            scroll = 0f;
        }
        else if (caretX - scroll > area.width - CaretWidth)
        {
            scroll = caretX - area.width + CaretWidth;
        }
        else if (caretX - scroll < 0f)
        {
            scroll = caretX;
        }

        textValue.scrollX = scroll;
        ShowSelection(area, scroll);
        ShowCaret(area, caretX - scroll);
    }

    /// <summary>A band behind the selected characters, cut to the text's area.</summary>
    private void ShowSelection(Rect area, float scroll)
    {
        var visible = isFocused && hasSelectedText;
        if (selection == null)
        {
            if (!visible)
            {
                return;
            }

            selection = CreateMark("Selection");
        }

        selection.enabled = visible;
        if (!visible)
        {
            return;
        }

        var left = Math.Max(0f, CaretOffset(SelectionStart) - scroll);
        var right = Math.Min(area.width, CaretOffset(SelectionEnd) - scroll);
        selection.color = selectionColor;
        Place(selection, area, textValue!.LineLeft(area, LineWidth()) - area.xMin + left, Math.Max(0f, right - left));
    }

    private void ShowCaret(Rect area, float x)
    {
        var visible = isFocused && (caretBlinkRate <= 0f || (blinkTime * caretBlinkRate * 2f % 2f) < 1f);
        if (caret == null)
        {
            if (!visible)
            {
                return;
            }

            caret = CreateMark("Caret");
        }

        caret.enabled = visible;
        caret.color = textValue!.color;
        Place(caret, area, textValue.LineLeft(area, LineWidth()) - area.xMin + x, CaretWidth);
    }

    /// <summary>Places a mark (caret or selection) on the text's line, <paramref name="x"/> from the area's left.</summary>
    private void Place(Image mark, Rect area, float x, float width)
    {
        var (_, row) = Text.AlignmentFractions(textValue!.alignment);
        var lineHeight = FontMetrics.LineHeight(textValue.fontSize);
        var lineCenter = area.yMax - ((area.height - lineHeight) * row) - (lineHeight / 2f);
        var rect = mark.rectTransform;
        rect.sizeDelta = new Vector2(width, textValue.fontSize);
        rect.anchoredPosition = new Vector2(x, lineCenter - area.center.Y);
    }

    private Image CreateMark(string markName)
    {
        var markObject = new GameObject(markName, new RectTransform());
        markObject.transform.SetParent(textValue!.transform);
        var rect = (RectTransform)markObject.transform;
        rect.anchorMin = new Vector2(0f, 0.5f);
        rect.anchorMax = new Vector2(0f, 0.5f);
        rect.pivot = new Vector2(0f, 0.5f);
        var image = markObject.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    private float LineWidth() => FontMetrics.current.MeasureWidth(value, textValue!.fontSize, textValue.fontStyle);

    private float CaretOffset(int index) => FontMetrics.current.MeasureWidth(value.AsSpan(0, index), textValue!.fontSize, textValue.fontStyle);

    /// <summary>The caret index nearest to a point of the text's local space.</summary>
    private int IndexAt(float localX)
    {
        var area = textValue!.rectTransform.rect;
        var x = localX - textValue.LineLeft(area, LineWidth()) + textValue.scrollX;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= value.Length; i++)
        {
            var distance = MathF.Abs(CaretOffset(i) - x);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }
}
