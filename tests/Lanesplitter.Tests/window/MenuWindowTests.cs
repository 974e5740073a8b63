namespace Lanesplitter.Tests.Window;

/// <summary>The menus in a real window: a click through a script reaches the garage, and the picture is a menu, not a blank.</summary>
public class MenuWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-menuwin-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void AScriptedClickOnTheMainMenuReachesTheGarageAndDrawsIt()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "in.txt"), shot = Path.Combine(dir, "garage.png"), report = Path.Combine(dir, "report.json");
        File.WriteAllText(script, "20 tap Garage\n");
        var r = WindowRun.Run("--data-dir", dir, "--scene", "MainMenu", "--input", script, "--frames", "60", "--screenshot", shot, "--report", report);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(new[] { "MainMenu", "Garage" }, doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        var img = WindowRun.ReadPng(shot);
        Assert.True(WindowRun.DistinctColours(img) > 40, "the garage hardly has any colours: blank or a flat fill");
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
