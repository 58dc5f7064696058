namespace Vantora.Engine.UI;

/// <summary>
/// Turns text as stored (logical order, one code point per letter) into what is drawn left to
/// right: joined and reordered letters, right-to-left runs turned round. The host fills it in with
/// its fonts; without one text is drawn as stored. Main thread.
/// </summary>
public interface ITextShaper
{
    /// <summary>Returns <paramref name="text"/> in the order it is drawn, left to right.</summary>
    string Shape(string text);
}

/// <summary>The shaper text is laid out with; null draws text as stored (headless, tests).</summary>
public static class TextShaping
{
    private static ITextShaper? shaper;

    /// <summary>The shaper in use, or null for none. Main thread.</summary>
    public static ITextShaper? current
    {
        get => shaper;
        set
        {
            shaper = value;
            FontMetrics.Changed();
        }
    }

    /// <summary>The text as drawn.</summary>
    public static string Shape(string text) => shaper == null || text.Length == 0 ? text : shaper.Shape(text);
}
