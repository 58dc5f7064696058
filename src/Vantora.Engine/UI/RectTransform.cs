using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed relative to its parent's rectangle by
/// anchors (fractions of the parent's rectangle), a pivot (the fraction of its own rectangle that
/// <see cref="anchoredPosition"/> places) and a size. Under a <see cref="Canvas"/> world units are
/// window pixels from the bottom-left corner, y up. Create UI objects with
/// <c>new GameObject(name, new RectTransform())</c>. Main thread only.
/// </summary>
/// <remarks>
/// The anchored position is the truth and <see cref="Transform.localPosition"/> is kept in step
/// with it, so code that moves the object through the plain transform (position, localPosition)
/// still works: a change found there is taken over as a new anchored position the next time the
/// rectangle is read. A parent that changes size moves its anchored children at once.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f);
    private Vector2 anchorMaxValue = new(0.5f);
    private Vector2 pivotValue = new(0.5f);
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 anchoredValue;

    // What was last written into localPosition and against which reference point, to notice
    // changes made through the plain transform.
    private Vector2 writtenLocal;
    private Vector2 writtenReference;

    /// <summary>Lower-left anchor as fractions of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => ChangePlacement(() => anchorMinValue = value);
    }

    /// <summary>Upper-right anchor as fractions of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => ChangePlacement(() => anchorMaxValue = value);
    }

    /// <summary>The point of the own rectangle, as fractions of it, that the position places.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => ChangePlacement(() => pivotValue = value);
    }

    /// <summary>The size minus the span between the anchors.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            Sync();
            if (sizeDeltaValue == value)
            {
                return;
            }

            sizeDeltaValue = value;
            SyncChildren();
        }
    }

    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return anchoredValue;
        }
        set
        {
            Sync();
            anchoredValue = value;
            Sync();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDeltaValue * pivotValue);
        set
        {
            var offset = value - offsetMin;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition = anchoredValue + (offset * (Vector2.One - pivotValue));
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var offset = value - offsetMax;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition = anchoredValue + (offset * pivotValue);
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(axis);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(axis, 1);
        var span = ParentSize() * (anchorMaxValue - anchorMinValue);
        sizeDelta = axis == 0
            ? new Vector2(size - span.X, sizeDeltaValue.Y)
            : new Vector2(sizeDeltaValue.X, size - span.Y);
    }

    /// <summary>Stretches the rectangle over the whole parent, with these insets (left, bottom) and (right, top).</summary>
    public void Stretch(Vector2 insetMin = default, Vector2 insetMax = default)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = insetMin;
        offsetMax = -insetMax;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (four entries) with the rectangle's corners in world space:
    /// lower-left, upper-left, upper-right, lower-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        SyncWithAncestors();
        var local = rect;
        var toWorld = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), toWorld);
        corners[1] = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), toWorld);
        corners[2] = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), toWorld);
        corners[3] = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), toWorld);
    }

    /// <summary>The rectangle on screen: window pixels from the bottom-left corner, y up.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        var minX = Math.Min(Math.Min(corners[0].X, corners[1].X), Math.Min(corners[2].X, corners[3].X));
        var maxX = Math.Max(Math.Max(corners[0].X, corners[1].X), Math.Max(corners[2].X, corners[3].X));
        var minY = Math.Min(Math.Min(corners[0].Y, corners[1].Y), Math.Min(corners[2].Y, corners[3].Y));
        var maxY = Math.Max(Math.Max(corners[0].Y, corners[1].Y), Math.Max(corners[2].Y, corners[3].Y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>A point of the screen (pixels from the bottom-left) in this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        SyncWithAncestors();
        if (!Matrix4x4.Invert(localToWorldMatrix, out var toLocal))
        {
            return Vector2.Zero;
        }

        var local = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>A point of this rectangle's local space on the screen (pixels from the bottom-left).</summary>
    public Vector2 LocalToScreen(Vector2 localPoint)
    {
        SyncWithAncestors();
        var world = Vector3.Transform(new Vector3(localPoint, 0f), localToWorldMatrix);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Whether a screen point lies on the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => rect.Contains(ScreenToLocal(screenPoint));

    /// <summary>
    /// Brings localPosition in line with the anchored position and the parent's current rectangle,
    /// first taking over a move made through the plain transform.
    /// </summary>
    internal void Sync()
    {
        var reference = ReferencePoint();
        var local = new Vector2(localPosition.X, localPosition.Y);
        if (local != writtenLocal)
        {
            anchoredValue = local - writtenReference;
        }

        var target = reference + anchoredValue;
        if (target != local)
        {
            localPosition = new Vector3(target, localPosition.Z);
        }

        writtenLocal = target;
        writtenReference = reference;
    }

    /// <summary>Syncs this rectangle and everything below it, parents first.</summary>
    internal void SyncTree()
    {
        Sync();
        SyncChildren();
    }

    private void SyncWithAncestors()
    {
        (parent as RectTransform)?.SyncWithAncestors();
        Sync();
    }

    private void SyncChildren()
    {
        foreach (var child in Children)
        {
            if (child is RectTransform rectChild)
            {
                rectChild.SyncTree();
            }
        }
    }

    private void ChangePlacement(Action change)
    {
        Sync();
        change();
        Sync();
        SyncChildren();
    }

    private Vector2 Size() => (ParentSize() * (anchorMaxValue - anchorMinValue)) + sizeDeltaValue;

    private Vector2 ParentSize() => parent is RectTransform rectParent ? rectParent.Size() : Vector2.Zero;

    /// <summary>Where the pivot sits, in the parent's local space, when the anchored position is zero.</summary>
    private Vector2 ReferencePoint()
    {
        if (parent is not RectTransform rectParent)
        {
            return Vector2.Zero;
        }

        var parentRect = rectParent.rect;
        var anchorLow = parentRect.min + (parentRect.size * anchorMinValue);
        var anchorHigh = parentRect.min + (parentRect.size * anchorMaxValue);
        return anchorLow + ((anchorHigh - anchorLow) * pivotValue);
    }
}
