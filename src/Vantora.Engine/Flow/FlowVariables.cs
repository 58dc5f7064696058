namespace Vantora.Engine.Flow;

/// <summary>
/// The typed variables a state machine owns, in the order they were defined; action parameters
/// name them instead of holding a fixed value. Main thread.
/// </summary>
public sealed class FlowVariables
{
    private readonly List<FlowVariable> variables = [];

    /// <summary>Every variable, in the order of definition.</summary>
    public IReadOnlyList<FlowVariable> all => variables;

    /// <summary>Defines a variable, or gives an existing one of the same type a new value.</summary>
    public FlowVariable Define(string name, FlowVariableType type, object? value = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = Find(name);
        if (existing != null && existing.type != type)
        {
            throw new ArgumentException("The variable '" + name + "' is a " + existing.type + " variable, not a " + type + " one.", nameof(type));
        }

        // A null value becomes the type's default, so defining an existing variable without a
        // value resets it.
        var checkedValue = Checked(type, value ?? DefaultOf(type), nameof(value));
        if (existing != null)
        {
            // Updated in place, so the variable keeps its position and references to it stay
            // valid.
            existing.Value = checkedValue;
            return existing;
        }

        var variable = new FlowVariable(name, type, checkedValue);
        variables.Add(variable);
        return variable;
    }

    /// <summary>Defines <paramref name="name"/> as a true-or-false variable starting at <paramref name="value"/>.</summary>
    public FlowVariable DefineBool(string name, bool value = false) => Define(name, FlowVariableType.Bool, value);

    /// <summary>Defines <paramref name="name"/> as an integer variable starting at <paramref name="value"/>.</summary>
    public FlowVariable DefineInt(string name, int value = 0) => Define(name, FlowVariableType.Int, value);

    /// <summary>Defines <paramref name="name"/> as a text variable starting at <paramref name="value"/>.</summary>
    public FlowVariable DefineString(string name, string value = "") => Define(name, FlowVariableType.String, value);

    /// <summary>The variable of that name, or null.</summary>
    public FlowVariable? Find(string? name) => variables.Find(v => v.name == name);

    /// <summary>The value of the variable <paramref name="name"/>, which must exist with the type of <typeparamref name="T"/>.</summary>
    public T Get<T>(string name) => (T)Require(name, TypeOf<T>()).Value;

    /// <summary>Sets the variable <paramref name="name"/>, which must exist with the type of <typeparamref name="T"/>.</summary>
    public void Set<T>(string name, T value) => Require(name, TypeOf<T>()).Value = value!;

    /// <summary>Removes every variable.</summary>
    public void Clear() => variables.Clear();

    internal static FlowVariableType TypeOf<T>() =>
        typeof(T) == typeof(bool) ? FlowVariableType.Bool
        : typeof(T) == typeof(int) ? FlowVariableType.Int
        : typeof(T) == typeof(string) ? FlowVariableType.String
        : throw new ArgumentException("Variables hold bool, int or string values, not " + typeof(T).Name + ".", nameof(T));

    internal static object DefaultOf(FlowVariableType type) => type switch
    {
        FlowVariableType.Bool => false,
        FlowVariableType.Int => 0,
        _ => string.Empty
    };

    internal static object Checked(FlowVariableType type, object? value, string parameterName)
    {
        // No conversion is made: a long 5 is refused for an Int variable, and null fits none of
        // the types.
        var fits = type switch
        {
            FlowVariableType.Bool => value is bool,
            FlowVariableType.Int => value is int,
            _ => value is string
        };
        return fits ? value! : throw new ArgumentException("A " + type + " variable cannot hold '" + value + "'.", parameterName);
    }

    private FlowVariable Require(string name, FlowVariableType type)
    {
        var variable = Find(name) ?? throw new ArgumentException("There is no variable named '" + name + "'.", nameof(name));
        return variable.type == type
            ? variable
            : throw new ArgumentException("The variable '" + name + "' is a " + variable.type + " variable, not a " + type + " one.", nameof(name));
    }
}
