/*
 * Tests the rules behind the daily ride without running a race: what a date yields, which dates
 * the command line takes, and how the best ride's file is written, read, set aside when damaged,
 * and pruned. Track makes the sample rides. For the damage cases, Damage pairs a kind with the
 * reason expected in the log, Damaged builds the bytes, and the theory puts them where Load looks.
 * xUnit makes a new instance for each case, so folder and log are never shared between cases.
 */
using System.Numerics;
using System.Text;
using Lanesplitter.Daily;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;

namespace Lanesplitter.Tests.Daily;

/// <summary>The day's ride from its date, and the best ride's file: round trip, damage, pruning.</summary>
public sealed class GhostFileTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing creates the folder here. Tests that place files themselves must create
    /// it first, while the round trip leaves that to GhostFile.Write.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "ls-ghost-" + Guid.NewGuid().ToString("N"));
    readonly Log log = new();
    static readonly DateOnly Day = new(2026, 12, 24);
    static readonly DailyRide Ride = DailyRide.For(Day);

    public void Dispose()
    {
        // A test that never made the folder ends here too: DirectoryNotFoundException is an
        // IOException, so it is swallowed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The dates sit on calendar edges, because the test also steps one day on: 2026-12-31 crosses
    /// into a new year, and 2028-02-28 leads to a leap day.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24")]
    [InlineData("2026-12-31")]
    [InlineData("2027-01-01")]
    [InlineData("2028-02-28")]
    [InlineData("2028-02-29")]
    public void OneDateGivesOneRideAndTheNextDayAnother(string date)
    {
        var day = DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        var ride = DailyRide.For(day);
        Assert.Equal(ride, DailyRide.For(DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.NotEqual(ride.Seed, DailyRide.For(day.AddDays(1)).Seed);
        Assert.InRange(ride.Pattern, 1, 3);
        Assert.Contains(ride.Scene, Lanesplitter.Scenes.GameScenes.EnvironmentRaces);
        Assert.StartsWith("LS-" + date + "-P" + ride.Pattern + "-", ride.Code);
    }

    [Fact]
    public void TheRideOfADayIsFixedAcrossProcessesAndTheYearMeetsEveryPatternAndRace()
    {
        // Pinned: a hash that changed from one run to the next (string hash codes do) would give players different roads.
        Assert.Equal(new DailyRide(Day, 810530946, 2, "cityGameplay"), Ride);
        Assert.Equal("LS-2026-12-24-P2-CITY 1,234 m", Ride.ShareText(1234));
        var patterns = new HashSet<int>();
        var races = new HashSet<string>();
        var seeds = new HashSet<int>();
        // Runs from 2026-12-24 to 2027-12-23. The sets drop repeats, so 365 seeds at the end means
        // no two of these days share one.
        for (int d = 0; d < 365; d++)
        {
            var r = DailyRide.For(Day.AddDays(d));
            patterns.Add(r.Pattern);
            races.Add(r.Scene);
            seeds.Add(r.Seed);
        }
        Assert.Equal(3, patterns.Count);
        Assert.Equal(4, races.Count);
        Assert.Equal(365, seeds.Count);
    }

    /// <summary>
    /// 2026-02-30 has the right shape but is no real day; the other two refused texts name a real
    /// day in the wrong form.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24", true)]
    [InlineData("2026-02-30", false)]
    [InlineData("24-12-2026", false)]
    [InlineData("2026-12-24T00:00", false)]
    public void TheDateOptionTakesOnlyAWholeDay(string text, bool good)
    {
        bool parsed = GameOptions.TryParse(new[] { "--date", text }, out var options, out var error);
        Assert.Equal(good, parsed);
        if (good) Assert.Equal(Day, options.Date);
        else Assert.Contains("--date needs a day as YYYY-MM-DD", error);
    }

    /// <summary>
    /// A weaving path with known numbers: x swings 1 either side of -3.5, height cycles through 0,
    /// 0.25 and 0.5, z grows by 2.125 a sample, and the only turn is roll, up to 0.35 radians.
    /// Sample 0 is exactly (-3.5, 0, -2800), and the "nan" damage searches the file for those
    /// numbers.
    /// </summary>
    static GhostTrack Track(int samples, int distance)
    {
        var t = new GhostTrack(samples) { Distance = distance };
        for (int i = 0; i < samples; i++)
            t.Add(new Vector3(-3.5f + MathF.Sin(i * 0.1f), 0.25f * (i % 3), -2800 + i * 2.125f), Quaternion.CreateFromYawPitchRoll(0, 0, MathF.Sin(i * 0.2f) * 0.35f));
        return t;
    }

    [Fact]
    public void TheBestRideReadsBackAsItWasWritten()
    {
        var track = Track(500, 1234);
        Assert.True(GhostFile.Write(folder, Ride, track, log));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        var back = GhostFile.Load(folder, Ride, log);
        Assert.NotNull(back);
        Assert.Equal(1234, back!.Distance);
        Assert.Equal(track.Count, back.Count);
        for (int i = 0; i < track.Count; i += 37)
        {
            Assert.True(Vector3.Distance(track.Position(i), back.Position(i)) < 0.002f, $"sample {i}");
            // q and -q are the same rotation, so the sign of the dot product is ignored.
            Assert.True(MathF.Abs(Quaternion.Dot(track.Rotation(i), back.Rotation(i))) > 0.99999f, $"sample {i}");
        }
        // Between samples the pose is interpolated; after the last it stays there.
        back.PoseAt(10.5f / GhostTrack.Rate, out var mid, out _);
        // Time 10.5 / Rate falls halfway between samples 10 and 11: z -2778.75 and -2776.625 in
        // the track give about -2777.688.
        Assert.Equal((back.Position(10).Z + back.Position(11).Z) / 2, mid.Z, 3);
        back.PoseAt(1e6f, out var end, out _);
        Assert.Equal(back.Position(back.Count - 1), end);
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>Damage of every kind, each made from a sound file.</summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut", "no end line" },
        { "flipped", "checksum does not match" },
        { "empty", "no end line" },
        { "binary", "not text" },
        { "version", "another format version (2)" },
        { "date", "another day (2026-12-23)" },
        { "seed", "another seed (5)" },
        { "count", "holds 40 samples, not 41" },
        { "nan", "not a finite number" },
        { "stranger", "not a ghost file" },
    };

    /// <summary>
    /// Signs an altered body with a matching checksum. Without it, every edit would be reported as
    /// a checksum mismatch and the later checks would go untested.
    /// </summary>
    static string Resum(string body) => body + "end " + GhostFile.Checksum(body) + "\n";

    /// <summary>
    /// Each kind should fail for its own reason only. "flipped" keeps the old checksum on purpose,
    /// "date" carries today's seed so that the day is what gets reported, and "count" claims 41
    /// samples over 40. "stranger" falls to the default arm, so a misspelt kind would land there as
    /// well.
    /// </summary>
    static byte[] Damaged(string kind)
    {
        string good = Encoding.UTF8.GetString(GhostFile.Compose(Ride, Track(40, 300)));
        // Cuts off the closing checksum line but keeps the newline before it, so Resum can append
        // a new one directly.
        string body = good[..good.LastIndexOf("end ", StringComparison.Ordinal)];
        return kind switch
        {
            "cut" => Encoding.UTF8.GetBytes(good[..(good.Length / 2)]),
            "flipped" => Encoding.UTF8.GetBytes(good.Replace("distance 300", "distance 900")),
            "empty" => Array.Empty<byte>(),
            "binary" => new byte[] { 0xFF, 0xFE, 0x00, 0xC3, 0x28 },
            "version" => Encoding.UTF8.GetBytes(Resum(body.Replace(GhostFile.Magic + " 1", GhostFile.Magic + " 2"))),
            "date" => GhostFile.Compose(DailyRide.For(Day.AddDays(-1)) with { Date = Day.AddDays(-1), Seed = Ride.Seed }, Track(40, 300)),
            "seed" => GhostFile.Compose(Ride with { Seed = 5 }, Track(40, 300)),
            "count" => Encoding.UTF8.GetBytes(Resum(body.Replace("samples 40", "samples 41"))),
            "nan" => Encoding.UTF8.GetBytes(Resum(body.Replace("\n-2800 ", "\nNaN ").Replace("-3.5 0 -2800", "-3.5 0 NaN"))),
            _ => Encoding.UTF8.GetBytes(Resum("{\"not\": \"a ghost\"}\n")),
        };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void AGhostThatDoesNotReadIsSetAsideWithALogLineAndNoneIsUsed(string kind, string reason)
    {
        Directory.CreateDirectory(folder);
        string path = GhostFile.PathFor(folder, Day);
        byte[] bytes = Damaged(kind);
        File.WriteAllBytes(path, bytes);

        Assert.Null(GhostFile.Load(folder, Ride, log));

        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(folder, "2026-12-24.ride.corrupt-*"));
        // The copy must match byte for byte: setting aside keeps the damaged file as it was found.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Single also proves that one failed load logs one such line, not several.
        var line = Assert.Single(log.Lines, l => l.text.StartsWith("Daily ghost", StringComparison.Ordinal)).text;
        Assert.Contains(reason, line);
        Assert.Contains("Riding without a ghost", line);
        Assert.Contains(Path.GetFileName(aside), line);
        // The next best ride is written afresh, beside the copy set aside.
        Assert.True(GhostFile.Write(folder, Ride, Track(10, 50), log));
        Assert.Equal(50, GhostFile.Load(folder, Ride, log)!.Distance);
    }

    [Fact]
    public void GhostsOlderThanAWeekArePrunedAndEverythingElseIsKept()
    {
        Directory.CreateDirectory(folder);
        // Builds a name from a day counted back from Day: F(8) is dated 2026-12-16, and F(-1) is
        // tomorrow.
        string F(int daysAgo, string tail = "") => Path.Combine(folder, DailyRide.DateText(Day.AddDays(-daysAgo)) + GhostFile.Extension + tail);
        // All files are written at the same moment, so only the date in the name can tell them
        // apart. Eight days old goes and seven stays, and set-aside copies and temporary files
        // follow the same limit.
        string[] pruned = { F(8), F(30), F(8, ".corrupt-20261216-101010"), F(9, ".0123abcd.tmp") };
        // The last two carry no valid date (there is no month 13), so they must survive whatever
        // their extension.
        string[] kept = { F(0), F(6), F(7), F(-1), F(7, ".corrupt-20261217-101010"), Path.Combine(folder, "notes.ride.txt"), Path.Combine(folder, "2026-13-01.ride") };
        foreach (var f in pruned.Concat(kept)) File.WriteAllText(f, "x");

        Assert.Equal(pruned.Length, GhostFile.Prune(folder, Day, log));

        foreach (var f in pruned) Assert.False(File.Exists(f), Path.GetFileName(f) + " was kept");
        foreach (var f in kept) Assert.True(File.Exists(f), Path.GetFileName(f) + " was pruned");
        // A second pass finds nothing left to delete, and a folder that does not exist counts as 0
        // instead of throwing.
        Assert.Equal(0, GhostFile.Prune(folder, Day, log));
        Assert.Equal(0, GhostFile.Prune(Path.Combine(folder, "none"), Day, log));
    }
}
