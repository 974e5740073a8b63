/*
 * Starts sessions from parsed options with two small scenes in place of the game's own, and checks
 * the preferences, the JSON report and the refusal of an unknown scene. The Start helper parses
 * and starts; the test then drives the session with HeadlessRun.Run, after which the report can be
 * read. xUnit builds a new instance for each test, so each has its own data folder, and Dispose
 * ends the process-wide current runtime.
 */
using System.Text.Json;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;

namespace Lanesplitter.Tests.Hosting;

public class GameSessionTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-session-" + Guid.NewGuid().ToString("N"));

    static void Scenes(SceneRegistry r)
    {
        r.Register("Probe", _ => new GameObject("probe"));
        r.Register("EndlessGameplay", _ => { });
    }

    GameSession Start(params string[] args)
    {
        Assert.True(GameOptions.TryParse(args.Concat(new[] { "--data-dir", dir }).ToArray(), out var o, out var err), err);
        var s = GameSession.Start(o, out var error, Scenes);
        Assert.True(s != null, error);
        return s!;
    }

    [Fact]
    public void PrefsAreWrittenBeforeTheFirstSceneAndTheReportListsThemWithTypes()
    {
        var report = Path.Combine(dir, "report.json");
        var s = Start("--scene", "Probe", "--pref", "Level=int:4", "--pref", "TotalCoins=float:2.5", "--pref", "Mode=string:Snow_mode", "--report", report, "--frames", "3");
        // Read before any frame is run, so the value must come from the start itself.
        Assert.Equal(4, s.Runtime.Prefs.GetInt("Level"));
        // Raises the report's error count to 1, yet the run must still exit with 0.
        s.Runtime.Log.Error("one error");
        Assert.Equal(0, HeadlessRun.Run(s));

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("Probe", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("frames").GetInt32());
        Assert.Equal(1, root.GetProperty("errors").GetInt32());
        var prefs = root.GetProperty("prefs");
        Assert.Equal("int", prefs.GetProperty("Level").GetProperty("type").GetString());
        Assert.Equal(4, prefs.GetProperty("Level").GetProperty("value").GetInt32());
        Assert.Equal("float", prefs.GetProperty("TotalCoins").GetProperty("type").GetString());
        // 2.5 is exact in binary, so the float survives the trip through JSON and compares equal
        // as a double.
        Assert.Equal(2.5, prefs.GetProperty("TotalCoins").GetProperty("value").GetDouble());
        Assert.Equal("Snow_mode", prefs.GetProperty("Mode").GetProperty("value").GetString());
    }

    [Fact]
    public void AnUnknownFirstSceneIsAClearErrorNotACrash()
    {
        // Parsing accepts any scene name here; the name is refused only at session start, which is
        // called directly because the helper asserts success.
        Assert.True(GameOptions.TryParse(new[] { "--scene", "Nowhere", "--data-dir", dir }, out var o, out _));
        Assert.Null(GameSession.Start(o, out var error, Scenes));
        Assert.Contains("Unknown scene 'Nowhere'", error);
    }

    public void Dispose()
    {
        Runtime.ClearCurrent();
        // A folder that was never created raises DirectoryNotFoundException, an IOException, so it
        // is ignored too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
