namespace Vantora.Engine.UI;

/// <summary>What happens to lines below the rectangle: they are left out (the first line always shows), or drawn anyway.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}
