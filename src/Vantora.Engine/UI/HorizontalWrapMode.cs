namespace Vantora.Engine.UI;

/// <summary>What text does at the right edge of its rectangle: break into new lines, or run on.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at the right edge of the box.</summary>
    Wrap,
    /// <summary>Lines run past the edges of the box.</summary>
    Overflow,
}
