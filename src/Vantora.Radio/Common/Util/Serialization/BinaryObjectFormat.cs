namespace Vantora.Common.Util;

/// <summary>
/// A small self-describing binary object form: a four-byte mark, one value and nothing after it.
/// Unlike the removed platform formatter it never names a type to load: it knows strings, booleans,
/// 32- and 64-bit integers, single and double numbers, dates, byte arrays, key/value pairs and
/// <see cref="SerializableDictionary{TKey, TValue}"/> of those, and refuses everything else.
/// Stateless, so one instance may be shared.
/// </summary>
internal sealed class BinaryObjectFormat
{
    private static ReadOnlySpan<byte> Mark => "VTB1"u8;

    public void Serialize(Stream stream, object graph)
    {
        stream.Write(Mark);
        new BinaryObjectWriter(stream).WriteValue(graph);
    }

    /// <summary>Reads the one value of a seekable stream; it must fit <paramref name="expected"/>.</summary>
    public object? Deserialize(Stream stream, Type expected)
    {
        Span<byte> mark = stackalloc byte[4];
        stream.ReadExactly(mark);
        if (!mark.SequenceEqual(Mark))
        {
            throw new InvalidDataException("The data is not in the binary object form.");
        }

        var value = new BinaryObjectReader(stream).ReadValue(expected);
        if (stream.Position != stream.Length)
        {
            throw new InvalidDataException("The data goes on after its value.");
        }

        return value;
    }
}
