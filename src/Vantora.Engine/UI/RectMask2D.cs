using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>Clips everything below its object to its object's rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask2D : Component
{
}
