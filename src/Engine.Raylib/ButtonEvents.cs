using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Counts the left mouse button's presses and releases as the window system reports them. Raylib keeps only the
/// button's state at each poll, so a press and its release that both arrive between two polls (a touchpad tap, a
/// quick click during a long frame) leave no trace in it. GLFW, which Raylib links in, reports each event to a
/// callback: ours goes in front of Raylib's, counts the event and hands it on, so Raylib sees what it always saw.
/// </summary>
/// <remarks>
/// Raylib's library does not export GLFW's functions, so the one that sets the callback is looked up in the
/// library's own symbol table (an ELF file on Linux). Where that fails (another system, a stripped library) nothing
/// is installed and the window reads the polled state alone.
/// </remarks>
internal static unsafe class ButtonEvents
{
    const string SetCallbackSymbol = "glfwSetMouseButtonCallback";
    const int LeftButton = 0, Release = 0, Press = 1;

    static delegate* unmanaged<nint, int, int, int, void> next;
    static int presses, releases;
    static nint? setCallbackAddress;
    static bool looked;

    /// <summary>The window whose events are counted, 0 for none.</summary>
    public static nint Window { get; private set; }

    /// <summary>Puts the counting callback in front of the one the window has (each new window needs it again); false
    /// when GLFW's function cannot be found.</summary>
    public static bool Install(nint window)
    {
        if (window == 0 || !OperatingSystem.IsLinux()) return false;
        if (window == Window) return true;
        if (!looked)
        {
            looked = true;
            setCallbackAddress = FindLinked(SetCallbackSymbol);
        }
        if (setCallbackAddress is not { } address) return false;
        var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)address;
        next = setCallback(window, &OnButton);
        presses = releases = 0;
        Window = window;
        return true;
    }

    /// <summary>The window is closing: a later window (which may be given the same address) needs the callback again.</summary>
    public static void Closed()
    {
        Window = 0;
        next = null;
        presses = releases = 0;
    }

    /// <summary>The presses and releases of the left button since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var counts = (presses, releases);
        presses = releases = 0;
        return counts;
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) presses++;
            else if (action == Release) releases++;
        }
        if (next != null) next(window, button, action, mods);
    }

    /// <summary>The address of a function inside the loaded Raylib library, from the library file's symbol table and
    /// where the library is mapped into this process.</summary>
    static nint? FindLinked(string symbol)
    {
        try
        {
            if (Mapping() is not var (path, start)) return null;
            return FindSymbol(File.ReadAllBytes(path), symbol) is { } offset ? (nint)(start + offset) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    // The first mapping of the library's file, at file offset 0, is where its first loaded segment starts.
    static (string Path, ulong Start)? Mapping()
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !Path.GetFileName(parts[5]).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            if (ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0) continue;
            ulong start = ulong.Parse(parts[0][..parts[0].IndexOf('-', StringComparison.Ordinal)], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (parts[5].Trim(), start);
        }
        return null;
    }

    /// <summary>The value of a function symbol of a 64-bit little-endian shared object whose first loaded segment
    /// starts at address 0 (so the value is the offset from where it is mapped); null when there is none.</summary>
    internal static ulong? FindSymbol(ReadOnlySpan<byte> elf, string symbol)
    {
        const int SymbolTable = 2, Function = 2, Loadable = 1;
        // "\x7fELF", 64-bit, little-endian.
        if (elf.Length < 64 || elf[0] != 0x7f || !elf[1..4].SequenceEqual("ELF"u8) || elf[4] != 2 || elf[5] != 1)
            return null;
        ulong programHeaders = U64(elf, 0x20), sectionHeaders = U64(elf, 0x28);
        int programSize = U16(elf, 0x36), programCount = U16(elf, 0x38);
        int sectionSize = U16(elf, 0x3A), sectionCount = U16(elf, 0x3C);
        for (int i = 0; i < programCount; i++)
        {
            var header = elf[(int)(programHeaders + (ulong)(i * programSize))..];
            if (U32(header, 0) != Loadable) continue;
            if (U64(header, 0x10) != 0) return null;
            break;
        }
        byte[] name = System.Text.Encoding.ASCII.GetBytes(symbol);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = elf[(int)(sectionHeaders + (ulong)(i * sectionSize))..];
            if (U32(section, 4) != SymbolTable) continue;
            ulong offset = U64(section, 0x18), size = U64(section, 0x20), entry = U64(section, 0x38);
            var strings = elf[(int)(sectionHeaders + U32(section, 0x28) * (ulong)sectionSize)..];
            var names = elf[(int)U64(strings, 0x18)..][..(int)U64(strings, 0x20)];
            for (ulong at = offset; entry > 0 && at + entry <= offset + size; at += entry)
            {
                var sym = elf[(int)at..];
                if ((sym[4] & 0xF) != Function) continue;
                var rest = names[(int)U32(sym, 0)..];
                int end = rest.IndexOf((byte)0);
                if (end == name.Length && rest[..end].SequenceEqual(name)) return U64(sym, 8);
            }
        }
        return null;
    }

    static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
