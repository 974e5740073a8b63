namespace Lanesplitter.Engine;

/// <summary>
/// The one safe way this game replaces a file it keeps: the bytes go to a unique temporary file in the
/// same folder, are flushed to disk, then renamed over the old file, and the folder's entry is flushed
/// too. Any failure leaves the old file as it was and no temporary file behind.
/// </summary>
public static class AtomicFile
{
    /// <summary>A temporary name beside <paramref name="path"/>: "NAME.GUID.tmp".</summary>
    public static string TempName(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="path"/>; throws IOException or
    /// UnauthorizedAccessException when the disk refused, with the old file untouched.
    /// <paramref name="beforeReplace"/> runs once the new bytes are on disk, just before the rename.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<string, Stream>? createTemp = null, Action? beforeReplace = null)
    {
        string tmp = TempName(path);
        try
        {
            using (var s = createTemp != null ? createTemp(tmp) : new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                s.Write(bytes);
                // A full disk shows up here, not at Write.
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
                else s.Flush();
            }
            beforeReplace?.Invoke();
            File.Move(tmp, path, overwrite: true);
            // The rename lives in the folder: until the folder is on disk, a power cut can bring back the old file.
            FileSync.FlushFolder(Path.GetDirectoryName(path) ?? ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception) { }
            throw;
        }
    }
}
