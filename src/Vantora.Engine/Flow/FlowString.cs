namespace Vantora.Engine.Flow;

/// <summary>A text action parameter: a fixed text or a string variable of the machine. Never null.</summary>
public sealed class FlowString : FlowParameter<string>
{
    /// <summary>A parameter with the type's default value.</summary>
    public FlowString()
        : base(string.Empty)
    {
    }

    /// <summary>A parameter with the fixed value <paramref name="value"/>.</summary>
    public FlowString(string value)
        : base(value ?? string.Empty)
    {
    }

    /// <summary>A parameter that stands for the machine variable <paramref name="name"/>.</summary>
    public static FlowString Variable(string name) => new() { variableName = name };
}
