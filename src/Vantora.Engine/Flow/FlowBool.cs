namespace Vantora.Engine.Flow;

/// <summary>A boolean action parameter: a fixed value or a boolean variable of the machine.</summary>
public sealed class FlowBool : FlowParameter<bool>
{
    /// <summary>A parameter with the type's default value.</summary>
    public FlowBool()
        : base(false)
    {
    }

    /// <summary>A parameter with the fixed value <paramref name="value"/>.</summary>
    public FlowBool(bool value)
        : base(value)
    {
    }

    /// <summary>A parameter that stands for the machine variable <paramref name="name"/>.</summary>
    public static FlowBool Variable(string name) => new() { variableName = name };
}
