namespace Vantora.Engine.Flow;

/// <summary>A text action parameter: a fixed text or a string variable of the machine. Never null.</summary>
public sealed class FlowString(string value = "") : FlowParameter<string>(value ?? string.Empty)
{
    public static FlowString Variable(string name) => new() { variableName = name };
}
