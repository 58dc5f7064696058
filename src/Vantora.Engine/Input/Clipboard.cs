namespace Vantora.Engine.Input;

/// <summary>
/// The clipboard text fields use: the desktop's while a window is open (the host sets it), a
/// clipboard of the process's own otherwise. Main thread.
/// </summary>
public static class Clipboard
{
    private static IClipboard currentClipboard = new MemoryClipboard();

    /// <summary>The clipboard text goes to and comes from; the host sets the system's. Main thread.</summary>
    public static IClipboard current
    {
        get => currentClipboard;
        set => currentClipboard = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal static void Reset() => currentClipboard = new MemoryClipboard();
}
