using System.Numerics;

namespace Vantora.Engine.Input;

/// <summary>
/// Keyboard, pointer, wheel and typed text of the current frame. The host (or a test) feeds
/// events through <see cref="InputFeed"/>; <see cref="Core.Runtime.Step"/> makes them the current
/// frame's input, so every component of a frame sees the same values. Read on the main thread.
/// </summary>
public static class Input
{
    // How many axis units one pixel of pointer movement or one wheel notch is worth: the usual
    // scale of look-around and zoom code written against mouse axes.
    private const float PointerAxisPerPixel = 0.1f;
    private const float WheelAxisPerNotch = 0.1f;

    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;
    private static readonly bool[] held = new bool[KeyCount];
    private static readonly bool[] wentDown = new bool[KeyCount];
    private static readonly bool[] wentUp = new bool[KeyCount];
    private static readonly bool[] repeated = new bool[KeyCount];
    private static readonly List<InputEvent> pending = [];
    private static readonly System.Text.StringBuilder typed = new();
    private static Vector2 pendingPointer;
    private static bool pointerFed;

    /// <summary>Pointer position in window pixels from the bottom-left corner (z is always 0).</summary>
    public static Vector3 mousePosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in pixels (y up).</summary>
    public static Vector2 mousePositionDelta { get; private set; }

    /// <summary>Wheel movement of this frame: y positive away from the user, one unit per notch.</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Printable text typed during this frame.</summary>
    public static string inputString { get; private set; } = string.Empty;

    /// <summary>Whether any key or button is held.</summary>
    public static bool anyKey => Array.IndexOf(held, true) >= 0;

    /// <summary>Whether any key or button went down in this frame.</summary>
    public static bool anyKeyDown => Array.IndexOf(wentDown, true) >= 0;

    /// <summary>Always true: a pointer is assumed.</summary>
    public static bool mousePresent => true;

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(KeyCode key) => held[Index(key)];

    /// <summary>Whether the key went down in this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => wentDown[Index(key)];

    /// <summary>Whether the key went up in this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => wentUp[Index(key)];

    /// <summary>Whether the key went down or repeated on its own in this frame; what text editing acts on.</summary>
    public static bool GetKeyRepeated(KeyCode key) => wentDown[Index(key)] || repeated[Index(key)];

    /// <summary>Whether mouse button 0 (primary), 1 (secondary) or 2 (middle) is held.</summary>
    public static bool GetMouseButton(int button) => GetKey(ButtonKey(button));

    /// <summary>Whether mouse button 0 (primary), 1 (secondary) or 2 (middle) went down in this frame.</summary>
    public static bool GetMouseButtonDown(int button) => GetKeyDown(ButtonKey(button));

    /// <summary>Whether mouse button 0 (primary), 1 (secondary) or 2 (middle) went up in this frame.</summary>
    public static bool GetMouseButtonUp(int button) => GetKeyUp(ButtonKey(button));

    /// <summary>
    /// The pointer axes "Mouse X" and "Mouse Y" (movement of this frame) and "Mouse ScrollWheel"
    /// (the wheel), scaled to a tenth of a unit per pixel or notch.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => mousePositionDelta.X * PointerAxisPerPixel,
        "Mouse Y" => mousePositionDelta.Y * PointerAxisPerPixel,
        "Mouse ScrollWheel" => mouseScrollDelta.Y * WheelAxisPerNotch,
        _ => throw new ArgumentException("Input axis '" + axisName + "' is not set up.", nameof(axisName)),
    };

    internal static void Enqueue(InputEvent inputEvent)
    {
        if (inputEvent.kind == InputEventKind.PointerMoved)
        {
            pendingPointer = inputEvent.vector;
            pointerFed = true;
            return;
        }

        pending.Add(inputEvent);
    }

    /// <summary>Takes over what was fed since the last frame; called by the runtime at the start of each frame.</summary>
    internal static void BeginFrame()
    {
        Array.Clear(wentDown);
        Array.Clear(wentUp);
        Array.Clear(repeated);
        typed.Clear();
        var wheel = Vector2.Zero;
        foreach (var inputEvent in pending)
        {
            var index = (int)inputEvent.key;
            switch (inputEvent.kind)
            {
                case InputEventKind.KeyDown when !held[index]:
                    held[index] = true;
                    wentDown[index] = true;
                    break;
                case InputEventKind.KeyUp when held[index]:
                    held[index] = false;
                    wentUp[index] = true;
                    break;
                case InputEventKind.KeyRepeat when held[index]:
                    repeated[index] = true;
                    break;
                case InputEventKind.Wheel:
                    wheel += inputEvent.vector;
                    break;
                case InputEventKind.Text:
                    AppendPrintable(inputEvent.text!);
                    break;
            }
        }

        pending.Clear();
        held[(int)KeyCode.None] = false;
        mouseScrollDelta = wheel;
        inputString = typed.Length == 0 ? string.Empty : typed.ToString();
        var previous = new Vector2(mousePosition.X, mousePosition.Y);
        var now = pointerFed ? pendingPointer : previous;
        pointerFed = false;
        mousePositionDelta = now - previous;
        mousePosition = new Vector3(now, 0f);
    }

    /// <summary>Forgets every key, the pointer and anything fed: a new world for a test.</summary>
    internal static void Reset()
    {
        Array.Clear(held);
        Array.Clear(wentDown);
        Array.Clear(wentUp);
        Array.Clear(repeated);
        pending.Clear();
        typed.Clear();
        pointerFed = false;
        mousePosition = Vector3.Zero;
        mousePositionDelta = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        inputString = string.Empty;
        Cursor.Reset();
        Clipboard.Reset();
    }

    private static void AppendPrintable(string text)
    {
        foreach (var c in text)
        {
            // Control characters arrive as keys (Backspace, Return), never as text.
            if (!char.IsControl(c))
            {
                typed.Append(c);
            }
        }
    }

    private static int Index(KeyCode key)
    {
        var index = (int)key;
        if (index < 0 || index >= KeyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the engine knows.");
        }

        return index;
    }

    private static KeyCode ButtonKey(int button)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(button, 4);
        return KeyCode.Mouse0 + button;
    }
}
