namespace Vantora.Engine.UI;

/// <summary>What happens to lines below the rectangle: they are left out (the first line always shows), or drawn anyway.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines below the box are not drawn.</summary>
    Truncate,
    /// <summary>Lines below the box are drawn past its edge.</summary>
    Overflow,
}
