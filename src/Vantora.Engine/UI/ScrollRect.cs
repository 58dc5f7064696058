using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// Shows a part of a larger <see cref="content"/> through a <see cref="viewport"/> that clips it,
/// moved by dragging, by the wheel and by linked scroll bars. The content is held so that it
/// always covers the viewport (or sits at its top-left corner when it is smaller). Normalized
/// positions run 0..1: 0 is the left or bottom end, 1 the right or top end. Main thread only.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewportValue;
    private Scrollbar? horizontalBar;
    private Scrollbar? verticalBar;
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private bool dragging;
    private Vector2 lastPosition = new(float.NaN);

    /// <summary>The moving rectangle, a child of the viewport.</summary>
    public RectTransform? content { get; set; }

    /// <summary>The window onto the content; its own object when not set. It clips what lies outside it.</summary>
    public RectTransform viewport
    {
        get => viewportValue ?? (RectTransform)transform;
        set
        {
            viewportValue = value;
            EnsureMask();
        }
    }

    /// <summary>Whether the content can scroll sideways.</summary>
    public bool horizontal { get; set; } = true;

    /// <summary>Whether the content can scroll up and down.</summary>
    public bool vertical { get; set; } = true;

    /// <summary>UI units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 30f;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>The scrollbar that shows and sets the sideways position, or null for none.</summary>
    public Scrollbar? horizontalScrollbar
    {
        get => horizontalBar;
        set => Link(ref horizontalBar, value, OnHorizontalBar);
    }

    /// <summary>The scrollbar that shows and sets the vertical position, or null for none.</summary>
    public Scrollbar? verticalScrollbar
    {
        get => verticalBar;
        set => Link(ref verticalBar, value, OnVerticalBar);
    }

    /// <summary>The scroll position as fractions, 0..1 on each axis.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>The sideways scroll position, 0 (left) to 1 (right).</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>The vertical scroll position, 0 (bottom) to 1 (top).</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => dragging = false;

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || eventData.button != PointerButton.Left)
        {
            return;
        }

        // Measured from the press, so the movement before the drag threshold was passed is not lost.
        dragging = true;
        dragStartPointer = ParentLocal(eventData.pressPosition);
        dragStartContent = content.anchoredPosition;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null)
        {
            return;
        }

        var moved = ParentLocal(eventData.position) - dragStartPointer;
        MoveContentTo(dragStartContent + moved);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        if (content == null)
        {
            return;
        }

        var delta = eventData.scrollDelta;

        // The wheel turned away from the user shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta.Y = delta.X;
        }

        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta.X = delta.Y;
        }

        MoveContentTo(content.anchoredPosition + (new Vector2(-delta.X, delta.Y) * scrollSensitivity));
    }

    // By the first frame the scene has set the viewport; one that was never set is the own rectangle.
    /// <inheritdoc />
    protected internal override void Start() => EnsureMask();

    /// <inheritdoc />
    protected internal override void OnEnable() => Clamp();

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        // Content can grow or shrink at any time (items added); keep it in bounds and the bars in step.
        Clamp();
        UpdateBars();
    }

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var a = viewport.ScreenToLocal(new Vector2(corners[0].X, corners[0].Y));
        var b = viewport.ScreenToLocal(new Vector2(corners[2].X, corners[2].Y));
        return Rect.MinMaxRect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    /// <summary>How far the content may travel along an axis, in viewport units (0 when it fits).</summary>
    private float Travel(int axis)
    {
        var view = viewport.rect;
        var bounds = ContentBounds();
        return Math.Max(0f, axis == 0 ? bounds.width - view.width : bounds.height - view.height);
    }

    private float GetNormalized(int axis)
    {
        if (content == null)
        {
            return 0f;
        }

        var travel = Travel(axis);
        if (travel <= 0f)
        {
            // Content that fits sits at the top-left: fully left, fully up.
            return axis == 0 ? 0f : 1f;
        }

        var view = viewport.rect;
        var bounds = ContentBounds();
        return axis == 0 ? (view.xMin - bounds.xMin) / travel : (view.yMin - bounds.yMin) / travel;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null)
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        var travel = Travel(axis);
        var view = viewport.rect;
        var bounds = ContentBounds();
        var wantedMin = axis == 0 ? view.xMin - (value * travel) : view.yMin - (value * travel);
        var shift = wantedMin - (axis == 0 ? bounds.xMin : bounds.yMin);
        var position = content.anchoredPosition;
        var scale = ViewportToContentParentScale();
        MoveContentTo(axis == 0 ? position with { X = position.X + (shift * scale) } : position with { Y = position.Y + (shift * scale) });
    }

    /// <summary>Moves the content (in its parent's units), held in bounds along the axes that scroll.</summary>
    private void MoveContentTo(Vector2 anchored)
    {
        if (content == null)
        {
            return;
        }

        var position = content.anchoredPosition;
        if (horizontal)
        {
            position.X = anchored.X;
        }

        if (vertical)
        {
            position.Y = anchored.Y;
        }

        content.anchoredPosition = position;
        Clamp();
    }

    /// <summary>Along the axes that scroll, pushes the content back so that it covers the viewport, or to its top-left corner when smaller.</summary>
    private void Clamp()
    {
        if (content == null)
        {
            return;
        }

        var view = viewport.rect;
        var bounds = ContentBounds();
        var shift = Vector2.Zero;
        if (horizontal)
        {
            shift.X = bounds.width <= view.width ? view.xMin - bounds.xMin
                : bounds.xMin > view.xMin ? view.xMin - bounds.xMin
                : bounds.xMax < view.xMax ? view.xMax - bounds.xMax
                : 0f;
        }

        if (vertical)
        {
            shift.Y = bounds.height <= view.height ? view.yMax - bounds.yMax
                : bounds.yMax < view.yMax ? view.yMax - bounds.yMax
                : bounds.yMin > view.yMin ? view.yMin - bounds.yMin
                : 0f;
        }

        if (MathF.Abs(shift.X) > 0.001f || MathF.Abs(shift.Y) > 0.001f)
        {
            content.anchoredPosition += shift * ViewportToContentParentScale();
        }

        var now = normalizedPosition;
        if (now != lastPosition)
        {
            var first = float.IsNaN(lastPosition.X);
            lastPosition = now;
            UpdateBars();
            if (!first)
            {
                onValueChanged.Invoke(now);
            }
        }
    }

    private void UpdateBars()
    {
        if (content == null)
        {
            return;
        }

        var view = viewport.rect;
        var bounds = ContentBounds();
        if (horizontalBar != null)
        {
            horizontalBar.size = bounds.width <= 0f ? 1f : Math.Clamp(view.width / bounds.width, 0f, 1f);
            horizontalBar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }

        if (verticalBar != null)
        {
            verticalBar.size = bounds.height <= 0f ? 1f : Math.Clamp(view.height / bounds.height, 0f, 1f);
            verticalBar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    /// <summary>Content-parent units per viewport unit (1 when the content sits directly in the viewport).</summary>
    private float ViewportToContentParentScale()
    {
        if (content?.parent is not RectTransform contentParent || contentParent == viewport)
        {
            return 1f;
        }

        var a = contentParent.ScreenToLocal(viewport.LocalToScreen(Vector2.Zero));
        var b = contentParent.ScreenToLocal(viewport.LocalToScreen(Vector2.UnitY));
        var length = Vector2.Distance(a, b);
        return length <= 0f ? 1f : length;
    }

    private Vector2 ParentLocal(Vector2 screenPoint) =>
        content?.parent is RectTransform contentParent ? contentParent.ScreenToLocal(screenPoint) : screenPoint;

    private void OnHorizontalBar(float value) => SetNormalized(0, value);

    private void OnVerticalBar(float value) => SetNormalized(1, value);

    private void Link(ref Scrollbar? field, Scrollbar? bar, Action<float> listener)
    {
        field?.onValueChanged.RemoveListener(listener);
        field = bar;
        bar?.onValueChanged.AddListener(listener);
        UpdateBars();
    }

    private void EnsureMask()
    {
        if (viewport.gameObject.GetComponent<RectMask2D>() == null)
        {
            viewport.gameObject.AddComponent<RectMask2D>();
        }
    }
}
