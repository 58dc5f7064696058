namespace Vantora.Engine.UI;

/// <summary>A mouse button.</summary>
public enum PointerButton
{
    /// <summary>The left (primary) button.</summary>
    Left,
    /// <summary>The right (secondary) button.</summary>
    Right,
    /// <summary>The middle button or wheel press.</summary>
    Middle,
}
