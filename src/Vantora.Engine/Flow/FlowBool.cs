namespace Vantora.Engine.Flow;

/// <summary>A boolean action parameter: a fixed value or a boolean variable of the machine.</summary>
public sealed class FlowBool(bool value = false) : FlowParameter<bool>(value)
{
    public static FlowBool Variable(string name) => new() { variableName = name };
}
