using System.Numerics;

namespace Vantora.Engine.UI;

/// <summary>
/// A position 0..1 along a track with a handle whose length is <see cref="size"/> of the track.
/// Dragging the handle moves it with the pointer; pressing the track beside it moves one handle
/// length towards the pointer. A vertical bar (bottom to top) reads 1 at the top.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? handle;
    private AxisDirection directionValue;
    private float current;
    private float sizeValue = 0.2f;
    private int steps;
    private Vector2 grabOffset;

    /// <summary>Raised with the new position whenever it changes.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>The handle moved along the bar, or null for none.</summary>
    public RectTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            UpdateVisuals();
        }
    }

    /// <summary>The way the value grows along the bar.</summary>
    public AxisDirection direction
    {
        get => directionValue;
        set
        {
            directionValue = value;
            UpdateVisuals();
        }
    }

    /// <summary>The position, 0..1 (rounded to a step when <see cref="numberOfSteps"/> is above 1).</summary>
    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The handle's length as a fraction of the track, 0..1.</summary>
    public float size
    {
        get => sizeValue;
        set
        {
            sizeValue = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>How many distinct positions there are; 0 or 1 for any position.</summary>
    public int numberOfSteps
    {
        get => steps;
        set
        {
            steps = Math.Max(0, value);
            Set(current, true);
        }
    }

    /// <summary>Changes the position without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        grabOffset = Vector2.Zero;
        if (!IsInteractable() || handle == null)
        {
            return;
        }

        if (handle.ContainsScreenPoint(eventData.position))
        {
            // Keep the handle where it was grabbed, not centred on the pointer.
            grabOffset = handle.ScreenToLocal(eventData.position) - handle.rect.center;
            return;
        }

        var track = Track();
        var local = track.ScreenToLocal(eventData.position);
        var handleCenter = track.ScreenToLocal(handle.LocalToScreen(handle.rect.center));
        var axis = directionValue.Axis();
        var beyond = axis == 0 ? local.X > handleCenter.X : local.Y > handleCenter.Y;
        var towardsMax = beyond != directionValue.IsReversed();
        value = current + (towardsMax ? sizeValue : -sizeValue);
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || handle == null)
        {
            return;
        }

        var track = Track();
        var trackRect = track.rect;
        var local = track.ScreenToLocal(eventData.position) - grabOffset;
        var axis = directionValue.Axis();
        var length = (axis == 0 ? trackRect.width : trackRect.height) * (1f - sizeValue);
        if (length <= 0f)
        {
            return;
        }

        var handleStart = (axis == 0 ? local.X - trackRect.xMin : local.Y - trackRect.yMin) - ((axis == 0 ? trackRect.width : trackRect.height) * sizeValue / 2f);
        var fraction = handleStart / length;
        value = directionValue.IsReversed() ? 1f - fraction : fraction;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UpdateVisuals();

    private RectTransform Track() => handle?.parent as RectTransform ?? (RectTransform)transform;

    private void Set(float newValue, bool notify)
    {
        newValue = Math.Clamp(newValue, 0f, 1f);
        if (steps > 1)
        {
            newValue = MathF.Round(newValue * (steps - 1)) / (steps - 1);
        }

        if (newValue == current)
        {
            return;
        }

        current = newValue;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(newValue);
        }
    }

    private void UpdateVisuals()
    {
        if (handle == null)
        {
            return;
        }

        var start = (directionValue.IsReversed() ? 1f - current : current) * (1f - sizeValue);
        var end = start + sizeValue;
        var axis = directionValue.Axis();
        handle.anchorMin = axis == 0 ? new Vector2(start, 0f) : new Vector2(0f, start);
        handle.anchorMax = axis == 0 ? new Vector2(end, 1f) : new Vector2(1f, end);
    }
}
