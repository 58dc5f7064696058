using System.ComponentModel;
using System.Globalization;
using System.Reflection;

namespace Vantora.Engine.Flow;

/// <summary>
/// The action types a description may name and a browser lists, by type name. The engine's own
/// actions are known from the start; an application registers its own once. Any thread.
/// </summary>
public static class FlowActionCatalog
{
    private static readonly Lock typesLock = new(); // guards types
    private static readonly Dictionary<string, Type> types = new() { [nameof(Wait)] = typeof(Wait) };

    /// <summary>Every registered action, by category and name.</summary>
    public static IReadOnlyList<FlowActionInfo> all
    {
        get
        {
            Type[] known;
            lock (typesLock)
            {
                known = types.Values.ToArray();
            }

            return known.Select(Describe).OrderBy(i => i.category, StringComparer.Ordinal).ThenBy(i => i.name, StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>Adds an action type: a concrete <see cref="FlowAction"/> with a public constructor without parameters.</summary>
    public static void Register(Type actionType)
    {
        ArgumentNullException.ThrowIfNull(actionType);
        if (!typeof(FlowAction).IsAssignableFrom(actionType) || actionType.IsAbstract || actionType.GetConstructor(Type.EmptyTypes) == null)
        {
            throw new ArgumentException("'" + actionType.Name + "' is not an action type that can be made: it must be a concrete FlowAction with a public constructor without parameters.", nameof(actionType));
        }

        lock (typesLock)
        {
            if (types.TryGetValue(actionType.Name, out var known) && known != actionType)
            {
                throw new ArgumentException("An action named '" + actionType.Name + "' is registered already (" + known.FullName + ").", nameof(actionType));
            }

            types[actionType.Name] = actionType;
        }
    }

    /// <summary>Makes the action type <typeparamref name="T"/> known to the catalogue.</summary>
    public static void Register<T>() where T : FlowAction, new() => Register(typeof(T));

    /// <summary>The action type of that name, or null.</summary>
    public static Type? Find(string name)
    {
        lock (typesLock)
        {
            return types.GetValueOrDefault(name);
        }
    }

    /// <summary>What a browser shows of an action type; the defaults are those of an action made now.</summary>
    public static FlowActionInfo Describe(Type actionType)
    {
        ArgumentNullException.ThrowIfNull(actionType);
        if (!typeof(FlowAction).IsAssignableFrom(actionType) || actionType.IsAbstract)
        {
            throw new ArgumentException("'" + actionType.Name + "' is not a concrete action type.", nameof(actionType));
        }

        var sample = (FlowAction)Activator.CreateInstance(actionType)!;
        var parameters = ActionFields.Of(actionType).Select(f => new FlowParameterInfo(
            f.Name,
            KindOf(f.FieldType),
            f.GetCustomAttribute<HeadingAttribute>()?.text,
            f.GetCustomAttribute<DescriptionAttribute>()?.Description ?? string.Empty,
            f.GetCustomAttribute<RequiredFieldAttribute>() != null,
            TextOf(f.GetValue(sample)))).ToArray();
        return new FlowActionInfo(
            actionType.Name,
            actionType,
            actionType.GetCustomAttribute<CategoryAttribute>()?.Category ?? string.Empty,
            actionType.GetCustomAttribute<DescriptionAttribute>()?.Description ?? string.Empty,
            actionType.GetCustomAttribute<HelpUrlAttribute>()?.url ?? string.Empty,
            parameters);
    }

    private static string KindOf(Type fieldType) =>
        fieldType == typeof(FlowBool) ? "bool variable"
        : fieldType == typeof(FlowInt) ? "int variable"
        : fieldType == typeof(FlowString) ? "string variable"
        : fieldType == typeof(bool) ? "bool"
        : fieldType == typeof(int) ? "int"
        : fieldType == typeof(float) ? "float"
        : fieldType == typeof(string) ? "string"
        : fieldType.Name;

    private static string TextOf(object? value) => value switch
    {
        null => "none",
        FlowParameter parameter => Convert.ToString(parameter.currentValue, CultureInfo.InvariantCulture) ?? string.Empty,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty
    };
}
