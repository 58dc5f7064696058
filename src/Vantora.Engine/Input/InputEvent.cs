using System.Numerics;

namespace Vantora.Engine.Input;

internal enum InputEventKind
{
    KeyDown,
    KeyUp,
    KeyRepeat,
    PointerMoved,
    Wheel,
    Text,
}

/// <summary>One thing the host or a test reported, waiting for the next frame.</summary>
internal readonly record struct InputEvent(InputEventKind kind, KeyCode key, Vector2 vector = default, string? text = null);
