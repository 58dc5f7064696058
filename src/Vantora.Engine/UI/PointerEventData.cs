using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// The pointer as the UI sees it while an event is delivered. Positions are window pixels from
/// the bottom-left corner, y up. One instance per pointer lives as long as the event system.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, in window pixels from the bottom-left corner.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame, one unit per notch.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The button the event is about.</summary>
    public PointerButton button { get; internal set; }

    /// <summary>The object the pointer is over (the front-most hit), or null.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press, or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object being dragged (or about to be), or null.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>Whether a drag has begun.</summary>
    public bool dragging { get; internal set; }

    /// <summary>Whether releasing now would be a click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Clicks in a row within half a second.</summary>
    public int clickCount { get; internal set; }

    /// <summary>
    /// Whether the drag waits until the pointer moved <see cref="EventSystem.pixelDragThreshold"/>
    /// pixels; a control that follows the pointer at once (a slider) turns it off when it is pressed.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;

    internal float clickTime { get; set; } = float.NegativeInfinity;
}
