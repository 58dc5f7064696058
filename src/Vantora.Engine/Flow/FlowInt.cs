namespace Vantora.Engine.Flow;

/// <summary>An integer action parameter: a fixed value or an integer variable of the machine.</summary>
public sealed class FlowInt : FlowParameter<int>
{
    /// <summary>A parameter with the type's default value.</summary>
    public FlowInt()
        : base(0)
    {
    }

    /// <summary>A parameter with the fixed value <paramref name="value"/>.</summary>
    public FlowInt(int value)
        : base(value)
    {
    }

    /// <summary>A parameter that stands for the machine variable <paramref name="name"/>.</summary>
    public static FlowInt Variable(string name) => new() { variableName = name };
}
