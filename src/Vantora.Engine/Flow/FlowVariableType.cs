namespace Vantora.Engine.Flow;

/// <summary>The kinds of value a state machine's variables hold.</summary>
public enum FlowVariableType
{
    Bool,
    Int,
    String
}
