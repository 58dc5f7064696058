using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// One thing the host draws. Rectangles are in window pixels from the top-left corner, y down;
/// nothing outside <see cref="clip"/> may show. The colour already carries every alpha of the
/// subtree and the tint of a control's state.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind kind,
    Rect rect,
    Rect clip,
    Color color,
    Texture2D? texture = null,
    string? text = null,
    float fontSize = 0f,
    FontStyle style = FontStyle.Normal);
