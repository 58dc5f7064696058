using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// A UI element that draws something in its rectangle and can catch the pointer. Its object must
/// be made with a <see cref="RectTransform"/>. Main thread only.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The colour it is drawn in (multiplied with the state tint of a control using it).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit it; hits go to the front-most target.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The transform that places this graphic.</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException("'" + name + "' needs an object made with a RectTransform to draw UI.");

    /// <summary>The state colour of a control that uses this graphic as its target (set by <see cref="Selectable"/>).</summary>
    internal Color tint { get; set; } = Color.white;

    /// <summary>The colour to draw with: own colour, state tint and the subtree's alpha.</summary>
    internal Color DrawColor(in DrawContext context) => context.Fade(color * tint);

    /// <summary>Adds what it draws to the list; <paramref name="context"/> tells where it lands.</summary>
    internal abstract void Populate(in DrawContext context, DrawList list);
}
