namespace Vantora.Engine.Flow;

/// <summary>The kinds of value a state machine's variables hold.</summary>
public enum FlowVariableType
{
    /// <summary>A true or false value.</summary>
    Bool,
    /// <summary>A 32-bit integer.</summary>
    Int,
    /// <summary>A text.</summary>
    String
}
