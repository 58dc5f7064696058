using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.UI;

/// <summary>Moves its object with the pointer, keeping the point that was grabbed under it. Main thread.</summary>
public sealed class UIDrag : Component
{
    private float offsetX;
    private float offsetY;
    private Transform? ownTransform;

    /// <summary>Remembers where the object sits against the pointer; call when a drag begins.</summary>
    public void BeginDrag()
    {
        ownTransform ??= transform;
        var pointer = Vantora.Engine.Input.Input.mousePosition;
        var position = ownTransform.position;
        offsetX = position.X - pointer.X;
        offsetY = position.Y - pointer.Y;
    }

    /// <summary>Moves the object with the pointer; call on every drag step.</summary>
    public void OnDrag()
    {
        ownTransform ??= transform;
        var pointer = Vantora.Engine.Input.Input.mousePosition;
        ownTransform.position = new Vector3(pointer.X + offsetX, pointer.Y + offsetY, 0f);
    }
}
