using Vantora.Engine.Platform;

namespace Vantora.Engine.Core;

/// <summary>
/// Screenshots of the window. A request is taken on the main thread and written as a PNG by the
/// host once the current frame has been drawn; without a window there is nothing to capture and
/// the request is dropped with a warning.
/// </summary>
public static class ScreenCapture
{
    private static readonly Queue<(string file, int scale)> requests = new();

    /// <summary>Raised on the main thread after a screenshot was written (true) or could not be (false).</summary>
    public static event Action<string, bool>? captured;

    /// <summary>Whether a window is open to capture from.</summary>
    public static bool isAvailable { get; internal set; }

    /// <summary>Asks for a screenshot of the next drawn frame at <paramref name="superSize"/> times the window's resolution.</summary>
    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        var file = Path.GetFullPath(filename);
        if (!isAvailable)
        {
            Log.Warning("No window to take the screenshot from: " + file);
            Raise(file, false);
            return;
        }

        requests.Enqueue((file, Math.Max(1, superSize)));
    }

    internal static bool hasRequests => requests.Count > 0;

    internal static bool TryTakeRequest(out (string file, int scale) request) => requests.TryDequeue(out request);

    internal static void Report(string file, bool written) => Raise(file, written);

    // A handler that throws is logged and the others still hear of the screenshot, as with every event.
    private static void Raise(string file, bool written) =>
        EventRaiser.Raise(captured, static (h, f, w) => h(f, w), file, written, nameof(captured), null);

    internal static void Clear() => requests.Clear();
}
