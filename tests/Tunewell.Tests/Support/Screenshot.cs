using StbImageSharp;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Tests.Display;

/// <summary>A PNG screenshot read back as RGBA pixels, looked up by window pixels from the top-left.</summary>
internal sealed class Screenshot
{
    private readonly ImageResult image;

    public Screenshot(string file)
    {
        this.file = file;
        image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The PNG file it was read from.</summary>
    public string file { get; }

    public int width => image.Width;

    public int height => image.Height;

    public (int r, int g, int b) Pixel(int x, int y)
    {
        var at = ((y * image.Width) + x) * 4;
        return (image.Data[at], image.Data[at + 1], image.Data[at + 2]);
    }

    /// <summary>The pixel at a point of a UI element's rectangle given in window pixels from the bottom-left (y up).</summary>
    public (int r, int g, int b) PixelAt(System.Numerics.Vector2 screenPoint) =>
        Pixel((int)screenPoint.X, height - 1 - (int)screenPoint.Y);

    /// <summary>How many pixels of a window rectangle (y up) are brighter than <paramref name="level"/> in every channel.</summary>
    public int BrightPixels(Rect screenRect, int level)
    {
        var count = 0;
        for (var y = (int)screenRect.yMin; y < (int)screenRect.yMax; y++)
        {
            for (var x = (int)screenRect.xMin; x < (int)screenRect.xMax; x++)
            {
                var (r, g, b) = Pixel(x, height - 1 - y);
                if (r > level && g > level && b > level)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>How many pixels of a window rectangle (y up) are within <paramref name="tolerance"/> of a colour in every channel.</summary>
    public int PixelsNear(Rect screenRect, (int r, int g, int b) colour, int tolerance)
    {
        var count = 0;
        for (var y = (int)screenRect.yMin; y < (int)screenRect.yMax; y++)
        {
            for (var x = (int)screenRect.xMin; x < (int)screenRect.xMax; x++)
            {
                var (r, g, b) = Pixel(x, height - 1 - y);
                if (Math.Abs(r - colour.r) <= tolerance && Math.Abs(g - colour.g) <= tolerance && Math.Abs(b - colour.b) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The colour as 0..255 channels, drawn over an opaque background.</summary>
    public static (int r, int g, int b) Expected(Color color, Color background)
    {
        int Channel(float top, float under) => (int)MathF.Round(((top * color.a) + (under * (1f - color.a))) * 255f);
        return (Channel(color.r, background.r), Channel(color.g, background.g), Channel(color.b, background.b));
    }
}
