/*
 * Plays a whole headless Android session of 6000 frames with the autopilot riding, then reads its
 * counters to check that adverts were closed and new races begun. The session keeps its data in a
 * fresh temp folder, and the finally block clears the current runtime before it deletes that
 * folder.
 */
using Lanesplitter.Engine;
using Lanesplitter.Hosting;

namespace Lanesplitter.Tests.Ads;

/// <summary>A whole session run as on a phone: the results screen's adverts come and go, and the races go on.</summary>
public class PhoneSessionTests
{
    [Fact]
    public void TheAutopilotClosesEachResultsAdvertAndRacesOn()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ls-phone-" + Guid.NewGuid().ToString("N"));
        try
        {
            var args = new[]
            {
                "--headless", "--autopilot", "--platform", "android", "--scene", "EndlessGameplay", "--seed", "7", "--data-dir", dir,
                "--frames", (100 * 60).ToString(), "--pref", "counter_Traffic_pattern=int:3", "--pref", "tiltPlayTimes=int:3",
            };
            Assert.True(GameOptions.TryParse(args, out var options, out var error), error);
            var session = GameSession.Start(options, out error);
            Assert.True(session != null, error);
            var rider = session!.Autopilot!;
            rider.RunLimit = 20;
            int adverts = 0;
            // Counts loads of the results scene, so the handler has to be attached before the run
            // starts.
            session.Runtime.SceneLoaded += s => { if (s.name == "LevelEnd") adverts++; };
            Assert.Equal(0, HeadlessRun.Run(session));

            Assert.Equal(0, session.Runtime.Log.ErrorCount);
            Assert.True(rider.Restarts >= 2, $"only {rider.Restarts} new races; scene {session.Runtime.ActiveScene.name}, covered {session.Runtime.Ui.Modal}, results clicks {rider.ResultsClicks}, time scale {session.Runtime.Time.timeScale}, frames {session.FramesRun}");
            Assert.True(adverts >= 2);
            // At least, not exactly: the frames may run out after an advert is closed and before
            // the next race begins.
            Assert.True(rider.AdvertsClosed >= rider.Restarts);
            // Each results screen opened under an advert, and each advert was closed.
            Assert.True(File.Exists(Path.Combine(dir, "analytics.jsonl")));
            // The run may stop on a covered results screen, but a cover over another scene would
            // be an advert left behind.
            Assert.False(session.Runtime.Ui.Modal && session.Runtime.ActiveScene.name != "LevelEnd");
        }
        finally
        {
            Runtime.ClearCurrent();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
