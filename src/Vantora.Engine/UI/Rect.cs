using System.Numerics;

namespace Vantora.Engine.UI;

/// <summary>
/// An axis-aligned rectangle: position of the minimum corner and size. In a <see cref="RectTransform"/>
/// it is in local units with y up; in a <see cref="DrawList"/> it is in window pixels from the top-left
/// corner with y down.
/// </summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>The rectangle at the origin with no size.</summary>
    public static Rect zero => default;

    /// <summary>The left edge.</summary>
    public float xMin => x;

    /// <summary>The lower edge (smaller y).</summary>
    public float yMin => y;

    /// <summary>The right edge.</summary>
    public float xMax => x + width;

    /// <summary>The upper edge (larger y).</summary>
    public float yMax => y + height;

    /// <summary>The corner with the smallest x and y.</summary>
    public Vector2 min => new(x, y);

    /// <summary>The corner with the largest x and y.</summary>
    public Vector2 max => new(xMax, yMax);

    /// <summary>Width and height.</summary>
    public Vector2 size => new(width, height);

    /// <summary>The middle point.</summary>
    public Vector2 center => new(x + (width / 2f), y + (height / 2f));

    /// <summary>The rectangle between the given edges.</summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>Whether the point lies inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < xMax && point.Y >= y && point.Y < yMax;

    /// <summary>Whether the two rectangles share some area; touching edges do not count.</summary>
    public bool Overlaps(Rect other) => other.xMax > x && other.x < xMax && other.yMax > y && other.y < yMax;

    /// <summary>The overlap of both rectangles; an empty rectangle where they do not overlap.</summary>
    public Rect Intersect(Rect other)
    {
        var left = Math.Max(x, other.x);
        var bottom = Math.Max(y, other.y);
        var right = Math.Min(xMax, other.xMax);
        var top = Math.Min(yMax, other.yMax);
        return right <= left || top <= bottom ? new Rect(left, bottom, 0f, 0f) : MinMaxRect(left, bottom, right, top);
    }

    /// <summary>Whether the rectangle has no area.</summary>
    public bool isEmpty => width <= 0f || height <= 0f;
}
