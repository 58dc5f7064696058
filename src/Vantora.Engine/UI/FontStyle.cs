namespace Vantora.Engine.UI;

/// <summary>The face text is drawn in.</summary>
public enum FontStyle
{
    /// <summary>Upright, regular weight.</summary>
    Normal,
    /// <summary>Upright, bold.</summary>
    Bold,
    /// <summary>Slanted, regular weight.</summary>
    Italic,
    /// <summary>Slanted and bold.</summary>
    BoldAndItalic,
}
