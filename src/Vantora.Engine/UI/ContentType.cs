namespace Vantora.Engine.UI;

/// <summary>What an input field accepts as typed: any text, a whole number, or a decimal number (with '.').</summary>
public enum ContentType
{
    /// <summary>Any text.</summary>
    Standard,
    /// <summary>A whole number, optionally signed.</summary>
    IntegerNumber,
    /// <summary>A number with an optional sign and decimal point.</summary>
    DecimalNumber,
}
