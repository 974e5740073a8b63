namespace Lanesplitter.Engine;

/// <summary>
/// Where the game keeps its per-user files (preferences, log, screenshots, caches): the --data-dir
/// folder when given, else XDG_DATA_HOME/lanesplitter (or ~/.local/share/lanesplitter) on Linux and
/// the local application-data folder elsewhere. The result is always absolute: a relative or empty
/// answer would quietly write into whatever the working directory happens to be.
/// </summary>
public static class DataFolder
{
    public const string LinuxName = "lanesplitter";
    public const string OtherName = "Lanesplitter";

    /// <summary>Resolves the folder (it is not created here); false with a message when there is none.</summary>
    public static bool TryResolve(string? dataDirOption, out string folder, out string error) =>
        TryResolve(dataDirOption, OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable,
            f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.Create), out folder, out error);

    /// <param name="env">Environment variable look-up.</param>
    /// <param name="specialFolder">The system's special folders; may answer "" when one is missing.</param>
    internal static bool TryResolve(string? dataDirOption, bool isLinux, Func<string, string?> env,
        Func<Environment.SpecialFolder, string> specialFolder, out string folder, out string error)
    {
        folder = "";
        error = "";
        if (dataDirOption != null)
        {
            if (string.IsNullOrWhiteSpace(dataDirOption)) { error = "--data-dir needs a folder."; return false; }
            return Absolute(dataDirOption, "--data-dir", out folder, out error);
        }

        if (isLinux)
        {
            string? xdg = env("XDG_DATA_HOME");
            // The XDG rules say a relative value is to be ignored.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
                return Absolute(Path.Combine(xdg, LinuxName), "XDG_DATA_HOME", out folder, out error);
            string? home = env("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) home = specialFolder(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            {
                error = "No home folder is known (HOME is not set); pass --data-dir.";
                return false;
            }
            return Absolute(Path.Combine(home, ".local", "share", LinuxName), "HOME", out folder, out error);
        }

        string appData = specialFolder(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(appData) || !Path.IsPathFullyQualified(appData))
        {
            error = "The local application-data folder is not available; pass --data-dir.";
            return false;
        }
        return Absolute(Path.Combine(appData, OtherName), "the application-data folder", out folder, out error);
    }

    static bool Absolute(string path, string source, out string folder, out string error)
    {
        folder = "";
        error = "";
        try
        {
            folder = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"The data folder from {source} ('{path}') is not a usable path: {e.Message}";
            return false;
        }
    }
}
