/*
 * Reads the whole library file into memory and goes from the section headers to each symbol table,
 * and from each symbol to its name in the linked string table. Nothing is loaded or executed, so a
 * value is relative to the library's load address and is not a live pointer.
 */
using System.Buffers.Binary;

namespace Vantora.Engine.Host;

/// <summary>Looks up function symbols by name in the full symbol table of a 64-bit little-endian ELF library.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2; // SHT_SYMTAB
    private const int FunctionType = 2; // STT_FUNC

    /// <summary>The value (offset in the library) of each named function found; names not found are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var file = File.ReadAllBytes(path);
        var elf = file.AsSpan();
        // Byte 4 is the class (2 = 64-bit) and byte 5 the byte order (1 = little-endian); the
        // fixed offsets below hold only for that layout. Other files give an empty result.
        var isElf64LittleEndian = elf.Length > 64 && elf[0] == 0x7F && elf[1] == (byte)'E' && elf[2] == (byte)'L' && elf[3] == (byte)'F' && elf[4] == 2 && elf[5] == 1;
        if (!isElf64LittleEndian)
        {
            return found;
        }

        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = elf.Slice(sectionsAt + (i * sectionSize), sectionSize);
            // The dynamic symbol table has another type and is skipped, so a stripped library
            // yields nothing.
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
            {
                continue;
            }

            var symbols = elf.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            // The link field at 0x28 is a section index: link 30 with 64-byte headers means
            // sectionsAt + 1920.
            var stringsHeader = elf.Slice(sectionsAt + ((int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * sectionSize), sectionSize);
            var strings = elf.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            for (var at = 0; at + entrySize <= symbols.Length; at += entrySize)
            {
                var symbol = symbols.Slice(at, entrySize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // The low four bits hold the type: 0x12, a global function, gives 2. Imported
                // functions have value 0.
                if ((symbol[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }

                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var end = strings[nameAt..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                if (names.Contains(name))
                {
                    // Local functions may share a name; the last one wins, where Add would throw.
                    found[name] = value;
                }
            }
        }

        return found;
    }
}
