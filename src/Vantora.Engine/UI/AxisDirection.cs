namespace Vantora.Engine.UI;

/// <summary>Which way a slider or scroll bar grows from its minimum to its maximum.</summary>
public enum AxisDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

internal static class AxisDirectionExtensions
{
    public static int Axis(this AxisDirection direction) => direction is AxisDirection.LeftToRight or AxisDirection.RightToLeft ? 0 : 1;

    public static bool IsReversed(this AxisDirection direction) => direction is AxisDirection.RightToLeft or AxisDirection.TopToBottom;
}
