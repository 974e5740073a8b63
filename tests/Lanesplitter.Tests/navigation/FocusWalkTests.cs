using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Menus;

namespace Lanesplitter.Tests.Navigation;

/// <summary>
/// The scene graph walked with a keyboard alone and with a gamepad alone, by scripted input: the focus is
/// moved with the arrows (the D-pad) towards each button and pressed with Enter (A), back is Escape (B).
/// </summary>
public class FocusWalkTests : FocusWalkTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryKindOfRaceIsReachedAndLeftWithoutTheMouse(bool pad)
    {
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        Load(GameScenes.Boot);
        Assert.True(Host.Until(() => Scene == GameScenes.MainMenu, 6 * 60));

        // Into the garage and back out with the back key.
        Choose("Garage", pad);
        Reach(GameScenes.Garage, "GARAGE");
        Host.Frames(10);
        Back(pad);
        Reach(GameScenes.MAinMenu, "back from the garage");

        // The endless race through the widget screens, then home from the 3-D pause panel.
        Choose("Garage", pad);
        Reach(GameScenes.Garage, "GARAGE");
        Choose("Play", pad);
        Reach(GameScenes.ModeSelection, "RIDE");
        Choose("Summer_mode", pad);
        Choose("Pattern1", pad);
        Reach(GameScenes.EndlessGameplay, "a traffic pattern");
        Host.Frames(30);
        // The race is live: the arrows and the pad steer, nothing takes the focus.
        Hit(pad, Move(pad, "Down"));
        Assert.Null(Focus.Current);
        Assert.False(Focus.TryGetHighlight(Rt, out _, out _));
        Hit(pad, pad ? "Start" : "Escape");
        Assert.True(Obj("PauseMenu").activeInHierarchy, "the pause key pauses the race");
        Choose("mainmenu", pad);
        Reach(GameScenes.mainMenu, "MAIN MENU on the pause panel");

        // The environment race through the 3-D menu's panels.
        Host.Frames(10);
        Choose("Play", pad);
        Choose("play", pad);
        Choose("city", pad);
        Reach(GameScenes.cityGameplay, "the city street");
        Host.Frames(30);
        Hit(pad, pad ? "Start" : "Escape");
        Choose("mainmenu", pad);
        Reach(GameScenes.mainMenu, "MAIN MENU on the pause panel");

        // A mission, through its opening panels, and back from the pause panel with the back key.
        Host.Frames(10);
        Choose("Garage", pad);
        Reach(GameScenes.Garage, "GARAGE");
        Choose("Missions", pad);
        Reach(GameScenes.Levels, "MISSIONS");
        Choose("Level1", pad);
        Reach(GameScenes.GamePlay, "level 1");
        Choose("GotIt", pad);
        Choose("OK", pad);
        Host.Frames(30);
        Hit(pad, pad ? "Start" : "Escape");
        Assert.True(Obj("PauseMenu").activeInHierarchy);
        Back(pad);
        Assert.False(Obj("PauseMenu").activeInHierarchy, "back resumes the paused race");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void TheMouseTakesTheMenusBackAndAFocusedButtonIsPressedAsAClickWould()
    {
        Load(GameScenes.MainMenu);
        Host.Frames(5);
        Hit(false, "DownArrow");
        Assert.True(Focus.Active);
        Assert.NotNull(Focus.CurrentName);
        // A real click hides the focus.
        Play($"{Rt.Time.frameCount + 1} tap 5 5", 3);
        Assert.False(Focus.Active);
        Assert.False(Focus.TryGetHighlight(Rt, out _, out _));

        // Enter held on a 3-D button shows it pressed, as a held click does, and letting go acts.
        Hit(false, "DownArrow");
        for (int i = 0; i < 8 && Focus.CurrentName != "Store"; i++) Hit(false, Focus.CurrentName == "Play" ? "DownArrow" : "UpArrow");
        Assert.Equal("Store", Focus.CurrentName);
        var menu = Component.FindObjectOfType<Lanesplitter.Menus.MainMenu>()!;
        Play($"{Rt.Time.frameCount + 1} key-down Return", 4);
        Assert.Same(Lanesplitter.Menus.Menu3D.ButtonFaces[1], menu.menuButtonRenders[1]!.material!.mainTexture);
        Assert.False(Obj("Storemenu").activeInHierarchy);
        Play($"{Rt.Time.frameCount + 1} key-up Return", 3);
        Assert.True(Obj("Storemenu").activeInHierarchy);
        Assert.False(Obj("MainMenuPanel").activeInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackOnADialogueClosesItAndLeavesTheScreenUnderIt(bool pad)
    {
        SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 500);
        Load(GameScenes.Garage);
        Choose("Next", pad);
        Choose("Play", pad);
        var wallet = Component.FindObjectOfType<CurrentCash>()!;
        Assert.Equal(WalletDialogue.CoinOffer, wallet.State);
        // The focus stays on the dialogue: never the dim that covers the garage, never the garage's buttons.
        for (int i = 0; i < 4; i++)
        {
            Hit(pad, Move(pad, i % 2 == 0 ? "Left" : "Down"));
            Assert.Contains(Focus.CurrentName, new[] { "Cancel", "Unlock" });
        }
        Back(pad);
        Host.Frames(2);
        Assert.Equal(WalletDialogue.Closed, wallet.State);
        Assert.Equal(GameScenes.Garage, Scene);
        // With the dialogue gone the same key leaves the garage.
        Back(pad);
        Assert.True(Host.Until(() => Scene == GameScenes.MAinMenu, 30));
    }
}
