namespace Vantora.Engine.Core;

/// <summary>
/// The window's drawing area. The host reports its size every frame; without a window it keeps
/// the size a test or a headless run gives it (1280 × 800 at first). Read and set on the main thread.
/// </summary>
public static class Screen
{
    /// <summary>Width of the drawing area in pixels when nothing else is set.</summary>
    public const int DefaultWidth = 1280;
    /// <summary>Height of the drawing area in pixels when nothing else is set.</summary>
    public const int DefaultHeight = 800;

    /// <summary>Width in pixels.</summary>
    public static int width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Whether the window covers the screen; setting it asks the host to switch before the next frame.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Raised on the main thread after the size changed, with the new width and height.</summary>
    public static event Action<int, int>? resized;

    /// <summary>Sets the drawing area's size; called by the host when the window changes, or by a test.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        if (newWidth == width && newHeight == height)
        {
            return;
        }

        width = newWidth;
        height = newHeight;
        EventRaiser.Raise(resized, static (h, a, b) => h(a, b), newWidth, newHeight, nameof(resized), null);
    }
}
