namespace Vantora.Engine.UI;

/// <summary>The metrics every text layout uses; the host replaces them with its font's when its window opens.</summary>
public static class FontMetrics
{
    private static IFontMetrics metrics = new FixedFontMetrics();

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    /// <summary>The metrics in use. Set on the main thread before UI is laid out; layouts made with older metrics are redone.</summary>
    public static IFontMetrics current
    {
        get => metrics;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(value, metrics))
            {
                metrics = value;
                version++;
            }
        }
    }

    /// <summary>Grows whenever <see cref="current"/> (or the text shaper) changes, so cached layouts know they are stale.</summary>
    internal static int version { get; private set; }

    internal static void Changed() => version++;

    /// <summary>The height of a line of text in UI units for a font size in UI units.</summary>
    public static float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
