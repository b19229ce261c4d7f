/*
 * Finds where named functions sit in a shared library by walking its raw bytes. ReadFunctions
 * checks the file header, goes through the section headers to the first symbol table and follows
 * its link to the matching string table; Find then compares names. Section offsets and sizes pass
 * Fits before they are narrowed to int and sliced, so a truncated file gives null instead of an
 * exception.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tandrel.Desktop.Window;

/// <summary>
/// Reads the function symbols of a 64-bit little-endian ELF shared library from its full symbol table
/// (.symtab), which also lists functions the library does not export. Values are offsets from the
/// library's load address.
/// </summary>
internal static class ElfSymbolTable
{
    private const int SectionTypeSymbols = 2;
    private const int SymbolTypeFunction = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The offsets of the named functions; a name the table lacks is left out. Null when the file is not such a library or has no symbol table.</summary>
    public static Dictionary<string, ulong>? ReadFunctions(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F'
            || file[4] != 2 /* 64-bit */ || file[5] != 1 /* little-endian */)
            return null;
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        // Entries may be larger than the 64 bytes read from each; the step between them is the
        // file's own entry size.
        if (entrySize < SectionHeaderSize || !Fits(file, sectionsAt, (ulong)entrySize * count))
            return null;
        for (var i = 0; i < count; i++)
        {
            var header = file.Slice((int)sectionsAt + i * entrySize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionTypeSymbols)
                continue;
            // For a symbol table, the link field is the index of the section that holds its names.
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= count)
                return null;
            var strings = file.Slice((int)sectionsAt + (int)link * entrySize, SectionHeaderSize);
            if (!TrySection(file, header, out var symbols) || !TrySection(file, strings, out var names8))
                return null;
            // The first symbol table decides: names it lacks give a shorter or empty dictionary,
            // not null.
            return Find(symbols, names8, names);
        }
        return null;
    }

    private static bool TrySection(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> section)
    {
        section = default;
        var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        if (!Fits(file, offset, size))
            return false;
        section = file.Slice((int)offset, (int)size);
        return true;
    }

    /// <summary>
    /// Subtracts rather than adds, so a huge offset or size cannot wrap around: in a 100-byte file,
    /// offset 90 with size 20 fails because 20 exceeds the 10 bytes left.
    /// </summary>
    private static bool Fits(ReadOnlySpan<byte> file, ulong offset, ulong size) =>
        offset <= (ulong)file.Length && size <= (ulong)file.Length - offset;

    private static Dictionary<string, ulong> Find(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, IReadOnlyCollection<string> names)
    {
        // Names are encoded once and compared as bytes, which spares a string per symbol. A
        // duplicate in the requested names makes ToDictionary throw.
        var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n));
        var found = new Dictionary<string, ulong>();
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.Slice(at, SymbolSize);
            // The low four bits hold the type and the high four the binding: 0x12 gives 2, a
            // function.
            if ((symbol[4] & 0xF) != SymbolTypeFunction)
                continue;
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            // Functions the library only imports have value 0, so they yield no offset.
            if (value == 0 || nameAt >= strings.Length)
                continue;
            var rest = strings[(int)nameAt..];
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            foreach (var (text, bytes) in wanted)
            {
                // When several symbols share a name, the last one's value stays.
                if (name.SequenceEqual(bytes))
                    found[text] = value;
            }
        }
        return found;
    }
}
