using Lanesplitter.Scenes.UI;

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

    /// <summary>
    /// The settings screen shows the menu under it as a still picture: the dimmed margins are the menu the right
    /// way up (dimmed, as a frame drawn live would be), and the card lets nothing of the menu's labels through.
    /// </summary>
    [SkippableFact]
    public void TheSettingsScreenShowsTheMenuUnderItDimmedAndItsCardLetsNothingThrough()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "in.txt"), menu = Path.Combine(dir, "menu.png"), open = Path.Combine(dir, "settings.png");
        File.WriteAllText(script, "20 tap SettingsButton\n");
        var plain = WindowRun.Run("--data-dir", dir, "--scene", "MainMenu", "--frames", "90", "--screenshot", menu);
        Assert.True(plain.ExitCode == 0, $"exit {plain.ExitCode}\n{plain.Stderr}");
        var r = WindowRun.Run("--data-dir", dir, "--scene", "MainMenu", "--input", script, "--frames", "90", "--screenshot", open);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var a = WindowRun.ReadPng(menu);
        var b = WindowRun.ReadPng(open);

        // Left of the card and of the menu's buttons: sky above, road below; the dim lets 40% through over its shade.
        var shade = Theme.Shade(1);
        foreach (var (y0, y1) in new[] { (0.08, 0.45), (0.55, 0.92) })
        {
            var m = WindowRun.Mean(a, 0, y0, 0.015, y1);
            var d = WindowRun.Mean(b, 0, y0, 0.015, y1);
            Assert.Equal(m.r * 0.4 + shade.r * 255 * 0.6, d.r, 4.0);
            Assert.Equal(m.g * 0.4 + shade.g * 255 * 0.6, d.g, 4.0);
            Assert.Equal(m.b * 0.4 + shade.b * 255 * 0.6, d.b, 4.0);
        }

        // Between two rows of the card, where the menu's RATE US would lie: the card's own colour, every pixel.
        int worst = 0;
        byte[] card = { (byte)MathF.Round(shade.r * 255), (byte)MathF.Round(shade.g * 255), (byte)MathF.Round(shade.b * 255) };
        for (int y = (int)(0.48 * b.Height); y < (int)(0.53 * b.Height); y++)
            for (int x = (int)(0.12 * b.Width); x < (int)(0.55 * b.Width); x++)
                for (int c = 0; c < 3; c++)
                    worst = Math.Max(worst, Math.Abs(b.Data[(y * b.Width + x) * 3 + c] - card[c]));
        Assert.True(worst <= 1, $"the card shows something through it: a channel off by {worst}");
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
