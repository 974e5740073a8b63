/*
 * Checks how the folder for saved data is chosen: the command-line option first, then on Linux
 * XDG_DATA_HOME, HOME and the system's profile folder, with relative values passed over. Resolve
 * hands DataFolder.TryResolve fixed answers in place of the real environment, so the outcome
 * depends on a test's arguments and, for a relative option, on the working directory.
 */
using Lanesplitter.Engine;

namespace Lanesplitter.Tests.Engine;

public class DataFolderTests
{
    /// <summary>
    /// Variables other than the two named answer null, and every special folder gets the same
    /// answer.
    /// </summary>
    static bool Resolve(string? option, bool linux, string? xdg, string? home, string special, out string folder, out string error) =>
        DataFolder.TryResolve(option, linux,
            name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null },
            _ => special, out folder, out error);

    [Theory]
    [InlineData("/data/xdg", "/home/rider", "", "/data/xdg/lanesplitter")]
    [InlineData("relative/xdg", "/home/rider", "", "/home/rider/.local/share/lanesplitter")] // relative XDG is ignored
    [InlineData("", "/home/rider", "", "/home/rider/.local/share/lanesplitter")]
    [InlineData(null, null, "/home/fromsystem", "/home/fromsystem/.local/share/lanesplitter")]
    [InlineData(null, "not/absolute", "/home/fromsystem", "/home/fromsystem/.local/share/lanesplitter")]
    public void LinuxFolderComesFromXdgOrHome(string? xdg, string? home, string userProfile, string expected)
    {
        // The expected paths use forward slashes and a leading root, so the rows are checked on
        // Linux only.
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(Resolve(null, true, xdg, home, userProfile, out var folder, out _));
        Assert.Equal(expected, folder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoAbsoluteAnswerIsAnErrorNotTheWorkingDirectory(bool linux)
    {
        // GetFolderPath answers "" for a folder that doesn't exist yet.
        Assert.False(Resolve(null, linux, null, null, "", out var folder, out var error));
        // A failure leaves the folder empty and names the option that would settle it.
        Assert.Equal("", folder);
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public void DataDirOptionWinsAndIsMadeAbsolute()
    {
        Assert.True(Resolve("saves/run1", true, "/data/xdg", "/home/rider", "", out var folder, out _));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves", "run1"), folder);
        // A blank option is an error in its own right: it does not fall back to the XDG folder,
        // which would have been usable here.
        Assert.False(Resolve("  ", true, "/data/xdg", "/home/rider", "", out _, out var error));
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public void ResolvedFolderHoldsAWorkingPreferenceFile()
    {
        // A fresh name for each run keeps runs from seeing each other's files. The test does not
        // create the folder itself, so it must exist by the time Save returns.
        var tmp = Path.Combine(Path.GetTempPath(), "ls-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.True(Resolve(null, true, tmp, "/home/rider", "", out var folder, out _));
            var p = PreferenceFile.Open(folder, new Log());
            p.SetInt("a", 1);
            p.Save();
            Assert.True(File.Exists(Path.Combine(tmp, "lanesplitter", PreferenceFile.FileName)));
        }
        finally { try { Directory.Delete(tmp, true); } catch (IOException) { } }
    }
}
