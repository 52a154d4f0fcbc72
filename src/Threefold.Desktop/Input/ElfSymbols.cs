/*
 * Walks the section table of an ELF image held in memory and collects the values of the requested
 * function symbols. MouseButtonHook passes in raylib's own bytes, subtracts one value from that
 * function's live address to get the load base, and adds the other to reach the setter. A name
 * that is not found is simply absent from the result, so the caller must check for each one.
 */
using System.Buffers.Binary;
using System.Text;

namespace Threefold.Desktop.Input;

/// <summary>
/// Reads function symbol values from a 64-bit little-endian ELF file's symbol tables (.symtab and .dynsym).
/// Used to reach a routine the shared library does not export; pure, so it is tested on a real file.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolSize = 24;
    private const uint SectionSymtab = 2;
    private const uint SectionDynsym = 11;
    private const int TypeFunc = 2;

    /// <summary>Values (addresses relative to the load base) of the named function symbols that were found.</summary>
    public static Dictionary<string, ulong> FindFunctions(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return found;
        if (elf[4] != 2 || elf[5] != 1) return found; // 64-bit, little-endian only

        ulong sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionEntrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        // The 64-byte minimum keeps the fixed header offsets read below, up to 0x28 plus four
        // bytes, inside each entry's slice.
        if (sectionEntrySize < 64 || sectionOffset == 0 || (ulong)elf.Length < sectionOffset + (ulong)(sectionEntrySize * sectionCount)) return found;

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        // .symtab is searched first because it can name functions that are not exported; .dynsym
        // is read only while a name is still missing.
        for (int pass = 0; pass < 2 && found.Count < wanted.Count; pass++)
        {
            uint kind = pass == 0 ? SectionSymtab : SectionDynsym;
            for (int s = 0; s < sectionCount; s++)
            {
                var header = elf.Slice((int)sectionOffset + s * sectionEntrySize, sectionEntrySize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != kind) continue;
                ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
                ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
                uint link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                // For a symbol table, link is the index of the section holding its names.
                if (link >= sectionCount || offset + size > (ulong)elf.Length) continue;
                var strHeader = elf.Slice((int)sectionOffset + (int)link * sectionEntrySize, sectionEntrySize);
                ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]);
                ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]);
                if (strOffset + strSize > (ulong)elf.Length) continue;
                var strings = elf.Slice((int)strOffset, (int)strSize);
                var symbols = elf.Slice((int)offset, (int)size);
                // A partial entry at the end is ignored: 50 bytes give entries at 0 and 24, and 48
                // + 24 exceeds 50.
                for (int i = 0; i + SymbolSize <= symbols.Length; i += SymbolSize)
                {
                    var sym = symbols.Slice(i, SymbolSize);
                    // The low four bits hold the type and the high four the binding, so 0x12 (a
                    // global function) gives 2.
                    if ((sym[4] & 0xF) != TypeFunc) continue;
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    // Functions imported from another library normally have value 0 and no address
                    // here.
                    if (value == 0) continue;
                    uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    if (nameAt >= strings.Length) continue;
                    var rest = strings[(int)nameAt..];
                    int end = rest.IndexOf((byte)0);
                    if (end < 0) continue;
                    string name = Encoding.ASCII.GetString(rest[..end]);
                    // The first match stays, so a .symtab value wins over a later duplicate.
                    if (wanted.Contains(name)) found.TryAdd(name, value);
                }
            }
        }
        return found;
    }
}
