namespace Vantora.Engine.Input;

/// <summary>
/// Keyboard, pointer, wheel and typed text of the current frame. The host (or a test) feeds
/// events in; <see cref="Core.Runtime.Step"/> makes them the current frame's input.
/// </summary>
public static class Input
{
    internal static void BeginFrame()
    {
    }

    internal static void Reset()
    {
    }
}
