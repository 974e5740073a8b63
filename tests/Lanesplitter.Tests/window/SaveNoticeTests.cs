namespace Lanesplitter.Tests.Window;

/// <summary>A player whose progress can't be saved is told so in the window, not only on a console they may not see.</summary>
public class SaveNoticeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderThatCannotBeWrittenShowsANoticeInTheWindow(bool unwritable)
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "blocker"), "a file where the data folder should be");
        var data = unwritable ? Path.Combine(dir, "blocker", "data") : Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "shot.png");

        var r = WindowRun.Run("--scene", "EndlessGameplay", "--data-dir", data, "--frames", "20", "--seed", "3", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The strip runs across the sky under the HUD's top row; its left end holds no text.
        var band = WindowRun.Mean(WindowRun.ReadPng(shot), 0.02, 0.155, 0.25, 0.165);
        bool red = band.r > band.g + 40 && band.r > band.b + 40;
        Assert.True(red == unwritable, $"band colour {band}");
        Assert.Equal(unwritable, r.Stderr.Contains("can't be created"));
    }
}
