using System.Text;

namespace Vantora.Common.Util;

/// <summary>
/// Writes values in the binary object form: each value is its type tag (with the descriptors of a
/// composite's type arguments), then its content. Only the types of <see cref="BinaryTypeCode"/>
/// can be written; anything else is refused with <see cref="NotSupportedException"/>.
/// </summary>
internal sealed class BinaryObjectWriter
{
    private readonly BinaryWriter writer;

    public BinaryObjectWriter(Stream stream)
    {
        writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
    }

    /// <summary>Writes a named entry of a composite: the name, then the value.</summary>
    public void WriteEntry(string name, object? value)
    {
        writer.Write(name);
        WriteValue(value);
    }

    public void WriteValue(object? value)
    {
        if (value == null)
        {
            writer.Write((byte)BinaryTypeCode.Null);
            return;
        }

        var type = value.GetType();
        WriteDescriptor(type);
        switch (value)
        {
            case string text:
                writer.Write(text);
                break;
            case bool flag:
                writer.Write(flag);
                break;
            case int number:
                writer.Write(number);
                break;
            case long number:
                writer.Write(number);
                break;
            case float number:
                writer.Write(number);
                break;
            case double number:
                writer.Write(number);
                break;
            case DateTime time:
                writer.Write(time.ToBinary());
                break;
            case byte[] bytes:
                writer.Write7BitEncodedInt(bytes.Length);
                writer.Write(bytes);
                break;
            case IBinaryEntries composite:
                composite.WriteEntries(this);
                break;
            default:
                // Only a key/value pair is left: WriteDescriptor refused every other type.
                WriteValue(type.GetProperty("Key")!.GetValue(value));
                WriteValue(type.GetProperty("Value")!.GetValue(value));
                break;
        }
    }

    private void WriteDescriptor(Type type)
    {
        var code = BinaryTypes.CodeOf(type);
        writer.Write((byte)code);
        if (code is BinaryTypeCode.Pair or BinaryTypeCode.Dictionary)
        {
            var arguments = type.GetGenericArguments();
            WriteDescriptor(arguments[0]);
            WriteDescriptor(arguments[1]);
        }
    }
}
