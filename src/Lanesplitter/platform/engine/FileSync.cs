using System.Runtime.InteropServices;

namespace Lanesplitter.Engine;

/// <summary>
/// Puts a folder's entries (a rename into it, say) on disk. .NET opens no handle on a folder, so on
/// Unix this asks the C library directly; Windows has no such call and needs none for a rename.
/// </summary>
internal static class FileSync
{
    const int O_RDONLY = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    /// <summary>True when the folder's entries are on disk; false where that can't be done (never throws).</summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = Open(folder, O_RDONLY);
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
