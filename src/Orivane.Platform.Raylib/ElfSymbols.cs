/*
 * Looks up symbols by name in the bytes of an ELF file and returns their values in the order the
 * names were given. Read walks the section headers and, for each symbol table, compares its
 * entries' names, held in a separate linked string section, with those wanted.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orivane.Platform.Raylib;

/// <summary>Reads symbol values from the full symbol table of a 64-bit little-endian ELF object.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Type 2 is the full table, not the dynamic one, which has a type of its own.
    /// </summary>
    private const int SymbolTableType = 2;
    private const int SymbolSize = 24;

    /// <summary>The value of each named symbol, 0 for those absent (or a file that is no such object).</summary>
    public static ulong[] Read(byte[] file, params string[] names)
    {
        var values = new ulong[names.Length];
        var wanted = Array.ConvertAll(names, Encoding.ASCII.GetBytes);
        ReadOnlySpan<byte> elf = file;
        // The header is 64 bytes long; byte 4 is 2 for 64-bit files and byte 5 is 1 for
        // little-endian ones.
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1) return values;
        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var s = 0; s < sectionCount; s++)
        {
            var section = elf.Slice(sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType) continue;
            var table = Contents(elf, section);
            // The field at offset 40 is the index of the section holding this table's names.
            var stringsSection = elf.Slice(sectionsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]) * sectionSize, sectionSize);
            var strings = Contents(elf, stringsSection);
            for (var at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(table[at..])..];
                // Names end at a zero byte.
                name = name[..name.IndexOf((byte)0)];
                // Zero counts as not found yet, so an undefined entry doesn't hide a later
                // definition, and the first non-zero value stays.
                for (var n = 0; n < names.Length; n++)
                    if (values[n] == 0 && name.SequenceEqual(wanted[n]))
                        values[n] = BinaryPrimitives.ReadUInt64LittleEndian(table[(at + 8)..]);
            }
        }
        return values;
    }

    private static ReadOnlySpan<byte> Contents(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> section) =>
        elf.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
}
