/*
 * Turns the symbol table of a library on disk into values that RaylibInternals adds to the load
 * address to get callable addresses. Read checks the header, gathers the executable segments into
 * Code, follows the symbol table to its linked string table, then scans for the wanted names.
 * Ranges named by the file pass Fits before ReadAt loads them. A wanted name that is missing only
 * stays out of Symbols, while a malformed layout makes the whole result null.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.RaylibBackend;

/// <summary>
/// Reads named symbols from the full symbol table (.symtab) of a 64-bit little-endian ELF shared
/// object: the table that also lists the library's internal functions. Every offset and size is
/// checked against the file; anything that is not such a file gives null.
/// </summary>
internal sealed class ElfSymbols
{
    public readonly record struct Symbol(ulong Value, ulong Size, int Type, int Section)
    {
        public bool IsFunction => Type == 2 && Size > 0 && Section != 0; // STT_FUNC, defined here
    }

    /// <summary>The wanted names found exactly once (a name defined twice is left out).</summary>
    public readonly Dictionary<string, Symbol> Symbols = new(StringComparer.Ordinal);
    /// <summary>The executable loadable segments, as offsets from the load address.</summary>
    public readonly List<(ulong start, ulong end)> Code = new();

    const int ElfHeaderSize = 64, SectionHeaderSize = 64, ProgramHeaderSize = 56, SymbolSize = 24;
    const uint ShtSymtab = 2, ShtStrtab = 3, PtLoad = 1, PfExecute = 1;
    /// <summary>
    /// Caps each of the two tables at 67,108,864 bytes, which also keeps the casts of their sizes
    /// to int in range.
    /// </summary>
    const long MaxTable = 64 << 20;

    public static ElfSymbols Read(string path, IReadOnlyCollection<string> names)
    {
        using var f = File.OpenRead(path);
        long length = f.Length;
        if (length < ElfHeaderSize) return null;
        var hdr = ReadAt(f, 0, ElfHeaderSize);
        if (hdr[0] != 0x7F || hdr[1] != (byte)'E' || hdr[2] != (byte)'L' || hdr[3] != (byte)'F') return null;
        if (hdr[4] != 2 || hdr[5] != 1) return null; // 64-bit, little-endian
        if (U16(hdr, 0x10) != 3 || U16(hdr, 0x12) != 62) return null; // a shared object for x86-64
        ulong phoff = U64(hdr, 0x20), shoff = U64(hdr, 0x28);
        int phentsize = U16(hdr, 0x36), phnum = U16(hdr, 0x38), shentsize = U16(hdr, 0x3A), shnum = U16(hdr, 0x3C);
        if (phentsize != ProgramHeaderSize || shentsize != SectionHeaderSize || shnum == 0) return null;
        if (!Fits(phoff, (ulong)phnum * ProgramHeaderSize, length) || !Fits(shoff, (ulong)shnum * SectionHeaderSize, length)) return null;

        var result = new ElfSymbols();
        var ph = ReadAt(f, (long)phoff, phnum * ProgramHeaderSize);
        for (int i = 0; i < phnum; i++)
        {
            int o = i * ProgramHeaderSize;
            if (U32(ph, o) != PtLoad || (U32(ph, o + 4) & PfExecute) == 0) continue;
            ulong vaddr = U64(ph, o + 16), memsz = U64(ph, o + 40);
            // A sum that wraps past 64 bits would give an end below its start, and no address
            // would then test as inside the segment.
            if (vaddr + memsz < vaddr) return null;
            result.Code.Add((vaddr, vaddr + memsz));
        }
        if (result.Code.Count == 0) return null;

        var sh = ReadAt(f, (long)shoff, shnum * SectionHeaderSize);
        int symtab = -1;
        for (int i = 0; i < shnum; i++)
            if (U32(sh, i * SectionHeaderSize + 4) == ShtSymtab) { symtab = i; break; }
        if (symtab < 0) return null; // stripped
        int so = symtab * SectionHeaderSize;
        ulong symOff = U64(sh, so + 24), symSize = U64(sh, so + 32), symEnt = U64(sh, so + 56);
        uint link = U32(sh, so + 40);
        // An entry size other than 24 would make the fixed field offsets below read the wrong
        // bytes. The link is the index of the section holding the names, so it must be below shnum
        // before it is used as one.
        if (symEnt != SymbolSize || link >= shnum || symSize > MaxTable || !Fits(symOff, symSize, length)) return null;
        int to = (int)link * SectionHeaderSize;
        ulong strOff = U64(sh, to + 24), strSize = U64(sh, to + 32);
        if (U32(sh, to + 4) != ShtStrtab || strSize > MaxTable || !Fits(strOff, strSize, length)) return null;

        var syms = ReadAt(f, (long)symOff, (int)symSize);
        var strs = ReadAt(f, (long)strOff, (int)strSize);
        var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n), StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        for (int o = 0; o + SymbolSize <= syms.Length; o += SymbolSize)
        {
            uint nameOff = U32(syms, o);
            if (nameOff == 0 || nameOff >= strs.Length) continue;
            int end = Array.IndexOf(strs, (byte)0, (int)nameOff);
            if (end < 0) continue;
            var name = strs.AsSpan((int)nameOff, end - (int)nameOff);
            foreach (var (n, bytes) in wanted)
            {
                if (!name.SequenceEqual(bytes)) continue;
                // The low four bits of the info byte are the type and the high four the binding:
                // 0x12 is a global (1) function (2).
                var s = new Symbol(U64(syms, o + 8), U64(syms, o + 16), syms[o + 4] & 0xF, U16(syms, o + 6));
                // An identical repeat counts as the same symbol, but a differing one marks the
                // name as ambiguous. Removal waits until the scan is over, since removing at once
                // would let a third entry put the name back.
                if (result.Symbols.TryGetValue(n, out var old) && old != s) twice.Add(n);
                result.Symbols[n] = s;
            }
        }
        foreach (var n in twice) result.Symbols.Remove(n);
        return result;
    }

    /// <summary>
    /// Subtracts rather than adds so that huge values cannot wrap: with length 100 and offset 90,
    /// size 20 fails because only 10 bytes are left. The offset test must come first, or the
    /// subtraction itself would wrap.
    /// </summary>
    static bool Fits(ulong offset, ulong size, long length) => offset <= (ulong)length && size <= (ulong)length - offset;

    static byte[] ReadAt(FileStream f, long offset, int size)
    {
        var b = new byte[size];
        f.Position = offset;
        f.ReadExactly(b);
        return b;
    }

    static ushort U16(byte[] b, int o) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(o));
    static uint U32(byte[] b, int o) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(o));
    static ulong U64(byte[] b, int o) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(o));
}
