using System.Globalization;
using System.Xml;
using System.Xml.Schema;
using System.Xml.Serialization;

namespace Vantora.Common.Util;

/// <summary>
/// A hash dictionary that writes itself to XML as a flat list of <c>Item</c> elements, each holding
/// a <c>Key</c> and a <c>Value</c> element, and reads that list back. It also writes itself in the
/// binary object form of <see cref="SerializeDeSerialize"/> as an item count and one entry per pair.
/// Not thread-safe, like the dictionary it extends.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IXmlSerializable, IBinaryEntries
    where TKey : notnull
{
    /// <summary>Name of the XML element of one entry.</summary>
    public const string ItemNodeName = "Item";
    /// <summary>Name of the XML element of an entry's key.</summary>
    public const string KeyNodeName = "Key";
    /// <summary>Name of the XML element of an entry's value.</summary>
    public const string ValueNodeName = "Value";

    private const string ItemCountEntry = "ItemCount";
    private const string ItemEntryFormat = "Item{0}";

    private static readonly Lazy<XmlSerializer> LazyKeySerializer = new(() => new XmlSerializer(typeof(TKey)));
    private static readonly Lazy<XmlSerializer> LazyValueSerializer = new(() => new XmlSerializer(typeof(TValue)));

    // Keys and values are written as bare elements: the serializer's xsi/xsd declarations add nothing here.
    private static readonly XmlSerializerNamespaces NoNamespaces = new([XmlQualifiedName.Empty]);

    /// <summary>The serializer of keys, shared by all dictionaries with this key type.</summary>
    public static XmlSerializer KeySerializer => LazyKeySerializer.Value;

    /// <summary>The serializer of values, shared by all dictionaries with this value type.</summary>
    public static XmlSerializer ValueSerializer => LazyValueSerializer.Value;

    /// <inheritdoc />
    public XmlSchema? GetSchema() => null;

    /// <summary>Reads the pairs inside the root element; a key met twice fails the whole read.</summary>
    public void ReadXml(XmlReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }

        if (!reader.Read())
        {
            throw new XmlException("Error in Deserialization of Dictionary");
        }

        reader.MoveToContent();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            reader.ReadStartElement(ItemNodeName);
            reader.ReadStartElement(KeyNodeName);
            var key = (TKey)KeySerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            reader.ReadStartElement(ValueNodeName);
            var value = (TValue)ValueSerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            reader.ReadEndElement();
            Add(key, value);
            reader.MoveToContent();
        }

        reader.ReadEndElement();
    }

    /// <summary>Writes one <c>Item</c> element per pair, in enumeration order.</summary>
    public void WriteXml(XmlWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        foreach (var pair in this)
        {
            writer.WriteStartElement(ItemNodeName);
            writer.WriteStartElement(KeyNodeName);
            KeySerializer.Serialize(writer, pair.Key, NoNamespaces);
            writer.WriteEndElement();
            writer.WriteStartElement(ValueNodeName);
            ValueSerializer.Serialize(writer, pair.Value, NoNamespaces);
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
    }

    void IBinaryEntries.WriteEntries(BinaryObjectWriter writer)
    {
        writer.WriteEntry(ItemCountEntry, Count);
        var index = 0;
        foreach (var pair in this)
        {
            writer.WriteEntry(ItemEntryName(index++), pair);
        }
    }

    void IBinaryEntries.ReadEntries(BinaryObjectReader reader)
    {
        var count = reader.ReadEntry<int>(ItemCountEntry);
        if (count < 0)
        {
            throw new InvalidDataException("The item count " + count + " is negative.");
        }

        for (var index = 0; index < count; index++)
        {
            var pair = reader.ReadEntry<KeyValuePair<TKey, TValue>>(ItemEntryName(index));
            Add(pair.Key, pair.Value);
        }
    }

    private static string ItemEntryName(int index) => string.Format(CultureInfo.InvariantCulture, ItemEntryFormat, index);
}
