using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Rules;

/// <summary>
/// Whole races on autopilot, headless: at every results screen the coins the player was shown are the
/// coins banked, and the best is the longest run so far.
/// </summary>
public class SeededBankingTests
{
    // Seeds 3, 13 and 32 (one per traffic pattern) each crashed once inside a close-call volume.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(13)]
    [InlineData(32)]
    public void ShownCoinsAreBankedInEveryRace(int seed)
    {
        var host = new HeadlessHost(seed, GameScenes.Register, keepLogLines: false);
        try
        {
            var rt = host.Runtime;
            rt.Prefs.SetInt(ProgressKeys.counter_Traffic_pattern, 1 + seed % 3);
            rt.Prefs.SetInt(ProgressKeys.tiltPlayTimes, 3);
            rt.Prefs.SetString(ProgressKeys.Mode, ProgressValues.Summer_mode);
            // Let go after 20 s of each race, so a simulated minute holds a few crashes into traffic.
            var pilot = new Autopilot { RunLimit = 20 };
            pilot.Attach(rt);

            var faults = new List<string>();
            float banked = 0, best = 0;
            int races = 0;
            rt.SceneLoaded += scene =>
            {
                if (scene.name != LevelEndScene.Name) return;
                races++;
                int shown = GamePlayController.collectedCoinsCounts;
                int stored = rt.Prefs.GetInt(ProgressKeys.collectedcoins);
                float total = rt.Prefs.GetFloat(ProgressKeys.TotalCoins);
                best = Math.Max(best, GamePlayController.distanceTravelled);
                if (shown != stored || total != banked + shown)
                    faults.Add($"race {races}: shown {shown}, stored {stored}, balance {total} for {banked} + {shown}");
                if (rt.Prefs.GetFloat(ProgressKeys.BestDistance) != best)
                    faults.Add($"race {races}: best {rt.Prefs.GetFloat(ProgressKeys.BestDistance)} for {best}");
                banked = total;
            };
            Assert.True(host.LoadScene(EndlessGameplayScene.Name));
            host.Frames(60 * 60);

            Assert.True(races >= 1, "no race reached the results");
            Assert.Empty(faults);
            Assert.Equal(0, rt.Log.ErrorCount);
        }
        finally
        {
            Runtime.ClearCurrent();
        }
    }
}
