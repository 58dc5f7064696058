/*
 * Computes a square picture pixel by pixel from each pixel's distance to the centre and hands the
 * RGBA bytes to a new texture.
 */
using Vantora.Engine.Core;

namespace Tunewell.Demo;

/// <summary>The showcase's picture, drawn in code: radio waves in accent colours on a round badge.</summary>
internal static class LogoTexture
{
    public static Texture2D Create(int size = 64)
    {
        var pixels = new byte[size * size * 4];
        var center = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - center;
                var dy = y - center;
                // The distance is relative to half the side, so the bands below hold for any
                // larger size. At 64 the centre is 31.5 and a corner lies at about 1.41, beyond 1,
                // so it becomes transparent.
                var distance = MathF.Sqrt((dx * dx) + (dy * dy)) / center;
                var ring = distance < 0.22f || (distance > 0.45f && distance < 0.6f) || (distance > 0.78f && distance < 0.92f);
                var inside = distance <= 1f;
                var at = ((y * size) + x) * 4;
                pixels[at] = (byte)(ring ? 255 : 40);
                pixels[at + 1] = (byte)(ring ? 183 : 52);
                pixels[at + 2] = (byte)(ring ? 77 : 70);
                pixels[at + 3] = (byte)(inside ? 255 : 0);
            }
        }

        return new Texture2D(size, size, pixels);
    }
}
