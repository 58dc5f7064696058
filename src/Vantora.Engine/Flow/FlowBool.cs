namespace Vantora.Engine.Flow;

/// <summary>A boolean action parameter: a fixed value or a boolean variable of the machine.</summary>
public sealed class FlowBool : FlowParameter<bool>
{
    public FlowBool()
        : base(false)
    {
    }

    public FlowBool(bool value)
        : base(value)
    {
    }

    public static FlowBool Variable(string name) => new() { variableName = name };
}
