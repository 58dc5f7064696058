using System.Numerics;

namespace Vantora.Engine.Input;

/// <summary>
/// Where input comes in: the host calls these as the window reports events, a test calls them
/// to play a user. Called on the main thread between frames; the next <see cref="Core.Runtime.Step"/>
/// makes everything fed since the last one that frame's input.
/// </summary>
public static class InputFeed
{
    /// <summary>A key (or mouse button key) went down.</summary>
    public static void KeyDown(KeyCode key) => Input.Enqueue(new InputEvent(InputEventKind.KeyDown, key));

    /// <summary>A held key went up.</summary>
    public static void KeyUp(KeyCode key) => Input.Enqueue(new InputEvent(InputEventKind.KeyUp, key));

    /// <summary>A held key repeated on its own (the system's key repeat); text editing acts on it.</summary>
    public static void KeyRepeat(KeyCode key) => Input.Enqueue(new InputEvent(InputEventKind.KeyRepeat, key));

    /// <summary>Mouse button 0 (primary), 1 (secondary) or 2 (middle) went down.</summary>
    public static void ButtonDown(int button) => KeyDown(ButtonKey(button));

    /// <summary>Mouse button 0 (primary), 1 (secondary) or 2 (middle) went up.</summary>
    public static void ButtonUp(int button) => KeyUp(ButtonKey(button));

    /// <summary>The pointer is now at this position in window pixels, measured from the bottom-left corner.</summary>
    public static void PointerMoved(Vector2 position) => Input.Enqueue(new InputEvent(InputEventKind.PointerMoved, KeyCode.None, position));

    /// <summary>The wheel turned; y is positive away from the user, one unit per notch.</summary>
    public static void Wheel(Vector2 delta) => Input.Enqueue(new InputEvent(InputEventKind.Wheel, KeyCode.None, delta));

    /// <summary>Characters were typed (already composed by the system's keyboard layout).</summary>
    public static void Text(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > 0)
        {
            Input.Enqueue(new InputEvent(InputEventKind.Text, KeyCode.None, default, text));
        }
    }

    /// <summary>Presses and releases a key within one frame's input: a tap.</summary>
    public static void Tap(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    private static KeyCode ButtonKey(int button)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(button, 4);
        return KeyCode.Mouse0 + button;
    }
}
