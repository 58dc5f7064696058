namespace Vantora.Engine.Core;

/// <summary>An image in memory: RGBA bytes, 4 per pixel, rows from the top. The host uploads it when it is drawn.</summary>
public sealed class Texture2D
{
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

    public int width { get; }

    public int height { get; }

    /// <summary>RGBA bytes; changing them needs <see cref="version"/> bumped through <see cref="Apply"/>.</summary>
    public byte[] pixels { get; }

    /// <summary>Grows on every <see cref="Apply"/>, so the host knows to upload the pixels again.</summary>
    public int version { get; private set; }

    public void Apply() => version++;
}
