/*
 * Finds run-time addresses of symbols that the dynamic loader will not hand out. Open locates the
 * library through the process's memory map, reads the wanted names from the file's symbol table,
 * and compares one exported function's loaded address with its value in the file. That difference,
 * the bias, is the same for the whole library, so Address only adds it to a stored value. An
 * instance is not changed after Open returns it, and Open answers null when any step fails.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// Addresses of functions and data inside the loaded native window library that it does not export: its
/// ELF symbol table names them, and the address of one exported function places the file in memory. Linux only;
/// everything answers "not found" elsewhere or when the file has no symbol table.
/// </summary>
internal sealed class NativeSymbols
{
    /// <summary>
    /// Values are as written in the file, before the bias is added; only the wanted names that were
    /// found, and the anchor, are present.
    /// </summary>
    private readonly Dictionary<string, (ulong Value, ulong Size)> symbols;
    /// <summary>
    /// Run-time address minus file value; signed, and added to each value in Address.
    /// </summary>
    private readonly long bias;

    private NativeSymbols(Dictionary<string, (ulong, ulong)> symbols, long bias)
    {
        this.symbols = symbols;
        this.bias = bias;
    }

    /// <summary>Reads the symbols of the loaded library whose file name starts with <paramref name="filePrefix"/>.</summary>
    public static NativeSymbols? Open(string filePrefix, string exportedAnchor, IReadOnlyCollection<string> wanted)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            string? path = LoadedPath(filePrefix);
            if (path is null)
            {
                return null;
            }
            // The anchor joins the wanted names so that its file value comes out of the same pass
            // over the table.
            var names = new HashSet<string>(wanted, StringComparer.Ordinal) { exportedAnchor };
            var table = ReadSymbolTable(File.ReadAllBytes(path), names);
            // Without a non-zero file value for the anchor there is nothing to measure the bias
            // from; an ELF symbol that is only imported has value zero.
            if (table is null || !table.TryGetValue(exportedAnchor, out var anchor) || anchor.Item1 == 0)
            {
                return null;
            }
            // The library is already mapped, so loading it by the same path gives a handle to that
            // copy rather than a second one. The handle is kept open, which keeps the addresses
            // valid.
            var lib = NativeLibrary.Load(path);
            if (!NativeLibrary.TryGetExport(lib, exportedAnchor, out var exported))
            {
                return null;
            }
            // With the anchor loaded at 0x7f0000012340 and 0x12340 in the file, the bias is
            // 0x7f0000000000; a symbol with value 0x20010 is then at 0x7f0000020010.
            return new NativeSymbols(table, (long)exported - (long)anchor.Item1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The run-time address of a named symbol, or zero.</summary>
    public nint Address(string name) => symbols.TryGetValue(name, out var s) && s.Value != 0 ? (nint)((long)s.Value + bias) : 0;

    /// <summary>The size the symbol table gives for a named symbol (0 when unknown).</summary>
    public ulong SizeOf(string name) => symbols.TryGetValue(name, out var s) ? s.Size : 0;

    /// <summary>
    /// A line of the map ends with the mapped file's path, so everything from the first slash on is
    /// taken; lines without one are anonymous or special regions. The first matching file that
    /// still exists on disk wins.
    /// </summary>
    private static string? LoadedPath(string filePrefix)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0)
            {
                continue;
            }
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(filePrefix, StringComparison.Ordinal) && File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    // ELF64, little endian: the section headers lead to the symbol table and the string table it names.
    private static Dictionary<string, (ulong, ulong)>? ReadSymbolTable(byte[] elf, HashSet<string> wanted)
    {
        ReadOnlySpan<byte> f = elf;
        // The fixed header takes 64 bytes; after the magic number, class 2 means 64-bit and data
        // encoding 1 means little endian, the only layout the offsets below fit.
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            return null;
        }
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        // The whole header table must lie within the file, since the loop slices it by index.
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shentsize * shnum > f.Length)
        {
            return null;
        }
        var found = new Dictionary<string, (ulong, ulong)>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            var sh = f.Slice((int)(shoff + (long)i * shentsize), shentsize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            // Type 2 is the full symbol table, which stripping removes. Without one the result is
            // an empty dictionary, not null, and Open then stops at the missing anchor.
            if (type != 2)
            {
                continue;
            }
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            // For a symbol table, the link field is the section index of the string table holding
            // its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off < 0 || off + size > f.Length)
            {
                return null;
            }
            var strSh = f.Slice((int)(shoff + (long)link * shentsize), shentsize);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff < 0 || strOff + strSize > f.Length)
            {
                return null;
            }
            var strings = f.Slice((int)strOff, (int)strSize);
            // Steps by the entry size the file declares, which is at least the 24 bytes read here;
            // a trailing partial entry is left out.
            for (long at = off; at + entsize <= off + size; at += entsize)
            {
                var sym = f.Slice((int)at, (int)entsize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                // Offset zero means a symbol without a name; an offset too large for an int turns
                // negative in the cast and is skipped too.
                if (nameAt <= 0 || nameAt >= strings.Length)
                {
                    continue;
                }
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0)
                {
                    continue;
                }
                string name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                // Local symbols may share a name, so the first in table order is kept.
                if (wanted.Contains(name) && !found.ContainsKey(name))
                {
                    found[name] = (BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]), BinaryPrimitives.ReadUInt64LittleEndian(sym[16..]));
                }
            }
        }
        return found;
    }
}
