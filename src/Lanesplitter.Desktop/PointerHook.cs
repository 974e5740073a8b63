namespace Lanesplitter.Desktop;

using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// Every press and release of the left mouse button, as it happens. raylib keeps only the button's state
/// at each poll, so a click whose press and release both arrive between two polls (a quick click, or a
/// tool sending one) leaves no trace there. GLFW reports each one to a callback; raylib's copy of GLFW
/// does not export the function that sets it, but its symbol table names it, so on Linux the hook finds
/// it there, puts its own callback in front of raylib's and passes every report on.
///
/// Where anything about the library is not as expected, the hook stays off and the input falls back to
/// raylib's per-poll state.
/// </summary>
internal static unsafe class PointerHook
{
    const int LeftButton = 0, Press = 1, Release = 0;
    // Two exported functions fix where the library sits; both must agree, or the file on disk is not the
    // one in memory (replaced while the game runs) and the setter's address would be wrong.
    const string Anchor = "GetWindowHandle", SecondAnchor = "InitWindow", Setter = "glfwSetMouseButtonCallback";

    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    static readonly List<(bool down, Vector2 at)> reports = new();

    /// <summary>GLFW's setter for the button callback, found once.</summary>
    static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> setter;
    static bool searched;

    /// <summary>Installs the hook on the open window (each window the process opens); returns whether it is on.</summary>
    public static bool TryInstall()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return false;
        try
        {
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            if (!searched)
            {
                searched = true;
                var path = LoadedPath("libraylib.so");
                if (path == null) return false;
                if (!NativeLibrary.TryLoad(path, out var lib) || !NativeLibrary.TryGetExport(lib, Anchor, out var anchorAt)
                    || !NativeLibrary.TryGetExport(lib, SecondAnchor, out var secondAt)) return false;
                var symbols = FunctionSymbols(File.ReadAllBytes(path), Anchor, SecondAnchor, Setter);
                if (symbols == null) return false;
                long bias = (long)anchorAt - (long)symbols[Anchor];
                if ((long)secondAt - (long)symbols[SecondAnchor] != bias) return false;
                setter = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(bias + (long)symbols[Setter]);
            }
            if (setter == null) return false;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> mine = &OnButton;
            var before = setter(window, mine);
            // Set twice on one window, the slot already holds this hook: raylib's callback stays the one passed on to.
            if (before != mine) previous = before;
            reports.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or ArgumentException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Moves the reports since the last call into <paramref name="sink"/>, oldest first.</summary>
    public static void Take(List<(bool down, Vector2 at)> sink)
    {
        sink.AddRange(reports);
        reports.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Two pointers to one function need not compare equal, so the slot's old value might be this hook
        // after all: a report that comes back round is dropped rather than passed on for ever.
        if (passingOn) return;
        passingOn = true;
        try
        {
            // raylib's cursor position is the last one GLFW reported before this press or release.
            if (previous != null) previous(window, button, action, mods);
        }
        finally { passingOn = false; }
        if (button == LeftButton && (action == Press || action == Release) && reports.Count < 256)
            reports.Add((action == Press, Raylib.GetMousePosition()));
    }

    /// <summary>GLFW calls back on the thread that polls, the window's only thread.</summary>
    static bool passingOn;

    /// <summary>The file a loaded library was mapped from, from this process's own memory map.</summary>
    static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }

    /// <summary>
    /// The addresses of named function symbols in an ELF64 little-endian file's full symbol table, or null
    /// when the file is not that or lacks one of them.
    /// </summary>
    internal static Dictionary<string, ulong>? FunctionSymbols(byte[] elf, params string[] names)
    {
        var b = elf.AsSpan();
        if (b.Length < 64 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return null;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(b[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shentsize * shnum > b.Length) return null;

        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < shnum; i++)
        {
            var sh = b.Slice((int)(shoff + (long)i * shentsize), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || off < 0 || off + size > b.Length || link >= shnum) return null;
            var strSh = b.Slice((int)(shoff + (long)link * shentsize), shentsize);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff < 0 || strOff + strSize > b.Length) return null;
            var strings = b.Slice((int)strOff, (int)strSize);

            for (long e = off; e + entsize <= off + size; e += entsize)
            {
                var sym = b.Slice((int)e, 24);
                if ((sym[4] & 0xf) != 2) continue; // STT_FUNC
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (Array.IndexOf(names, name) >= 0) found[name] = value;
            }
        }
        foreach (var n in names) if (!found.ContainsKey(n)) return null;
        return found;
    }
}
