using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ride;

/// <summary>Nitro burning when the bike runs into traffic: its effects end with the crash.</summary>
public class NitroCrashTests : RaceSceneTest
{
    [Fact]
    public void FlamesAndSpeedLinesGoOutAtTheCrashAndStayOutThroughTheGameEndPanel()
    {
        SavedProgress.WriteInt(ProgressKeys.NitrousCount, 100);
        LoadRace();
        Host.Frames(2);
        // The player holds nitro and keeps holding it through the crash.
        Host.HoldFor(KeyCode.UpArrow, 600);
        Host.Frames(10);
        var bike = Bike;
        var flames = bike.particleParent!;
        var rush = UIControl.Static!.NitrousParticle!;
        Assert.True(flames.activeSelf && rush.activeSelf, "nitro shows while it burns");

        Component.Instantiate(Vehicles.Saloon("car", VehiclePaint.Red), bike.transform.position + new Vector3(0, 0, 30), Quaternion.Identity);
        Assert.True(Host.Until(() => GamePlayController.isGameEnded, 120), "the bike never reached the car");
        Host.Frames(1);
        Assert.False(flames.activeSelf);
        Assert.False(rush.activeSelf);
        Assert.False(NitrousIndicator.Static!.isNitrousOn);

        // On through the fail dialogue and the game-end panel.
        for (int i = 0; i < 4 * 60; i++)
        {
            Host.Frames(1);
            Assert.False(flames.activeInHierarchy || rush.activeInHierarchy, $"nitro shows {i} frames after the crash");
        }
    }

    [Fact]
    public void SpeedLinesRunOutwardsFromTheMiddleAndGrowAsTheyGo()
    {
        SavedProgress.WriteInt(ProgressKeys.NitrousCount, 100);
        LoadRace();
        Host.Frames(1);
        Host.HoldFor(KeyCode.UpArrow, 60);
        Host.Frames(3);
        var rush = UIControl.Static!.NitrousParticle!;
        var lines = rush.GetComponent<NitroRush>()!;
        Assert.True(lines.isActiveAndEnabled);
        int outwards = 0, steps = 0;
        var last = lines.streaks.Select(s => (s.localPosition, s.localScale.Y)).ToArray();
        for (int f = 0; f < 30; f++)
        {
            Host.Frames(1);
            for (int i = 0; i < lines.streaks.Length; i++)
            {
                var s = lines.streaks[i];
                var away = s.localPosition - lines.centre;
                // Each lies along the line from the middle: a streak, not a falling drop.
                var along = Vector3.Transform(Vector3.UnitY, s.localRotation);
                Assert.True(Vector3.Dot(Vector3.Normalize(away), along) > 0.999f, $"streak {i} does not point away from the middle");
                float before = (last[i].localPosition - lines.centre).Length();
                steps++;
                if (away.Length() > before && s.localScale.Y > last[i].Y) outwards++;
                last[i] = (s.localPosition, s.localScale.Y);
            }
        }
        // Apart from the frame a streak starts its next run, every step is outwards and longer.
        Assert.True(outwards > steps * 0.85, $"{outwards} of {steps} steps went outwards");
        // They come from all round the middle, not only the sides.
        var angles = lines.streaks.Select(s => MathF.Atan2(s.localPosition.Y - lines.centre.Y, s.localPosition.X - lines.centre.X)).ToArray();
        Assert.Contains(angles, a => a > 1.2f && a < 1.9f);   // up
        Assert.Contains(angles, a => a < -1.2f && a > -1.9f); // down
    }
}
