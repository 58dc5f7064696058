namespace Vantora.Engine.Flow;

/// <summary>A parameter of one value type; see <see cref="FlowParameter"/>.</summary>
public abstract class FlowParameter<T> : FlowParameter
    where T : notnull
{
    private T fixedTypedValue;

    /// <summary>A parameter with the fixed value <paramref name="value"/>.</summary>
    protected FlowParameter(T value)
    {
        fixedTypedValue = value;
    }

    /// <summary>The named variable's value when bound to one, else the fixed value; writing goes to the same place.</summary>
    public T value
    {
        get => BoundVariable() is { } variable ? (T)variable.Value : fixedTypedValue;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (BoundVariable() is { } variable)
            {
                variable.Value = value;
            }
            else
            {
                fixedTypedValue = value;
            }
        }
    }

    /// <inheritdoc />
    public override FlowVariableType type => FlowVariables.TypeOf<T>();

    /// <inheritdoc />
    public override object fixedValue
    {
        get => fixedTypedValue;
        set => fixedTypedValue = (T)FlowVariables.Checked(type, value, nameof(value));
    }

    /// <inheritdoc />
    public override object currentValue => value;

    // A missing variable (reported when the machine starts) leaves the fixed value in use.
    private FlowVariable? BoundVariable() =>
        usesVariable && variables?.Find(variableName) is { } variable && variable.type == type ? variable : null;

    /// <inheritdoc />
    public override string ToString() => usesVariable ? "{" + variableName + "}" : fixedTypedValue.ToString() ?? string.Empty;
}
