/*
 * Loads the whole race and checks the sound hub found in SoundController.Static: which clip each
 * operation plays, and that clips outlive a scene load. The audio history is cleared just before
 * an operation, so earlier sounds of the race cannot be mistaken for its own.
 */
using Lanesplitter.Engine;
using Lanesplitter.Ride;

namespace Lanesplitter.Tests.Ride;

public class SoundControllerTests : RaceSceneTest
{
    [Theory]
    [InlineData(nameof(SoundController.PlayBIKECrashSound), "crash")]
    [InlineData(nameof(SoundController.playBrakeSound), "brake")]
    [InlineData(nameof(SoundController.PlayClickSound), "click")]
    [InlineData(nameof(SoundController.playCoinHit), "coin")]
    [InlineData(nameof(SoundController.PlayPowerPickUp), "pickup")]
    [InlineData(nameof(SoundController.PlaySlider), null)]
    public void EachEffectPlaysOnceOnTheListenerAtFullVolume(string operation, string? clip)
    {
        LoadRace();
        Host.Frames(1);
        var hub = SoundController.Static!;
        Assert.Same(Component.FindObjectOfType<SoundController>(), hub);
        Rt.Audio.ClearHistory();

        // The method is found by name, so one test body serves each row; a name without a match
        // fails here.
        CallByName.Find(hub, operation)!();

        if (clip == null) { Assert.Empty(Rt.Audio.History); return; }
        var played = Assert.Single(Rt.Audio.History);
        Assert.Equal(clip, played.clip);
        Assert.Equal(hub.listner_!.gameObject.name, played.source);
        Assert.True(played.oneShot);
        Assert.Equal(1f, played.volume);
    }

    [Fact]
    public void AnUnsetClipPlaysNothing()
    {
        LoadRace();
        Host.Frames(1);
        var hub = SoundController.Static!;
        hub.coinHitSound = null;
        Rt.Audio.ClearHistory();
        hub.playCoinHit();
        Assert.Empty(Rt.Audio.History);
    }

    [Fact]
    public void ClipsAreMadeOnceAndSharedByEveryRace()
    {
        LoadRace();
        Host.Frames(1);
        var first = SoundController.Static!;
        Assert.True(Host.LoadScene("EndlessGameplay"));
        Host.Frames(1);
        var second = SoundController.Static!;
        // A new hub after the second load means the clip checks below compare two hubs, not one
        // with itself.
        Assert.NotSame(first, second);
        Assert.Same(first.BIKECrashSound, second.BIKECrashSound);
        Assert.Same(SoundClips.Crash, second.BIKECrashSound);
        // The engine hum loops without a click: it ends where it starts.
        var hum = SoundClips.EngineHum.samples;
        // One more step at the opening slope must lead from the last sample to the first: a start
        // at 0 with a step of 0.03 needs an end near -0.03.
        Assert.Equal(hum[0], hum[^1] + (hum[1] - hum[0]), 2);
        // A sample beyond 0.1 either way shows that a clip is not silent.
        Assert.All(new[] { SoundClips.Click, SoundClips.Crash, SoundClips.Brake, SoundClips.Coin, SoundClips.PickUp, SoundClips.Nitro },
            c => Assert.Contains(c.samples, s => MathF.Abs(s) > 0.1f));
    }
}
