namespace Vantora.Engine.Flow;

/// <summary>A text action parameter: a fixed text or a string variable of the machine. Never null.</summary>
public sealed class FlowString : FlowParameter<string>
{
    public FlowString()
        : base(string.Empty)
    {
    }

    public FlowString(string value)
        : base(value ?? string.Empty)
    {
    }

    public static FlowString Variable(string name) => new() { variableName = name };
}
