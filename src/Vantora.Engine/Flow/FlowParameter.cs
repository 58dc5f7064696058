namespace Vantora.Engine.Flow;

/// <summary>
/// An action parameter that holds a fixed value or names one of its machine's variables. Once
/// the machine has bound it, reading and writing go to that variable. Main thread.
/// </summary>
public abstract class FlowParameter
{
    /// <summary>The machine variable this parameter stands for; empty for a fixed value.</summary>
    public string variableName
    {
        get;
        set => field = value ?? string.Empty;
    } = string.Empty;

    /// <summary>Whether the parameter names a variable rather than holding a fixed value.</summary>
    public bool usesVariable => variableName.Length > 0;

    /// <summary>The kind of variable this parameter may name.</summary>
    public abstract FlowVariableType type { get; }

    /// <summary>The fixed value, used when no variable is named (or bound).</summary>
    public abstract object fixedValue { get; set; }

    /// <summary>The variables reached once bound; null before the machine starts or when the named variable is missing.</summary>
    internal FlowVariables? variables { get; set; }

    /// <summary>The value the parameter has now, as an object (for descriptions and browsers).</summary>
    public abstract object currentValue { get; }
}
