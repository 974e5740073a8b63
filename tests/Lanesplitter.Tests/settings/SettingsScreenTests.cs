using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Settings;
using Lanesplitter.Tests.Ride;
using Lanesplitter.Tests.Support;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;

namespace Lanesplitter.Tests.Settings;

/// <summary>The settings screen over the race's pause panel, driven by its named buttons and the keyboard.</summary>
public class SettingsScreenTests : RaceSceneTest
{
    void Click(string name)
    {
        HostInput.ClickButton(name);
        Host.Frames(1);
    }

    [Fact]
    public void RebindingFromThePausePanelWorksOnResumeAndEscapeClosesOnlyTheScreen()
    {
        LoadRace();
        Host.Frames(1);
        Host.Tap(KeyCode.Escape);
        var ui = UIControl.Static!;
        Assert.True(ui.pauseMenu!.activeSelf);

        Click(SettingsScreen.OpenerName);
        Assert.True(Rt.Settings.ScreenOpen);
        Click("Tab_controls");
        Click("Bind_brake_1");
        Host.Tap(KeyCode.J);
        Assert.Equal(KeyCode.J, Rt.Settings.Bindings(GameAction.Brake)[0]);

        // P (pause) pressed while the screen is up does not resume the race.
        Host.Tap(KeyCode.P);
        Assert.True(ui.pauseMenu.activeSelf);
        Host.Tap(KeyCode.Escape);
        Assert.False(GameObject.Find("SettingsCard")?.activeInHierarchy ?? false);
        Assert.True(ui.pauseMenu.activeSelf);
        Host.Frames(2);
        Assert.False(Rt.Settings.ScreenOpen);

        Host.Tap(KeyCode.Escape);
        Assert.False(ui.pauseMenu.activeSelf);
        Host.Key(KeyCode.J, true);
        Assert.True(GamePlayController.isBrakesOn);
        Host.Key(KeyCode.J, false);
        Host.Key(KeyCode.DownArrow, true);
        Assert.False(GamePlayController.isBrakesOn);
    }

    [Fact]
    public void SteppersAndTogglesChangeTheLiveSettingsWithinTheirRange()
    {
        LoadRace();
        Host.Frames(1);
        Host.Tap(KeyCode.Escape);
        Click(SettingsScreen.OpenerName);
        for (int i = 0; i < 4; i++) Click("More_sound.master");
        Assert.Equal(1f, Rt.Settings.MasterVolume);
        Click("Toggle_sound.mute");
        Assert.True(Rt.Settings.Muted);
        Click("Tab_display");
        Click("Cycle_display.framecap");
        Assert.Equal(120, Rt.Settings.FrameCapFps);
        Click("Tab_comfort");
        Click("Toggle_comfort.shake");
        Assert.False(Rt.Settings.On(Setting.CameraShake));
        Click("SettingsBack");
        Assert.True(UIControl.Static!.pauseMenu!.activeSelf);
    }
    /// <summary>
    /// While the screen is up the window keeps the paused race under it as a still picture; every way the screen
    /// goes hands the live picture back, or the race would stay frozen on screen behind the next panel.
    /// </summary>
    [Theory]
    [InlineData("back button")]
    [InlineData("escape")]
    [InlineData("pause panel goes")]
    [InlineData("scene changes")]
    public void TheSceneUnderTheScreenStandsStillOnlyWhileItIsUp(string how)
    {
        LoadRace();
        Host.Frames(1);
        Host.Tap(KeyCode.Escape);
        Assert.False(Rt.Ui.Still);
        Click(SettingsScreen.OpenerName);
        Assert.Equal(SettingsScreen.SortingOrder, Rt.Ui.StillBelow);
        // The pause panel stands still with the race; the loading cover above the screen does not.
        Assert.True(GameObject.Find("PauseSettingsCanvas")!.GetComponent<Canvas>()!.sortingOrder < Rt.Ui.StillBelow);
        Assert.True(Kit.LoadingScreen().transform.parent!.GetComponent<Canvas>()!.sortingOrder >= Rt.Ui.StillBelow);
        switch (how)
        {
            case "back button": Click("SettingsBack"); break;
            case "escape": Host.Tap(KeyCode.Escape); break;
            case "pause panel goes": UIControl.Static!.pauseMenu!.SetActive(false); Host.Frames(1); break;
            default: Assert.True(Host.LoadScene(GameScenes.MainMenu)); Host.Frames(1); break;
        }
        Assert.False(Rt.Ui.Still);
    }

    [Fact]
    public void AStillPictureSomeoneElseHoldsIsLeftToThem()
    {
        LoadRace();
        Host.Frames(1);
        Host.Tap(KeyCode.Escape);
        Rt.Ui.StillBelow = 12;
        Click(SettingsScreen.OpenerName);
        Assert.Equal(12, Rt.Ui.StillBelow);
        Click("SettingsBack");
        Assert.Equal(12, Rt.Ui.StillBelow);
    }
}
