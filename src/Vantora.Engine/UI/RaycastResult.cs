using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>A graphic the pointer can hit, where it is on screen (window pixels from the top-left) and what clips it.</summary>
public readonly record struct RaycastResult(Graphic graphic, Rect screenRect, Rect clip)
{
    /// <summary>The object of the graphic that was hit.</summary>
    public GameObject gameObject => graphic.gameObject;
}
