/*
 * Times six frames around an Escape press during a ride and prints each one's milliseconds and
 * garbage collections, asserting nothing about them. The theory case picks how the ride is
 * reached: through the daily service from the main menu, or by loading the day's scene directly.
 */
using System.Diagnostics;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Scenes;
using Xunit.Abstractions;

namespace Lanesplitter.Tests.Menus;

public class PauseProbe : MenuTest
{
    readonly ITestOutputHelper o;
    public PauseProbe(ITestOutputHelper o) { this.o = o; }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Probe(bool daily)
    {
        Lanesplitter.Progress.SavedProgress.WriteInt(Lanesplitter.Progress.ProgressKeys.tiltPlayTimes, 3);
        Load(GameScenes.MainMenu);
        if (daily) { Rt.Services.Daily.Begin(); Host.Frames(2); }
        else { Load(Rt.Services.Daily.TodaysRide.Scene); }
        o.WriteLine($"scene {Scene} riding {Rt.Services.Daily.Riding != null}");
        Host.Frames(240);
        int f = Rt.Time.frameCount;
        // Escape is due on the first measured frame: if frameCount is 250 here, the script names
        // frame 251.
        var parsed = InputScript.Parse($"{f + 1} key Escape", out _)!;
        var player = new InputPlayer(parsed);
        for (int i = 0; i < 6; i++)
        {
            // Scripted input goes in before the stopwatch starts, so its cost stays out of the
            // figure.
            player.BeforeFrame(Rt);
            int g0 = GC.CollectionCount(0), g2 = GC.CollectionCount(2);
            var sw = Stopwatch.StartNew();
            Rt.Step(SessionCore.FixedStep);
            o.WriteLine($"frame {Rt.Time.frameCount}: {sw.Elapsed.TotalMilliseconds:0.00} ms gc0 {GC.CollectionCount(0) - g0} gc2 {GC.CollectionCount(2) - g2}");
        }
    }
}
