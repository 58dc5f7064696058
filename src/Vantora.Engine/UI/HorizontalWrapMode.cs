namespace Vantora.Engine.UI;

/// <summary>What text does at the right edge of its rectangle: break into new lines, or run on.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
