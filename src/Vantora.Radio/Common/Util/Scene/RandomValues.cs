using System.Numerics;

namespace Vantora.Common.Util;

/// <summary>Uniform random values within ranges given as (min = x, max = y), for the random animators.</summary>
internal static class RandomValues
{
    public static float Range(float min, float max) => min + ((max - min) * Random.Shared.NextSingle());

    public static float Range(Vector2 range) => Range(range.X, range.Y);

    /// <summary>A rotation drawn uniformly from all orientations.</summary>
    public static Quaternion Rotation()
    {
        // Shoemake's method: three uniform numbers give a uniformly distributed unit quaternion.
        var u1 = Random.Shared.NextSingle();
        var u2 = Random.Shared.NextSingle() * 2f * MathF.PI;
        var u3 = Random.Shared.NextSingle() * 2f * MathF.PI;
        var a = MathF.Sqrt(1f - u1);
        var b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }
}
