namespace Vantora.Common.Util;

/// <summary>The mapping between the known types of the binary object form and their tags.</summary>
internal static class BinaryTypes
{
    private static readonly Dictionary<Type, BinaryTypeCode> Simple = new()
    {
        [typeof(string)] = BinaryTypeCode.String,
        [typeof(bool)] = BinaryTypeCode.Boolean,
        [typeof(int)] = BinaryTypeCode.Int32,
        [typeof(long)] = BinaryTypeCode.Int64,
        [typeof(float)] = BinaryTypeCode.Single,
        [typeof(double)] = BinaryTypeCode.Double,
        [typeof(DateTime)] = BinaryTypeCode.DateTime,
        [typeof(byte[])] = BinaryTypeCode.Bytes
    };

    private static readonly Dictionary<BinaryTypeCode, Type> SimpleByCode = Simple.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>The tag of a type the form can hold; any other type is refused.</summary>
    public static BinaryTypeCode CodeOf(Type type)
    {
        if (Simple.TryGetValue(type, out var code))
        {
            return code;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(KeyValuePair<,>))
            {
                return BinaryTypeCode.Pair;
            }

            if (definition == typeof(SerializableDictionary<,>))
            {
                return BinaryTypeCode.Dictionary;
            }
        }

        throw new NotSupportedException("The binary object form cannot hold a " + NameOf(type) + ".");
    }

    /// <summary>The type of a simple tag, or null when the tag is a composite one or unknown.</summary>
    public static Type? SimpleTypeOf(BinaryTypeCode code) => SimpleByCode.GetValueOrDefault(code);

    /// <summary>A readable type name for messages, with generic arguments spelled out.</summary>
    public static string NameOf(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name[..type.Name.IndexOf('`')];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(NameOf)) + ">";
    }
}
