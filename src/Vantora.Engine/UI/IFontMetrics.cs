namespace Vantora.Engine.UI;

/// <summary>
/// How wide text is in the font that will draw it. Layout, wrapping and caret placement use it;
/// the host installs the metrics of its real font in <see cref="FontMetrics.current"/>, headless
/// runs use <see cref="FixedFontMetrics"/>. Called on the main thread.
/// </summary>
public interface IFontMetrics
{
    /// <summary>The advance width of the text at this font size (pixels at scale 1).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);
}
