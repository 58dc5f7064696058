namespace Vantora.Engine.Input;

/// <summary>
/// What the pointer looks like and whether it is held. Set on the main thread; the host applies
/// the values before it draws the frame. Without a window they are only remembered.
/// </summary>
public static class Cursor
{
    /// <summary>Whether the pointer is shown over the window.</summary>
    public static bool visible { get; set; } = true;

    /// <summary>Locked hides the pointer and reports only its movement (<see cref="Input.mousePositionDelta"/>).</summary>
    public static CursorLockMode lockState { get; set; }

    internal static void Reset()
    {
        visible = true;
        lockState = CursorLockMode.None;
    }
}
