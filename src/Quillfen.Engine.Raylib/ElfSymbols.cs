/*
 * Finds the values that an ELF file's symbol tables give to the requested names. Read walks the
 * section headers, scans each section of the symbol table type entry by entry, and fetches each
 * entry's name from the string section that the table's link field selects. The values are the
 * file's own addresses, not addresses in this process, so GlfwMouseButtons uses the difference
 * between two of them.
 */
namespace Quillfen.Engine.Raylib;

/// <summary>Reads function addresses from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The file addresses of those of <paramref name="names"/> that the file defines; an empty table when it is not such a file.</summary>
    internal static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F'
            || bytes[4] != 2 || bytes[5] != 1)
        {
            return found;
        }

        var span = bytes.AsSpan();
        // The ELF header holds the section table's file offset at 0x28 and its entry count at
        // 0x3C.
        var sections = (long)BitConverter.ToUInt64(span[0x28..]);
        var count = BitConverter.ToUInt16(span[0x3C..]);
        for (var i = 0; i < count; i++)
        {
            // Headers lie back to back, so section 3 starts 192 bytes into the table.
            var header = sections + (long)i * SectionHeaderSize;
            if (header + SectionHeaderSize > bytes.Length || BitConverter.ToUInt32(span[(int)(header + 4)..]) != SymbolTable)
            {
                continue;
            }

            var offset = (long)BitConverter.ToUInt64(span[(int)(header + 0x18)..]);
            var size = (long)BitConverter.ToUInt64(span[(int)(header + 0x20)..]);
            var link = BitConverter.ToUInt32(span[(int)(header + 0x28)..]);
            var strings = sections + (long)link * SectionHeaderSize;
            if (link >= count || offset + size > bytes.Length || strings + SectionHeaderSize > bytes.Length)
            {
                continue;
            }

            var stringsAt = (long)BitConverter.ToUInt64(span[(int)(strings + 0x18)..]);
            // A tail shorter than an entry is ignored: a size of 50 gives entries at 0 and 24
            // only.
            for (var at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var nameAt = stringsAt + BitConverter.ToUInt32(span[(int)at..]);
                var value = BitConverter.ToUInt64(span[(int)(at + 8)..]);
                // A zero value marks a symbol the file only refers to, such as an import.
                if (value == 0 || nameAt >= bytes.Length)
                {
                    continue;
                }

                var end = span[(int)nameAt..].IndexOf((byte)0);
                // Minus one means no terminator was found, zero an unnamed symbol.
                if (end <= 0)
                {
                    continue;
                }

                var name = System.Text.Encoding.ASCII.GetString(span.Slice((int)nameAt, end));
                if (Array.IndexOf(names, name) >= 0)
                {
                    found[name] = value;
                }
            }
        }

        return found;
    }
}
