namespace Vantora.Engine.UI;

/// <summary>An on/off control: a click or Return flips <see cref="isOn"/>, and <see cref="graphic"/> (the check mark) shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool on;
    private Graphic? mark;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The mark shown while on.</summary>
    public Graphic? graphic
    {
        get => mark;
        set
        {
            mark = value;
            ShowMark();
        }
    }

    /// <summary>Whether the box is checked; setting it raises the change event when it changes. Main thread.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            Flip();
        }
    }

    /// <inheritdoc />
    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            isOn = !on;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }

        on = value;
        ShowMark();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowMark()
    {
        if (mark != null)
        {
            mark.enabled = on;
        }
    }
}
