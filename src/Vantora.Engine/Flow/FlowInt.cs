namespace Vantora.Engine.Flow;

/// <summary>An integer action parameter: a fixed value or an integer variable of the machine.</summary>
public sealed class FlowInt : FlowParameter<int>
{
    public FlowInt()
        : base(0)
    {
    }

    public FlowInt(int value)
        : base(value)
    {
    }

    public static FlowInt Variable(string name) => new() { variableName = name };
}
