/*
 * Tells which button a PointerEventData carries; until set, it reads Left, the zero value.
 */
namespace Vantora.Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
