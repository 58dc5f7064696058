namespace Vantora.Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> when clicked with the primary button or submitted with Return.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Raised when the button is clicked. Main thread.</summary>
    public UIEvent onClick { get; } = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <summary>Acts as a click; key controllers use it to press a button from the keyboard.</summary>
    public void OnSubmit() => Press();

    private void Press()
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
