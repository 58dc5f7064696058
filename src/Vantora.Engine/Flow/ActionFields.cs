/*
 * Finds an action type's public fields by reflection and keeps the sorted array per type, so the
 * search and sort run once for each. ParametersOf builds on Of to read the fields of one action
 * instance. The cached array is handed out itself, so callers must not change it.
 */
using System.Reflection;

namespace Vantora.Engine.Flow;

/// <summary>The parameters of an action type: its public instance fields, base class first, each class in declaration order.</summary>
internal static class ActionFields
{
    private static readonly Dictionary<Type, FieldInfo[]> cache = [];
    private static readonly Lock cacheLock = new(); // guards cache

    public static FieldInfo[] Of(Type actionType)
    {
        lock (cacheLock)
        {
            if (!cache.TryGetValue(actionType, out var fields))
            {
                // Reflection promises no field order, hence the sort: FlowAction has depth 1 and a
                // direct subclass 2, so inherited fields come first.
                fields = actionType.GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .OrderBy(f => Depth(f.DeclaringType!))
                    .ThenBy(f => f.MetadataToken)
                    .ToArray();
                cache[actionType] = fields;
            }

            return fields;
        }
    }

    public static IEnumerable<(FieldInfo field, FlowParameter parameter)> ParametersOf(FlowAction action)
    {
        foreach (var field in Of(action.GetType()))
        {
            // Null fields and plain values fail this test and are skipped.
            if (field.GetValue(action) is FlowParameter parameter)
            {
                yield return (field, parameter);
            }
        }
    }

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }
}
