/*
 * Finds named functions in a library file by reading its section headers straight from disk.
 * FindFunctions checks the file header, takes the first symbol-table section and the string table
 * it links to, and passes both as byte arrays to Match, which pairs names with values. File bytes
 * come in through Read, which bounds each range before allocating, so a damaged header ends as
 * null. The result is all or nothing.
 */
using System.Buffers.Binary;
using System.Text;

namespace Prismfall.Engine.Raylib;

/// <summary>
/// Reads function offsets from a 64-bit little-endian ELF file's full symbol table (the one that also lists the
/// functions a shared library does not export). Anything it cannot read is null, never an exception.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolSize = 24;
    private const uint SymTab = 2;
    private const int FunctionType = 2;

    /// <summary>Each asked-for function's offset from the file's load base; null when the file has no full table or lacks one.</summary>
    public static Dictionary<string, ulong>? FindFunctions(string path, IReadOnlyCollection<string> names)
    {
        try
        {
            using var file = File.OpenRead(path);
            var header = Read(file, 0, 64);
            // Bytes 4 and 5 must say 64-bit (2) and little-endian (1), because the field offsets
            // and reads below hold only for that layout.
            if (header is null || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
                || header[4] != 2 || header[5] != 1) return null;
            ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            // The file sets the entry stride, so larger entries pass; under 64 bytes, the field
            // slices below could run past an entry.
            if (sectionSize < 64 || sectionCount == 0) return null;
            var sections = Read(file, sectionsAt, (ulong)sectionSize * (ulong)sectionCount);
            if (sections is null) return null;
            for (int i = 0; i < sectionCount; i++)
            {
                var s = sections.AsSpan(i * sectionSize, sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymTab) continue;
                uint link = BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
                if (link >= sectionCount) return null;
                var t = sections.AsSpan((int)link * sectionSize, sectionSize);
                var symbols = Read(file, BinaryPrimitives.ReadUInt64LittleEndian(s[24..]), BinaryPrimitives.ReadUInt64LittleEndian(s[32..]));
                var strings = Read(file, BinaryPrimitives.ReadUInt64LittleEndian(t[24..]), BinaryPrimitives.ReadUInt64LittleEndian(t[32..]));
                return symbols is null || strings is null ? null : Match(symbols, strings, names);
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static Dictionary<string, ulong>? Match(byte[] symbols, byte[] strings, IReadOnlyCollection<string> names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var sym = symbols.AsSpan(at, SymbolSize);
            // The low four bits hold the type, the high four the binding: 0x12 gives 2, a global
            // function.
            if ((sym[4] & 0xF) != FunctionType) continue;
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(sym);
            // A zero value marks a symbol this file does not define, such as an import, so it has
            // no usable offset.
            if (value == 0 || name >= strings.Length) continue;
            int end = Array.IndexOf(strings, (byte)0, (int)name);
            if (end < 0) continue;
            var text = Encoding.ASCII.GetString(strings, (int)name, end - (int)name);
            if (wanted.Contains(text)) found[text] = value;
        }
        // Both sides count distinct names, so a repeated request or symbol does not upset the
        // comparison; for repeated symbols the last value stays.
        return found.Count == wanted.Count ? found : null;
    }

    private static byte[]? Read(FileStream file, ulong offset, ulong length)
    {
        // Checking the offset first keeps the subtraction from wrapping: in a 100-byte file,
        // offset 90 leaves 10, so length 20 gives null.
        if (length > 64 * 1024 * 1024 || offset > (ulong)file.Length || length > (ulong)file.Length - offset) return null;
        var bytes = new byte[length];
        file.Position = (long)offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
