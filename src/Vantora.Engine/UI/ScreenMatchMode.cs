namespace Vantora.Engine.UI;

/// <summary>How a canvas with a reference resolution scales to the window.</summary>
public enum ScreenMatchMode
{
    /// <summary>Weighs the window's width against its height by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>Scales so the whole reference size fits: the canvas is never smaller than it in either direction.</summary>
    Expand,
}
