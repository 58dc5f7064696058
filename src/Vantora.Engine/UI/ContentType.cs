namespace Vantora.Engine.UI;

/// <summary>What an input field accepts as typed: any text, a whole number, or a decimal number (with '.').</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
}
