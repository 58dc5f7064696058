namespace Vantora.Engine.Flow;

/// <summary>A heading shown above an action parameter in a browser, opening a group of parameters.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeadingAttribute(string text) : Attribute
{
    /// <summary>The heading shown above the field.</summary>
    public string text { get; } = text;
}
