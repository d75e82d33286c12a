using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Finds functions inside the loaded raylib library that it does not export (its bundled windowing layer), from the
/// library file's own symbol table: the table gives each function's offset, and the library's load address follows
/// from an exported function. The answer is trusted only when two more exported functions land exactly where the
/// table puts them, so a different or stripped build gives "not found", never a wrong address. Linux x86-64 only.
/// </summary>
internal static class LibrarySymbols
{
    private const int SymbolTableSection = 2;
    private const int FunctionSymbol = 2;

    /// <summary>The address of the named function in the loaded raylib, or 0 when it cannot be found safely.</summary>
    public static nint Find(string name)
    {
        try
        {
            return FindChecked(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException)
        {
            return 0;
        }
    }

    private static nint FindChecked(string name)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return 0;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
            return 0;
        string[] anchors = [nameof(Raylib.InitWindow), nameof(Raylib.PollInputEvents), nameof(Raylib.GetMousePosition)];
        var exported = new nint[anchors.Length];
        for (var i = 0; i < anchors.Length; i++)
            if (!NativeLibrary.TryGetExport(library, anchors[i], out exported[i]))
                return 0;
        var file = MappedFile(exported[0]);
        if (file is null)
            return 0;
        var table = ReadFunctions(File.ReadAllBytes(file), [.. anchors, name]);
        if (!table.TryGetValue(anchors[0], out var first) || !table.TryGetValue(name, out var wanted))
            return 0;
        var loadAddress = exported[0] - (nint)first;
        for (var i = 1; i < anchors.Length; i++)
            if (!table.TryGetValue(anchors[i], out var offset) || loadAddress + (nint)offset != exported[i])
                return 0;
        return loadAddress + (nint)wanted;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            var slash = line.IndexOf('/');
            if (dash < 0 || space < dash || slash < 0)
                continue;
            var start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if ((ulong)address >= start && (ulong)address < end)
                return line[slash..];
        }
        return null;
    }

    /// <summary>The offsets of the named functions in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadFunctions(byte[] elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        // Names are compared as bytes: the table holds thousands of functions, and only a few are wanted.
        var wanted = names.Select(n => (Name: n, Bytes: System.Text.Encoding.ASCII.GetBytes(n))).ToArray();
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return found;
        var sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = span.Slice(sectionsAt + s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection)
                continue;
            var symbolsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            var symbolsSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = span.Slice(sectionsAt + link * sectionSize, 64);
            var stringsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            var stringsSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            var text = span.Slice(stringsAt, stringsSize);
            for (var at = symbolsAt; at + 24 <= symbolsAt + symbolsSize; at += 24)
            {
                var symbol = span.Slice(at, 24);
                if ((symbol[4] & 0xF) != FunctionSymbol)
                    continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var length = text[nameAt..].IndexOf((byte)0);
                if (length <= 0)
                    continue;
                var symbolName = text.Slice(nameAt, length);
                foreach (var (name, bytes) in wanted)
                    if (symbolName.SequenceEqual(bytes))
                        found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }
}
