namespace Vantora.Engine.Flow;

/// <summary>One named, typed variable of a state machine. Main thread.</summary>
public sealed class FlowVariable
{
    private object value;

    internal FlowVariable(string name, FlowVariableType type, object value)
    {
        this.name = name;
        this.type = type;
        this.value = value;
    }

    /// <summary>The variable's name in its machine.</summary>
    public string name { get; }

    /// <summary>The kind of value the variable holds.</summary>
    public FlowVariableType type { get; }

    /// <summary>The value: a bool, an int or a (never null) string, as <see cref="type"/> says.</summary>
    public object Value
    {
        get => value;
        set => this.value = FlowVariables.Checked(type, value, nameof(value));
    }

    /// <inheritdoc />
    public override string ToString() => name + " (" + type + ") = " + value;
}
