namespace Vantora.Engine.Core;

/// <summary>An image in memory: RGBA bytes, 4 per pixel, rows from the top. The host uploads it when it is drawn.</summary>
public sealed class Texture2D
{
    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels, 4 bytes (RGBA) each, row by row.</summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Expected " + (width * height * 4) + " bytes of RGBA pixels.", nameof(rgba));
        }

        this.width = width;
        this.height = height;
        pixels = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int width { get; }

    /// <summary>Height in pixels.</summary>
    public int height { get; }

    /// <summary>RGBA bytes; changing them needs <see cref="version"/> bumped through <see cref="Apply"/>.</summary>
    public byte[] pixels { get; }

    /// <summary>Grows on every <see cref="Apply"/>, so the host knows to upload the pixels again.</summary>
    public int version { get; private set; }

    /// <summary>Marks the pixels changed, so drawing uploads them again.</summary>
    public void Apply() => version++;
}
