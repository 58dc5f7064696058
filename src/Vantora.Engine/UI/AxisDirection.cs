namespace Vantora.Engine.UI;

/// <summary>Which way a slider or scroll bar grows from its minimum to its maximum.</summary>
public enum AxisDirection
{
    /// <summary>From the left edge to the right.</summary>
    LeftToRight,
    /// <summary>From the right edge to the left.</summary>
    RightToLeft,
    /// <summary>From the bottom edge to the top.</summary>
    BottomToTop,
    /// <summary>From the top edge to the bottom.</summary>
    TopToBottom,
}

internal static class AxisDirectionExtensions
{
    public static int Axis(this AxisDirection direction) => direction is AxisDirection.LeftToRight or AxisDirection.RightToLeft ? 0 : 1;

    public static bool IsReversed(this AxisDirection direction) => direction is AxisDirection.RightToLeft or AxisDirection.TopToBottom;
}
