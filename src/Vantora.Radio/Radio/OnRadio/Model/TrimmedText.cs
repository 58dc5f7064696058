namespace Vantora.Radio.OnRadio.Model;

/// <summary>The rule of the trimmed answer properties: white space at both ends goes; an absent value is the caller's error.</summary>
internal static class TrimmedText
{
    public static string Of(string? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Trim();
    }
}
