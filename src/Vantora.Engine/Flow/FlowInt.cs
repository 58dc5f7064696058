namespace Vantora.Engine.Flow;

/// <summary>An integer action parameter: a fixed value or an integer variable of the machine.</summary>
public sealed class FlowInt(int value = 0) : FlowParameter<int>(value)
{
    public static FlowInt Variable(string name) => new() { variableName = name };
}
