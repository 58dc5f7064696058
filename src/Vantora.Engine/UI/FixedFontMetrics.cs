namespace Vantora.Engine.UI;

/// <summary>
/// Metrics without a font: every character is 0.55 × the font size wide (0.6 in bold), about the
/// average of a sans-serif text face. Headless runs and tests use it, so layout is predictable.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    /// <summary>Width of a character as a fraction of the font size.</summary>
    public const float Advance = 0.55f;
    /// <summary>Width of a bold character as a fraction of the font size.</summary>
    public const float BoldAdvance = 0.6f;

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        var advance = style is FontStyle.Bold or FontStyle.BoldAndItalic ? BoldAdvance : Advance;
        return text.Length * advance * fontSize;
    }
}
