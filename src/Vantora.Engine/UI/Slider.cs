using System.Numerics;
using Vantora.Engine.Input;

namespace Vantora.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along the control, or by the arrow keys while selected. The fill grows to the value and the
/// handle sits at it; both are placed through their anchors.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? fill;
    private RectTransform? handle;
    private AxisDirection directionValue;
    private float min;
    private float max = 1f;
    private bool whole;
    /// <summary>
    /// Written only by Set, which fits it to the range first.
    /// </summary>
    private float current;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>The area stretched from the start to the value, or null for none.</summary>
    public RectTransform? fillRect
    {
        get => fill;
        set
        {
            fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle placed at the value, or null for none.</summary>
    public RectTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            UpdateVisuals();
        }
    }

    /// <summary>The way the value grows along the slider.</summary>
    public AxisDirection direction
    {
        get => directionValue;
        set
        {
            directionValue = value;
            UpdateVisuals();
        }
    }

    /// <summary>The lowest value.</summary>
    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, true);
            UpdateVisuals();
        }
    }

    /// <summary>The highest value.</summary>
    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, true);
            UpdateVisuals();
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, true);
        }
    }

    /// <summary>The value, kept within the range; setting it raises <see cref="onValueChanged"/> when it changes. Main thread.</summary>
    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        // A range of almost no width reads as 0 rather than dividing by zero.
        get => MathF.Abs(max - min) < 1e-6f ? 0f : (current - min) / (max - min);
        set => this.value = float.Lerp(min, max, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Changes the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base records the press and selects the control, which is what lets the arrow keys
        // work afterwards.
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            Follow(eventData.position);
        }
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Follow(eventData.position);
        }
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <inheritdoc />
    protected internal override void OnEnable() => UpdateVisuals();

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!hasSelection || !IsInteractable())
        {
            return;
        }

        var (less, more) = directionValue.Axis() == 0 ? (KeyCode.LeftArrow, KeyCode.RightArrow) : (KeyCode.DownArrow, KeyCode.UpArrow);
        var step = whole ? 1f : (max - min) * 0.1f;
        // On a reversed slider the sign flips, so the right or up arrow still moves the handle
        // right or up while the value falls.
        var sign = directionValue.IsReversed() ? -1f : 1f;
        if (Input.Input.GetKeyRepeated(less))
        {
            value = current - (step * sign);
        }
        else if (Input.Input.GetKeyRepeated(more))
        {
            value = current + (step * sign);
        }
    }

    private void Follow(Vector2 screenPoint)
    {
        // Measures in the rectangle that the handle's anchors refer to, so the handle lands under
        // the pointer; the fill's parent and then the own rectangle stand in for it.
        var area = handle?.parent as RectTransform ?? fill?.parent as RectTransform ?? (RectTransform)transform;
        var areaRect = area.rect;
        var local = area.ScreenToLocal(screenPoint);
        var axis = directionValue.Axis();
        var length = axis == 0 ? areaRect.width : areaRect.height;
        if (length <= 0f)
        {
            return;
        }

        // With xMin -100, width 200 and local X 50 this gives 0.75, or 0.25 once reversed. A
        // pointer beyond the ends gives a fraction outside 0..1, which the normalizedValue setter
        // clamps.
        var fraction = ((axis == 0 ? local.X - areaRect.xMin : local.Y - areaRect.yMin) / length);
        normalizedValue = directionValue.IsReversed() ? 1f - fraction : fraction;
    }

    private void Set(float newValue, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted in
        // case minValue is above maxValue.
        var low = Math.Min(min, max);
        var high = Math.Max(min, max);
        newValue = Math.Clamp(newValue, low, high);
        if (whole)
        {
            newValue = MathF.Round(newValue);
        }

        // An unchanged value ends here, so a listener that writes the same value back does not
        // cause a loop.
        if (newValue == current)
        {
            return;
        }

        current = newValue;
        // The new value is stored and drawn before the event, so listeners see the finished state.
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(newValue);
        }
    }

    private void UpdateVisuals()
    {
        var n = Math.Clamp(normalizedValue, 0f, 1f);
        var axis = directionValue.Axis();
        var reversed = directionValue.IsReversed();
        if (fill != null)
        {
            // The fill grows from the end where the value is lowest: at n = 0.3 it spans 0..0.3,
            // or 0.7..1 when reversed.
            var low = reversed ? 1f - n : 0f;
            var high = reversed ? 1f : n;
            fill.anchorMin = axis == 0 ? new Vector2(low, 0f) : new Vector2(0f, low);
            fill.anchorMax = axis == 0 ? new Vector2(high, 1f) : new Vector2(1f, high);
        }

        if (handle != null)
        {
            // Both anchors share this point along the axis, so the handle sits at the fill's
            // moving edge without being stretched along the track.
            var at = reversed ? 1f - n : n;
            handle.anchorMin = axis == 0 ? new Vector2(at, 0f) : new Vector2(0f, at);
            handle.anchorMax = axis == 0 ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
