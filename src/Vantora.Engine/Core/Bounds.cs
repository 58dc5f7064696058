using System.Numerics;

namespace Vantora.Engine.Core;

/// <summary>An axis-aligned box in world space: its centre and half its size along each axis.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    /// <summary>The box's full width, height and depth.</summary>
    public Vector3 size => extents * 2f;

    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector3 min => center - extents;

    /// <summary>The corner with the largest coordinates.</summary>
    public Vector3 max => center + extents;

    /// <summary>The smallest box holding every point given.</summary>
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            throw new ArgumentException("At least one point is needed.", nameof(points));
        }

        var low = points[0];
        var high = points[0];
        foreach (var point in points[1..])
        {
            low = Vector3.Min(low, point);
            high = Vector3.Max(high, point);
        }

        return new Bounds((low + high) / 2f, (high - low) / 2f);
    }

    /// <summary>Whether <paramref name="point"/> lies inside the box or on its faces.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
}
