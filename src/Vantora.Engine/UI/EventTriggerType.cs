namespace Vantora.Engine.UI;

/// <summary>The pointer events an <see cref="EventTrigger"/> can pass on.</summary>
public enum EventTriggerType
{
    /// <summary>The pointer entered the object.</summary>
    PointerEnter,
    /// <summary>The pointer left the object.</summary>
    PointerExit,
    /// <summary>A button was pressed over the object.</summary>
    PointerDown,
    /// <summary>The button pressed over the object was released.</summary>
    PointerUp,
    /// <summary>A button was pressed and released over the object.</summary>
    PointerClick,
    /// <summary>A drag on the object began.</summary>
    BeginDrag,
    /// <summary>The pointer moved during a drag.</summary>
    Drag,
    /// <summary>A drag on the object ended.</summary>
    EndDrag,
    /// <summary>The mouse wheel turned over the object.</summary>
    Scroll,
}
