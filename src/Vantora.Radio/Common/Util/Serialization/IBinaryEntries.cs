namespace Vantora.Common.Util;

/// <summary>A known composite type that writes itself as named entries of the binary object form and reads them back.</summary>
internal interface IBinaryEntries
{
    void WriteEntries(BinaryObjectWriter writer);

    /// <summary>Reads the entries into this fresh, empty object; malformed data throws.</summary>
    void ReadEntries(BinaryObjectReader reader);
}
