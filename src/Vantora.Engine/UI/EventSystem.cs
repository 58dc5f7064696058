using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// Routes the engine's input to the UI once per frame, in its Update: the pointer's front-most hit
/// gets enter and exit, the primary button's down, up and click, a drag's begin, drag and end, and
/// the wheel; the selected object gets Return as a submit. A <see cref="Canvas"/> creates one when
/// none exists. Main thread only.
/// </summary>
/// <remarks>
/// A press goes to the nearest object upwards from the hit that takes presses (or clicks); a drag to
/// the nearest that takes drags. Once a drag moves an object other than the pressed one (a list
/// scrolled by dragging one of its buttons), the press is let go and no click follows.
/// </remarks>
public sealed class EventSystem : Component
{
    private const float DoubleClickSeconds = 0.5f;

    private readonly PointerEventData pointer = new();
    private readonly List<RaycastResult> targets = [];
    private readonly List<GameObject> hovered = [];
    private readonly List<GameObject> hoverChain = [];
    private GameObject? pointerClick;
    private GameObject? lastPressed;
    private bool pressed;
    private bool selecting;

    /// <summary>The event system that routes input; the first one alive.</summary>
    public static EventSystem? current { get; private set; }

    /// <summary>Pixels the pointer must move with the button held before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>The object that gets keyboard input (an input field being edited, a button to submit).</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The pointer's state as the UI saw it this frame.</summary>
    public PointerEventData pointerData => pointer;

    /// <summary>Whether the pointer is over any UI that catches it.</summary>
    public bool IsPointerOverGameObject() => pointer.pointerEnter != null;

    /// <summary>Makes an object the selected one; the old one hears OnDeselect, the new one OnSelect.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (selecting || selected == currentSelectedGameObject)
        {
            return;
        }

        selecting = true;
        try
        {
            var previous = currentSelectedGameObject;
            currentSelectedGameObject = selected;
            ExecuteEvents.Execute<IDeselectHandler>(previous, h => h.OnDeselect());
            ExecuteEvents.Execute<ISelectHandler>(selected, h => h.OnSelect());
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>The front-most graphic under a screen point (pixels from the bottom-left), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        UIRenderer.CollectRaycastTargets(targets);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (UIRenderer.IsHit(targets[i], screenPoint))
            {
                return targets[i].gameObject;
            }
        }

        return null;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => current ??= this;

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (current == this)
        {
            current = null;
        }
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (current == this)
        {
            Process();
        }
    }

    private void Process()
    {
        var position = new Vector2(Input.Input.mousePosition.X, Input.Input.mousePosition.Y);
        pointer.delta = position - pointer.position;
        pointer.position = position;
        pointer.scrollDelta = Input.Input.mouseScrollDelta;
        pointer.button = PointerButton.Left;

        var hit = Raycast(position);
        UpdateHover(hit);
        var down = Input.Input.GetMouseButtonDown(0);
        var up = Input.Input.GetMouseButtonUp(0);
        if (down && up && Input.Input.GetMouseButton(0))
        {
            // Both in one frame and held now: the release came first, ending the earlier press.
            if (pressed)
            {
                Release(hit);
            }

            Press(hit);
        }
        else
        {
            // Both in one frame and not held: a quick tap, pressed and released at once.
            if (down)
            {
                Press(hit);
            }

            if (pressed)
            {
                Drag();
            }

            if (pressed && up)
            {
                Release(hit);
            }
        }

        if (pointer.scrollDelta != Vector2.Zero)
        {
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(pointer));
        }

        if (Input.Input.GetKeyDown(Input.KeyCode.Return) || Input.Input.GetKeyDown(Input.KeyCode.KeypadEnter))
        {
            ExecuteEvents.Execute<ISubmitHandler>(currentSelectedGameObject, h => h.OnSubmit());
        }
    }

    /// <summary>Enter and exit for the hit and its ancestors: objects left hear exit (innermost first), objects entered hear enter (outermost first).</summary>
    private void UpdateHover(GameObject? hit)
    {
        pointer.pointerEnter = hit;
        hoverChain.Clear();
        for (var node = hit?.transform; node != null; node = node.parent)
        {
            hoverChain.Add(node.gameObject);
        }

        for (var i = 0; i < hovered.Count; i++)
        {
            if (!hoverChain.Contains(hovered[i]))
            {
                ExecuteEvents.Execute<IPointerExitHandler>(hovered[i], h => h.OnPointerExit(pointer));
            }
        }

        for (var i = hoverChain.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(hoverChain[i]))
            {
                ExecuteEvents.Execute<IPointerEnterHandler>(hoverChain[i], h => h.OnPointerEnter(pointer));
            }
        }

        hovered.Clear();
        hovered.AddRange(hoverChain);
    }

    private void Press(GameObject? hit)
    {
        pressed = true;
        pointer.pressPosition = pointer.position;
        pointer.eligibleForClick = true;
        pointer.useDragThreshold = true;
        pointer.dragging = false;

        // Pressing anything that cannot be selected drops the selection (ends an edit, say).
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(hit) != currentSelectedGameObject)
        {
            SetSelectedGameObject(null);
        }

        var downHandler = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(pointer));
        pointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        pointer.pointerPress = downHandler ?? pointerClick;

        var now = Time.unscaledTime;
        pointer.clickCount = pointer.pointerPress != null && pointer.pointerPress == lastPressed && now - pointer.clickTime < DoubleClickSeconds
            ? pointer.clickCount + 1
            : 1;
        pointer.clickTime = now;
        lastPressed = pointer.pointerPress;

        pointer.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(pointer.pointerDrag, h => h.OnInitializePotentialDrag(pointer));
    }

    private void Drag()
    {
        var dragged = pointer.pointerDrag;
        if (dragged == null)
        {
            return;
        }

        if (!pointer.dragging && ShouldStartDrag())
        {
            ExecuteEvents.Execute<IBeginDragHandler>(dragged, h => h.OnBeginDrag(pointer));
            pointer.dragging = true;
        }

        if (!pointer.dragging || pointer.delta == Vector2.Zero)
        {
            return;
        }

        if (pointer.pointerPress != null && pointer.pointerPress != dragged)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(pointer.pointerPress, h => h.OnPointerUp(pointer));
            pointer.pointerPress = null;
            pointer.eligibleForClick = false;
        }

        ExecuteEvents.Execute<IDragHandler>(dragged, h => h.OnDrag(pointer));
    }

    private bool ShouldStartDrag() =>
        !pointer.useDragThreshold ||
        Vector2.DistanceSquared(pointer.pressPosition, pointer.position) >= pixelDragThreshold * pixelDragThreshold;

    private void Release(GameObject? hit)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(pointer.pointerPress, h => h.OnPointerUp(pointer));
        if (pointer.eligibleForClick && pointerClick != null && ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit) == pointerClick)
        {
            ExecuteEvents.Execute<IPointerClickHandler>(pointerClick, h => h.OnPointerClick(pointer));
        }

        if (pointer.dragging)
        {
            ExecuteEvents.Execute<IEndDragHandler>(pointer.pointerDrag, h => h.OnEndDrag(pointer));
        }

        pressed = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
        pointer.eligibleForClick = false;
        pointerClick = null;
    }
}
