namespace Vantora.Common.Util;

/// <summary>
/// The one-byte tags of the binary object form. Each names a type the reader knows how to build;
/// any other byte is refused, so the data can never choose what code runs.
/// </summary>
internal enum BinaryTypeCode : byte
{
    Null = 0,
    String = 1,
    Boolean = 2,
    Int32 = 3,
    Int64 = 4,
    Single = 5,
    Double = 6,
    DateTime = 7,
    Bytes = 8,

    /// <summary>A key/value pair; followed by the descriptors of the key and value types.</summary>
    Pair = 16,

    /// <summary>A <see cref="SerializableDictionary{TKey, TValue}"/>; followed by the key and value descriptors.</summary>
    Dictionary = 17
}
