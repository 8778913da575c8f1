using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Finds functions that a loaded shared library keeps to itself (not exported, but still in its
/// symbol table): the window library's own copy of its windowing code is reached this way. Linux
/// x64 only; every failure answers "not found" so callers fall back.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>
    /// Addresses of <paramref name="names"/> in the library that exports <paramref name="anchorExport"/>.
    /// The load offset comes from the anchor (exported and in the symbol table), checked against a
    /// second export so a file that is not the loaded one is never trusted.
    /// </summary>
    public static bool TryResolve(IntPtr library, string anchorExport, string checkExport, string[] names, out IntPtr[] addresses)
    {
        addresses = Array.Empty<IntPtr>();
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return false;
        if (!NativeLibrary.TryGetExport(library, anchorExport, out var anchor)) return false;
        if (!NativeLibrary.TryGetExport(library, checkExport, out var check)) return false;
        var path = MappedFileOf(anchor);
        if (path is null) return false;

        var wanted = new List<string>(names) { anchorExport, checkExport };
        Dictionary<string, ulong> found;
        try { found = ReadSymbols(path, wanted); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException) { return false; }
        if (!found.TryGetValue(anchorExport, out var anchorValue) || !found.TryGetValue(checkExport, out var checkValue)) return false;

        long bias = anchor.ToInt64() - (long)anchorValue;
        if (check.ToInt64() - (long)checkValue != bias) return false;
        var result = new IntPtr[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (!found.TryGetValue(names[i], out var value) || value == 0) return false;
            result[i] = new IntPtr(bias + (long)value);
        }
        addresses = result;
        return true;
    }

    /// <summary>The file mapped at an address of this process, from the process's own memory map.</summary>
    private static string? MappedFileOf(IntPtr address)
    {
        ulong at = (ulong)address.ToInt64();
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                int dash = line.IndexOf('-');
                int space = line.IndexOf(' ');
                if (dash < 0 || space < dash) continue;
                if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)) continue;
                if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
                if (at < start || at >= end) continue;
                int slash = line.IndexOf('/');
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Values of the named function symbols in an ELF64 little-endian file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using var file = File.OpenRead(path);
        Span<byte> header = stackalloc byte[64];
        file.ReadExactly(header);
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (entrySize < 64 || count == 0 || sectionsAt <= 0 || sectionsAt + (long)entrySize * count > file.Length)
            throw new InvalidDataException("bad section table");

        var sections = new byte[entrySize * count];
        file.Position = sectionsAt;
        file.ReadExactly(sections);
        for (var i = 0; i < count; i++)
        {
            var s = sections.AsSpan(i * entrySize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != 2) continue; // the full symbol table
            long symAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[24..]);
            long symSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            if (link >= count) throw new InvalidDataException("bad string table link");
            var str = sections.AsSpan(link * entrySize, 64);
            long strAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[24..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[32..]);
            if (symAt + symSize > file.Length || strAt + strSize > file.Length || symSize > int.MaxValue || strSize > int.MaxValue)
                throw new InvalidDataException("bad symbol table bounds");

            var symbols = new byte[symSize];
            file.Position = symAt;
            file.ReadExactly(symbols);
            var strings = new byte[strSize];
            file.Position = strAt;
            file.ReadExactly(strings);

            var byName = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (var n in names) byName[n] = true;
            for (var at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var sym = symbols.AsSpan(at, 24);
                if ((sym[4] & 0xF) != 2) continue; // functions only
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                int endAt = Array.IndexOf(strings, (byte)0, nameAt);
                if (endAt < 0) continue;
                var name = Encoding.ASCII.GetString(strings, nameAt, endAt - nameAt);
                if (byName.ContainsKey(name) && !found.ContainsKey(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }
}
