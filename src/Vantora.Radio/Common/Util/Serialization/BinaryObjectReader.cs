using System.Text;

namespace Vantora.Common.Util;

/// <summary>
/// Reads values of the binary object form back. It builds only the types named by
/// <see cref="BinaryTypeCode"/> (composites only from known type arguments) and only when they fit
/// the type the caller expects; unknown tags, wrong types, lengths beyond the data and too deep
/// nesting are refused with <see cref="InvalidDataException"/>. The stream must be seekable.
/// </summary>
internal sealed class BinaryObjectReader
{
    // Deep enough for a dictionary of dictionaries of pairs; a guard against crafted descriptors.
    private const int MaxDescriptorDepth = 8;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly Stream stream;
    private readonly BinaryReader reader;

    public BinaryObjectReader(Stream stream)
    {
        this.stream = stream;
        reader = new BinaryReader(stream, StrictUtf8, leaveOpen: true);
    }

    private long Remaining => stream.Length - stream.Position;

    /// <summary>Reads a named entry of a composite; the name must be the expected one.</summary>
    public T ReadEntry<T>(string name)
    {
        var found = ReadString();
        if (found != name)
        {
            throw new InvalidDataException("The entry '" + name + "' was expected, but '" + found + "' was found.");
        }

        return (T)ReadValue(typeof(T))!;
    }

    /// <summary>Reads one value that must fit <paramref name="expected"/>.</summary>
    public object? ReadValue(Type expected)
    {
        var code = (BinaryTypeCode)reader.ReadByte();
        if (code == BinaryTypeCode.Null)
        {
            if (expected.IsValueType && Nullable.GetUnderlyingType(expected) == null)
            {
                throw new InvalidDataException("The data holds no value where a " + BinaryTypes.NameOf(expected) + " belongs.");
            }

            return null;
        }

        var type = TypeOf(code, 0);
        if (!expected.IsAssignableFrom(type))
        {
            throw new InvalidDataException("The data holds a " + BinaryTypes.NameOf(type) + " where a " + BinaryTypes.NameOf(expected) + " belongs.");
        }

        return ReadContent(code, type);
    }

    private Type ReadDescriptor(int depth)
    {
        if (depth > MaxDescriptorDepth)
        {
            throw new InvalidDataException("The data nests types deeper than " + MaxDescriptorDepth + " levels.");
        }

        var code = (BinaryTypeCode)reader.ReadByte();
        if (code == BinaryTypeCode.Null)
        {
            throw new InvalidDataException("The data names no type where a type belongs.");
        }

        return TypeOf(code, depth);
    }

    private Type TypeOf(BinaryTypeCode code, int depth)
    {
        switch (code)
        {
            case BinaryTypeCode.Pair:
                return typeof(KeyValuePair<,>).MakeGenericType(ReadDescriptor(depth + 1), ReadDescriptor(depth + 1));
            case BinaryTypeCode.Dictionary:
                var key = ReadDescriptor(depth + 1);
                var value = ReadDescriptor(depth + 1);
                return typeof(SerializableDictionary<,>).MakeGenericType(key, value);
            default:
                return BinaryTypes.SimpleTypeOf(code)
                    ?? throw new InvalidDataException("The data holds the unknown type code " + (byte)code + ".");
        }
    }

    private object ReadContent(BinaryTypeCode code, Type type)
    {
        switch (code)
        {
            case BinaryTypeCode.String:
                return ReadString();
            case BinaryTypeCode.Boolean:
                return reader.ReadBoolean();
            case BinaryTypeCode.Int32:
                return reader.ReadInt32();
            case BinaryTypeCode.Int64:
                return reader.ReadInt64();
            case BinaryTypeCode.Single:
                return reader.ReadSingle();
            case BinaryTypeCode.Double:
                return reader.ReadDouble();
            case BinaryTypeCode.DateTime:
                return DateTime.FromBinary(reader.ReadInt64());
            case BinaryTypeCode.Bytes:
                return reader.ReadBytes(ReadLength());
            case BinaryTypeCode.Pair:
                var arguments = type.GetGenericArguments();
                var key = ReadValue(arguments[0]);
                var value = ReadValue(arguments[1]);
                return Activator.CreateInstance(type, key, value)!;
            default:
                var composite = (IBinaryEntries)Activator.CreateInstance(type)!;
                composite.ReadEntries(this);
                return composite;
        }
    }

    private string ReadString() => StrictUtf8.GetString(reader.ReadBytes(ReadLength()));

    // A length is checked against the bytes left before anything is allocated for it.
    private int ReadLength()
    {
        var length = reader.Read7BitEncodedInt();
        if (length < 0 || length > Remaining)
        {
            throw new InvalidDataException("The data announces " + length + " bytes, but " + Remaining + " are left.");
        }

        return length;
    }
}
