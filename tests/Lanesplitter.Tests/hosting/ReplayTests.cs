/*
 * Records short autopilot rides to a text file, then feeds the file back through --input to check
 * that the same run comes out or is refused. Start builds a headless session on the test's own
 * data folder, Run steps it and notes one line of state per frame, and Record combines the two and
 * returns the file's path. The ride figures are static fields, so sessions run one after another,
 * each finished before the next starts. Saved data is deleted between sessions, and the
 * preferences are passed again on the command line so that both runs start alike.
 */
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Ride;

namespace Lanesplitter.Tests.Hosting;

/// <summary>--record writes a run that --input replays frame for frame, and refuses what is not that run.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder, and the
    /// GUID keeps parallel runs apart.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(dir);

    string DataDir => Path.Combine(dir, "data");

    GameSession Start(params string[] args)
    {
        // Sessions within one test share this data folder, which is why Record deletes it before a
        // replay starts.
        var all = new List<string> { "--headless", "--data-dir", DataDir };
        all.AddRange(args);
        Assert.True(GameOptions.TryParse(all.ToArray(), out var o, out var err), err);
        var s = GameSession.Start(o, out var error);
        Assert.True(s != null, error);
        return s!;
    }

    /// <summary>Runs to the end and notes every frame's distance, coins, bike position and whether the run has ended.</summary>
    static (int status, List<string> frames) Run(GameSession s, int max)
    {
        var frames = new List<string>();
        // Ends at the cap or as soon as the session asks to quit, so the list's length is the
        // number of frames actually run.
        for (int i = 0; i < max && !s.QuitRequested; i++)
        {
            s.Frame(SessionCore.FixedStep);
            // Read straight after the step, while the static fields still belong to this session.
            // The crash flag comes last so that callers can find the crash with EndsWith("True").
            frames.Add($"{GamePlayController.distanceTravelled} {GamePlayController.collectedCoinsCounts} {playerBIKEControl.thisPosition} {GamePlayController.isGameEnded}");
        }
        return (s.Finish(), frames);
    }

    /// <summary>
    /// The traffic pattern changes the run, yet replaying needs it given again: recording with
    /// pattern 1 and replaying with 2 diverges.
    /// </summary>
    static string[] Prefs(int pattern) => new[] { "--pref", $"counter_Traffic_pattern=int:{pattern}", "--pref", "tiltPlayTimes=int:3" };

    /// <summary>
    /// Rides with the given seed and pattern, insists on a clean finish, and leaves only the
    /// recording behind; figures receives the per-frame lines to compare a replay with.
    /// </summary>
    string Record(int seed, int pattern, int frames, out List<string> figures)
    {
        var rec = Path.Combine(dir, $"ride-{seed}-{pattern}.txt");
        var first = Start(new[] { "--scene", "EndlessGameplay", "--seed", seed.ToString(), "--autopilot", "--record", rec, "--frames", frames.ToString() }.Concat(Prefs(pattern)).ToArray());
        first.Autopilot!.RunLimit = 12;
        int status;
        (status, figures) = Run(first, frames);
        Assert.Equal(0, status);
        // Whatever the ride saved would otherwise be loaded by the replay, which has to begin from
        // the same empty store. The recording lies outside this folder and survives.
        Directory.Delete(DataDir, true);
        return rec;
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(11, 2)]
    [InlineData(5, 3)]
    public void ARecordedAutopilotRaceReplaysFrameForFrame(int seed, int pattern)
    {
        const int frames = 60 * 25;
        var rec = Record(seed, pattern, frames, out var recorded);
        Assert.Contains(recorded, f => f.EndsWith("True")); // the run holds a crash

        // No --seed, no --scene: the recording names them.
        var replay = Start(new[] { "--input", rec }.Concat(Prefs(pattern)).ToArray());
        Assert.Equal(seed, replay.Options.Seed);
        // The cap is 1510 for a 1500-frame recording, so the replay has to stop by itself; running
        // on would give a longer list and fail the comparison below.
        var (status, replayed) = Run(replay, frames + 10);
        Assert.Equal(0, status);
        Assert.False(replay.Replay!.Diverged);
        Assert.Equal(recorded, replayed);
        Assert.Equal(recorded.FindIndex(f => f.EndsWith("True")), replayed.FindIndex(f => f.EndsWith("True")));
    }

    [Fact]
    public void TheRoadIsTheSameWhateverThePlayerDoes()
    {
        // Two riders on one seed: one crashes early, one rides on. The traffic drawn is the same sequence.
        var drawn = new List<string>[2];
        for (int rider = 0; rider < 2; rider++)
        {
            var s = Start(new[] { "--scene", "EndlessGameplay", "--seed", "9", "--autopilot" }.Concat(Prefs(1)).ToArray());
            s.Autopilot!.RunLimit = rider == 0 ? 3 : 60;
            var gc = UnityObjects<GamePlayController>(s.Runtime);
            drawn[rider] = new List<string>();
            int seen = -1;
            for (int i = 0; i < 60 * 8; i++)
            {
                s.Frame(SessionCore.FixedStep);
                // Notes a value only when the traffic draw count has moved, as "count:value".
                // Starting seen at -1 lets even a count of zero be noted once a value exists.
                if (gc?.lastRandom is int r && s.Runtime.Random.Traffic.Draws != seen) { seen = (int)s.Runtime.Random.Traffic.Draws; drawn[rider].Add($"{seen}:{r}"); }
            }
            s.Finish();
            Directory.Delete(DataDir, true);
        }
        // The riders may draw different amounts, so only the shared beginning is compared; with 5
        // and 8 entries, the first 5. The minimum of three stops an empty comparison from passing.
        int n = Math.Min(drawn[0].Count, drawn[1].Count);
        Assert.True(n >= 3, "too little traffic to compare");
        Assert.Equal(drawn[0].Take(n), drawn[1].Take(n));
    }

    static T? UnityObjects<T>(Runtime rt) where T : Component
    {
        foreach (var go in rt.AllObjects) if (go.GetComponent<T>() is T c) return c;
        return null;
    }

    [Fact]
    public void AReplayOfAnotherSeedIsRefusedAndARunThatComesOutDifferentIsStopped()
    {
        var rec = Record(3, 1, 60 * 6, out _);
        // A conflicting seed is refused while the options are parsed, before any session exists.
        Assert.False(GameOptions.TryParse(new[] { "--input", rec, "--seed", "4" }, out _, out var error));
        Assert.Contains("was recorded with --seed 3; with --seed 4 it would not be the same run", error);

        // The same input on other saved data (another traffic pattern) drifts: the first check stops it, status 2.
        var replay = Start(new[] { "--input", rec }.Concat(Prefs(2)).ToArray());
        var errors = new List<string>();
        // Subscribed before the first frame, since the divergence error is logged during the run.
        replay.Runtime.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        var (status, frames) = Run(replay, 60 * 7);
        Assert.Equal(2, status);
        int at = replay.Replay!.DivergedAt;
        Assert.True(at > 0 && at % Recording.CheckEvery == 0, $"diverged at {at}");
        // The run stops on the very frame whose check fails, so the frames noted equal DivergedAt
        // and not the cap of 420.
        Assert.Equal(at, frames.Count);
        Assert.Contains(errors, l => l.Contains($"differs from the recording at frame {at}"));
    }

    /// <summary>
    /// Each row names a case of the switch below and a fragment of the error it must produce.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut", "has no end line: the recording is damaged or was cut short" },
        { "edit", "has been changed or damaged (its checksum does not match)" },
        { "seed", "has been changed or damaged (its checksum does not match)" },
        { "format", "was recorded in format 2; this game replays format 1 only" },
        { "game", "was recorded by game version 0.9; this is" },
        { "junk", "is not a line of a recording; the file is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOrForeignRecordingIsRefused(string damage, string message)
    {
        var rec = Record(3, 1, 60 * 3, out _);
        var lines = File.ReadAllLines(rec).ToList();
        int header = lines.FindIndex(l => l.StartsWith("#! recording"));
        // The cut removes everything from this line on, including the end line with the checksum.
        int quit = lines.FindIndex(l => l.EndsWith(" quit"));
        switch (damage)
        {
            case "cut": lines.RemoveRange(quit, lines.Count - quit); break;
            // Turns a line such as "12 quit" into "125 quit", which still has the right shape, so
            // it is the checksum that gives it away.
            case "edit": lines[quit] = lines[quit].Replace(" quit", "5 quit"); break;
            case "seed": lines[header] = lines[header].Replace("seed 3", "seed 4"); break;
            // Resealed, as are the next two cases: with a stale checksum the file would be
            // reported as changed, and the check meant here would go untested.
            case "format": lines[header] = lines[header].Replace("recording 1", "recording 2"); Reseal(lines); break;
            case "game": lines[header] = System.Text.RegularExpressions.Regex.Replace(lines[header], "game \\S+", "game 0.9"); Reseal(lines); break;
            case "junk": lines.Insert(quit, "#! something else"); Reseal(lines); break;
        }
        File.WriteAllLines(rec, lines);
        Assert.False(GameOptions.TryParse(new[] { "--input", rec }, out _, out var error));
        Assert.Contains(message, error);
        Assert.StartsWith($"--input '{rec}'", error);
    }

    /// <summary>Writes the end line's checksum anew, as a file edited with care would be.</summary>
    static void Reseal(List<string> lines)
    {
        // Folds every line but the last into the sum, in order, then replaces the last word of the
        // end line with 16 hex digits; a sum of 255 becomes 00000000000000ff. It has to run after
        // the edit, with the end line still last.
        ulong sum = Recording.EmptyHash;
        for (int i = 0; i < lines.Count - 1; i++) sum = Recording.AddLine(sum, lines[i]);
        var end = lines[^1].Split(' ');
        end[^1] = sum.ToString("x16");
        lines[^1] = string.Join(' ', end);
    }

    public void Dispose()
    {
        Runtime.ClearCurrent();
        // A file still held open must not fail a test that has already passed its checks.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
