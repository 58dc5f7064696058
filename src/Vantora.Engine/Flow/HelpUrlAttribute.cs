namespace Vantora.Engine.Flow;

/// <summary>Where the documentation of an action lives, for the help link of a browser.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class HelpUrlAttribute(string url) : Attribute
{
    /// <summary>Where the action's help page is.</summary>
    public string url { get; } = url;
}
