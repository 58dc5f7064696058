using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.Input;

namespace Vantora.Engine.UI;

/// <summary>
/// A one-line text entry. Selecting it (a click) starts editing: typed text goes in at the caret,
/// Backspace and Delete remove a character, the arrows, Home and End move the caret, and a click
/// puts it where it points. Return, a click elsewhere or switching the control off ends the edit;
/// Escape ends it with the text from before the edit. <see cref="onValueChanged"/> follows every
/// change, <see cref="onEndEdit"/> comes once per edit. Text that is wider than the field scrolls
/// to keep the caret in view. Main thread only.
/// </summary>
public sealed class InputField : Selectable
{
    private const float CaretWidth = 2f;

    private string value = string.Empty;
    private string textBeforeEdit = string.Empty;
    private Text? textValue;
    private Image? caret;
    private int caretIndex;
    private float blinkTime;

    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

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

    public ContentType contentType { get; set; }

    /// <summary>Whether typing is refused (the field can still be selected).</summary>
    public bool readOnly { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>Whether the field is being edited.</summary>
    public bool isFocused { get; private set; }

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    /// <summary>Where the caret is: the number of characters before it.</summary>
    public int caretPosition
    {
        get => caretIndex;
        set
        {
            caretIndex = Math.Clamp(value, 0, this.value.Length);
            blinkTime = 0f;
        }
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
        textBeforeEdit = value;
        caretPosition = value.Length;
    }

    /// <summary>Ends editing and raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField() => EndEdit(false);

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        EndEdit(false);
    }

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
            return;
        }

        Edit();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        ShowText();
    }

    protected internal override void OnDisable()
    {
        EndEdit(false);
        base.OnDisable();
    }

    private void Edit()
    {
        if (Input.Input.GetKeyRepeated(KeyCode.LeftArrow))
        {
            caretPosition = caretIndex - 1;
        }

        if (Input.Input.GetKeyRepeated(KeyCode.RightArrow))
        {
            caretPosition = caretIndex + 1;
        }

        if (Input.Input.GetKeyDown(KeyCode.Home))
        {
            caretPosition = 0;
        }

        if (Input.Input.GetKeyDown(KeyCode.End))
        {
            caretPosition = value.Length;
        }

        if (readOnly)
        {
            return;
        }

        if (Input.Input.GetKeyRepeated(KeyCode.Backspace) && caretIndex > 0)
        {
            var at = caretIndex - 1;
            SetText(value.Remove(at, 1), true);
            caretPosition = at;
        }

        if (Input.Input.GetKeyRepeated(KeyCode.Delete) && caretIndex < value.Length)
        {
            var at = caretIndex;
            SetText(value.Remove(at, 1), true);
            caretPosition = at;
        }

        foreach (var typed in Input.Input.inputString)
        {
            if (Accepts(typed))
            {
                var at = caretIndex;
                SetText(value.Insert(at, typed.ToString()), true);
                caretPosition = at + 1;
            }
        }
    }

    /// <summary>Whether a typed character may go in at the caret.</summary>
    private bool Accepts(char c)
    {
        if (characterLimit > 0 && value.Length >= characterLimit)
        {
            return false;
        }

        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && caretIndex == 0 && !value.Contains('-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && caretIndex == 0 && !value.Contains('-')) || (c == '.' && !value.Contains('.')),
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
        if (LineWidth() <= area.width)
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
        ShowCaret(area, caretX - scroll);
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

            caret = CreateCaret();
        }

        caret.enabled = visible;
        caret.color = textValue!.color;
        var (_, row) = Text.AlignmentFractions(textValue.alignment);
        var lineHeight = FontMetrics.LineHeight(textValue.fontSize);
        var lineCenter = area.yMax - ((area.height - lineHeight) * row) - (lineHeight / 2f);
        var caretRect = caret.rectTransform;
        caretRect.sizeDelta = new Vector2(CaretWidth, textValue.fontSize);
        caretRect.anchoredPosition = new Vector2(textValue.LineLeft(area, LineWidth()) - area.xMin + x, lineCenter - area.center.Y);
    }

    private Image CreateCaret()
    {
        var caretObject = new GameObject("Caret", new RectTransform());
        caretObject.transform.SetParent(textValue!.transform);
        var rect = (RectTransform)caretObject.transform;
        rect.anchorMin = new Vector2(0f, 0.5f);
        rect.anchorMax = new Vector2(0f, 0.5f);
        rect.pivot = new Vector2(0f, 0.5f);
        var image = caretObject.AddComponent<Image>();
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
