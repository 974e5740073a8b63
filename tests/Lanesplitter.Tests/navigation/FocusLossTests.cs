using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Settings;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Menus;

namespace Lanesplitter.Tests.Navigation;

/// <summary>A race waits for the player: the window losing focus or the pad going away pauses it, by scripted input.</summary>
public class FocusLossTests : MenuTest
{
    GameObject PauseMenu => Obj("PauseMenu");

    void StartRace()
    {
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        Load(GameScenes.EndlessGameplay);
        Host.Frames(60);
        Assert.False(PauseMenu.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("focus-lost", true)]
    [InlineData("pad-disconnected", false)]
    public void TheRacePausesAndNothingResumesItButThePlayer(string loss, bool quiet)
    {
        StartRace();
        Play($"{Rt.Time.frameCount + 1} {loss}", 2);
        Assert.True(PauseMenu.activeInHierarchy, "the pause panel shows");
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(quiet, Rt.Audio.Silent);
        Assert.Contains(Log.Lines, l => l.text.StartsWith("Race paused:"));

        // Focus back (and a second loss while paused): still paused, and the sound is back.
        Play($"{Rt.Time.frameCount + 30} focus-gained\n{Rt.Time.frameCount + 40} {loss}\n{Rt.Time.frameCount + 50} focus-gained", 200);
        Assert.True(PauseMenu.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Rt.Audio.Silent);
        int distance = GamePlayController.distanceTravelled;

        // The player resumes.
        Play($"{Rt.Time.frameCount + 1} key Escape", 30);
        Assert.False(PauseMenu.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GamePlayController.distanceTravelled >= distance);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Pad buttons held when the pad goes are let go with it: after the player resumes, the lean, brake or
    /// nitro they held has stopped. A key held on the keyboard is the player's own and stays held.
    /// </summary>
    [Theory]
    [InlineData("PadLeftTrigger", GameAction.Brake)]
    [InlineData("PadRightTrigger", GameAction.Nitro)]
    [InlineData("PadLeft", GameAction.LeanLeft)]
    [InlineData("PadRight", GameAction.LeanRight)]
    public void PadButtonsHeldWhenThePadGoesAreLetGo(string button, GameAction action)
    {
        StartRace();
        Play($"{Rt.Time.frameCount + 1} pad-down {button[3..]}\n{Rt.Time.frameCount + 1} key-down K", 5);
        Assert.True(Controls.Held(action));
        Play($"{Rt.Time.frameCount + 1} pad-disconnected", 2);
        Assert.False(Controls.Held(action), $"{button} is still held");
        Play($"{Rt.Time.frameCount + 1} key Escape", 5);
        Assert.False(PauseMenu.activeInHierarchy);
        Assert.False(Controls.Held(action), $"{button} came back after the resume");
        Assert.True(Input.GetKey(KeyCode.K), "the keyboard's K was let go too");
        if (action == GameAction.Brake) Assert.False(GamePlayController.isBrakesOn);
        if (action == GameAction.Nitro) Assert.False(NitrousIndicator.Static?.isNitrousOn ?? false);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void FocusLostAfterTheCrashOrInAMenuPausesNothing()
    {
        Load(GameScenes.MainMenu);
        Play($"{Rt.Time.frameCount + 1} focus-lost\n{Rt.Time.frameCount + 2} pad-disconnected", 10);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Rt.Audio.Silent);
        Play($"{Rt.Time.frameCount + 1} focus-gained", 2);
        Assert.False(Rt.Audio.Silent);

        StartRace();
        GamePlayController.isGameEnded = true;
        playerBIKEControl.RaiseGameEnded();
        Play($"{Rt.Time.frameCount + 1} focus-lost", 2);
        Assert.False(PauseMenu.activeInHierarchy);
        Assert.Equal(0, Log.ErrorCount);
    }
}
