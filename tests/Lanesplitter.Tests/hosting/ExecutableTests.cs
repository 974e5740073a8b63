using System.Text.Json;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Hosting;

/// <summary>
/// The real executable without a window: wrong options and displays, stop signals, a data folder that
/// another game holds or that can't be written. Whatever happens, the saved progress on disk is as it was
/// or newer, and the game says what happened.
/// </summary>
public class ExecutableTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-exe-" + Guid.NewGuid().ToString("N"));
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public ExecutableTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string Data => Path.Combine(dir, "data");
    string Prefs => Path.Combine(Data, "prefs.json");

    /// <summary>The saved entries on disk, key → raw value text.</summary>
    static Dictionary<string, string> Saved(string prefsFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefsFile));
        return doc.RootElement.GetProperty("entries").EnumerateObject()
            .ToDictionary(e => e.Name, e => e.Value.GetProperty("value").GetRawText());
    }

    /// <summary>A display number no X server serves here (none has its socket or lock file).</summary>
    static string DeadDisplay()
    {
        for (int n = 671; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
    }

    public static TheoryData<string, string?, int, string> WrongStarts => new()
    {
        // A wrong option or scene is reported as such, display or none.
        { "--frames lots", null, 2, "--frames needs" },
        { "--scene NoSuchScene", null, 2, "Unknown scene 'NoSuchScene'" },
        { "--scene NoSuchScene", "dead", 2, "Unknown scene 'NoSuchScene'" },
        // A display that does not answer is a message and the no-display status, not a crash in the window library.
        { "--frames 1", "dead", 3, "can't be opened" },
        { "--frames 1", null, 3, "DISPLAY is not set" },
    };

    [SkippableTheory]
    [MemberData(nameof(WrongStarts))]
    public void AWrongStartExitsWithAClearMessage(string args, string? display, int status, string message)
    {
        Skip.If(GameProcess.Unavailable != null, GameProcess.Unavailable);
        Skip.If(display != null && !OperatingSystem.IsLinux(), "X displays are a Linux matter here");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display == null ? null : DeadDisplay(), ["WAYLAND_DISPLAY"] = null };
        var r = GameProcess.Run(args.Split(' ').Concat(new[] { "--data-dir", Data }), env);
        Assert.True(r.ExitCode == status, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains(message, r.Stderr);
        Assert.False(File.Exists(Prefs), "nothing is saved before the game can start");
    }

    [SkippableTheory]
    [InlineData(GameProcess.SIGTERM, "SIGTERM")]
    [InlineData(GameProcess.SIGINT, "SIGINT")]
    public void AStopSignalSavesWritesTheReportAndExitsCleanly(int signal, string name)
    {
        Skip.If(GameProcess.Unavailable != null, GameProcess.Unavailable);
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with Linux's numbers");
        var report = Path.Combine(dir, "report.json");
        using var game = GameProcess.Start(new[] { "--headless", "--scene", "EndlessGameplay", "--data-dir", Data, "--seed", "3", "--log", "--report", report });
        Assert.True(game.WaitForOutput("Lanesplitter starting", Patience), game.Stderr);
        Thread.Sleep(300); // into the race, most likely; a stop while the scene is still being built must save too

        game.Signal(signal);
        var r = game.WaitForExit(Patience);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains($"stopped by {name}; progress is saved", r.Stderr);
        // The race start counts the tutorial showing; only the final save writes it.
        Assert.Equal("1", Saved(Prefs)["tiltPlayTimes"]);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        Assert.Equal("EndlessGameplay", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("prefs").GetProperty("tiltPlayTimes").GetProperty("value").GetInt32());
    }

    [SkippableFact]
    public void ASecondGameOnTheSameFolderSaysSoAndNeverOverwritesTheFirst()
    {
        Skip.If(GameProcess.Unavailable != null, GameProcess.Unavailable);
        Skip.IfNot(OperatingSystem.IsLinux(), "the first game is stopped with a signal");
        using var first = GameProcess.Start(new[] { "--headless", "--scene", "EndlessGameplay", "--data-dir", Data, "--seed", "3", "--log", "--pref", "TotalCoins=float:100" });
        Assert.True(first.WaitForOutput("Lanesplitter starting", Patience), first.Stderr);
        var deadline = DateTime.UtcNow + Patience;
        while (!File.Exists(Prefs) && DateTime.UtcNow < deadline) Thread.Sleep(20);

        var second = GameProcess.Run(new[] { "--headless", "--scene", "EndlessGameplay", "--data-dir", Data, "--frames", "120", "--pref", "TotalCoins=float:5", "--pref", "Level=int:9" });
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Stderr}");
        Assert.Contains($"Data folder '{Data}' is in use by another Lanesplitter", second.Stderr);
        Assert.Equal("100", Saved(Prefs)["TotalCoins"]);

        first.Signal(GameProcess.SIGTERM);
        var r = first.WaitForExit(Patience);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var saved = Saved(Prefs);
        Assert.Equal("100", saved["TotalCoins"]);
        Assert.False(saved.ContainsKey("Level"), "the second game wrote into the first one's folder");
        Assert.Equal("1", saved["tiltPlayTimes"]);

        // Once the first has gone, the folder is free again.
        var third = GameProcess.Run(new[] { "--headless", "--scene", "EndlessGameplay", "--data-dir", Data, "--frames", "5", "--pref", "Level=int:2" });
        Assert.True(third.ExitCode == 0, third.Stderr);
        Assert.DoesNotContain("in use", third.Stderr);
        Assert.Equal("2", Saved(Prefs)["Level"]);
    }

    [SkippableFact]
    public void ADamagedSaveIsSetAsideTheBackupUsedAndThePlayerTold()
    {
        Skip.If(GameProcess.Unavailable != null, GameProcess.Unavailable);
        // Saved at start and again at the end: the backup holds the first save.
        var first = GameProcess.Run(new[] { "--headless", "--scene", "EndlessGameplay", "--data-dir", Data, "--frames", "3", "--pref", "TotalCoins=float:40" });
        Assert.Equal(0, first.ExitCode);
        Assert.True(File.Exists(Prefs + ".bak"));
        File.WriteAllText(Prefs, "{\"coins\": 99}");

        var r = GameProcess.Run(new[] { "--headless", "--scene", "EndlessGameplay", "--data-dir", Data, "--frames", "3" });
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("can't be read (not a preference file); it was kept as", r.Stderr);
        Assert.Contains("restored from the backup", r.Stderr);
        Assert.Equal("40", Saved(Prefs)["TotalCoins"]);
        Assert.Single(Directory.GetFiles(Data, "prefs.json.corrupt-*"));
    }

    [SkippableFact]
    public void AFolderThatCannotBeWrittenAtStartIsReportedAndTriedAgainAtTheNextSave()
    {
        Skip.If(GameProcess.Unavailable != null, GameProcess.Unavailable);
        Skip.IfNot(OperatingSystem.IsLinux(), "the game is stopped with a signal");
        // A file where the folder should be: no folder can be made there, not even by root.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var data = Path.Combine(blocker, "data");
        using var game = GameProcess.Start(new[] { "--headless", "--scene", "EndlessGameplay", "--data-dir", data, "--seed", "3", "--pref", "TotalCoins=float:25" });
        Assert.True(game.WaitForOutput($"Data folder '{data}' can't be created", Patience), game.Stdout + game.Stderr);

        File.Delete(blocker);
        game.Signal(GameProcess.SIGTERM);
        var r = game.WaitForExit(Patience);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains($"progress is saved to '{data}' again", r.Stderr);
        Assert.Contains("stopped by SIGTERM; progress is saved", r.Stderr);
        var saved = Saved(Path.Combine(data, "prefs.json"));
        Assert.Equal("25", saved["TotalCoins"]);
        Assert.Equal("1", saved["tiltPlayTimes"]);
    }
}
