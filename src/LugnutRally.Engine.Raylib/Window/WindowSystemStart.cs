using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace LugnutRally.Engine.Raylib.Window;

/// <summary>
/// Raylib's window call goes on into OpenGL when its window system would not start (the display went away
/// after <see cref="DisplayCheck"/> asked), and that crashes the process. So the host starts the window system
/// itself first: raylib's own start is then a no-op that cannot fail, and a lost display is an answer, not a crash.
/// The start function is not exported by the library, so it is found through the library's symbol table.
/// </summary>
public static class WindowSystemStart
{
    private const string StartSymbol = "glfwInit";
    private const string AnchorSymbol = "InitWindow";

    /// <summary>True when the window system started, false when it would not (no display), null when it could not be asked.</summary>
    public static bool? TryStart()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var start = Find(StartSymbol);
        if (start == IntPtr.Zero) return null;
        unsafe { return ((delegate* unmanaged<int>)start)() != 0; }
    }

    /// <summary>Where a (local or exported) function of the loaded window library is; zero when it cannot be found.</summary>
    public static IntPtr Find(string symbol)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(library, AnchorSymbol, out var anchor)) return IntPtr.Zero;
        try
        {
            string? path = MappedFile(anchor);
            if (path == null) return IntPtr.Zero;
            var table = ElfSymbols.Read(File.ReadAllBytes(path), [AnchorSymbol, symbol]);
            if (!table.TryGetValue(AnchorSymbol, out ulong anchorValue) || !table.TryGetValue(symbol, out ulong value)) return IntPtr.Zero;
            return (IntPtr)((long)anchor - (long)anchorValue + (long)value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>The file mapped at an address of this process (from /proc/self/maps).</summary>
    private static string? MappedFile(IntPtr address)
    {
        ulong at = (ulong)(long)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong from)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong to)) continue;
            if (at < from || at >= to) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }
}

/// <summary>Reads function addresses from a 64-bit little-endian ELF file's symbol tables.</summary>
public static class ElfSymbols
{
    private const uint SymbolTable = 2, DynamicSymbols = 11;

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new ArgumentException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var section = Section(elf, sectionsAt, entrySize, i);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(section[4..]);
            if (type != SymbolTable && type != DynamicSymbols) continue;
            var symbols = elf.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
            var strings = Section(elf, sectionsAt, entrySize, (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]));
            var names = elf.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..])));
            for (int at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var symbol = symbols.Slice(at, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || (symbol[4] & 0xf) != 2) continue; // defined functions only
                var name = names[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                int end = name.IndexOf((byte)0);
                string text = Encoding.ASCII.GetString(end >= 0 ? name[..end] : name);
                if (wanted.Contains(text)) found.TryAdd(text, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ulong sectionsAt, int entrySize, int i) =>
        elf.Slice(checked((int)sectionsAt + i * entrySize), 64);
}
