namespace Vantora.Engine.UI;

/// <summary>Receives the pointer entering the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called when the pointer enters the object or one of its children. Main thread.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Receives the pointer leaving the object and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called when the pointer leaves the object and its children. Main thread.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Receives the primary button going down over the object; the object takes the press.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when a pointer button is pressed over the object. Main thread.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press the object took.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when the button pressed over the object is released, wherever the pointer is. Main thread.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a press and release over the same object without a drag elsewhere in between.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when a button is pressed and released over the same object. Main thread.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Hears that a drag may start from the object (the button went down over it).</summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>Called on press, before a drag may begin; the handler can turn off the drag threshold. Main thread.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>Receives the start of a drag on the object.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called when the pointer has moved past the drag threshold with the button held. Main thread.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives each pointer movement while the object is dragged.</summary>
public interface IDragHandler
{
    /// <summary>Called each frame the pointer moves during a drag. Main thread.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the end of a drag on the object.</summary>
public interface IEndDragHandler
{
    /// <summary>Called when the button that started the drag is released. Main thread.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Receives the wheel while the pointer is over the object.</summary>
public interface IScrollHandler
{
    /// <summary>Called when the mouse wheel turns over the object. Main thread.</summary>
    void OnScroll(PointerEventData eventData);
}

/// <summary>Receives Return while the object is selected.</summary>
public interface ISubmitHandler
{
    /// <summary>Called when the selected object is submitted (Enter or Space). Main thread.</summary>
    void OnSubmit();
}

/// <summary>Hears that the object became the selected one.</summary>
public interface ISelectHandler
{
    /// <summary>Called when the object becomes the selected one. Main thread.</summary>
    void OnSelect();
}

/// <summary>Hears that another object (or none) became the selected one.</summary>
public interface IDeselectHandler
{
    /// <summary>Called when the object stops being the selected one. Main thread.</summary>
    void OnDeselect();
}
