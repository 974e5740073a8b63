/*
 * Picks the data folder as an absolute path, without creating it, and opens preferences that
 * ignore the path they are given.
 */
using Lanesplitter.Engine;
namespace Lanesplitter.Hosting;
// Temporary until the preference file lands.
internal static class DataFolder
{
    public static string Resolve(string? given, Log log) => Path.GetFullPath(given ?? Path.Combine(Path.GetTempPath(), "lanesplitter"));
}
internal sealed class FilePreferences : PreferenceFile
{
    public static FilePreferences Open(string path, Log log) => new();
    public void AttachTo(Runtime rt) { }
}
