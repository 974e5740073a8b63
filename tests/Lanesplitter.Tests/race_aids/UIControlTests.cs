/*
 * Plays the race scene with scripted pointer and key input and checks what the head-up controls
 * do. Down and Up send one change each, at a point that At works out from a button's place in
 * front of the UI camera. Pressed then reads the look of the buttons from their textures, and
 * Clicks counts the sounds played. A press changes the look and starts nitro or the brake, while
 * the other 3-D buttons act when the pointer is let go over them. Pausing, reloading and the
 * game's end are followed through the time scale, the active groups and the active scene.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

/// <summary>The race's 3-D head-up buttons and keys, driven by scripted pointer and keys in the real scene.</summary>
public class UIControlTests : RaceSceneTest
{
    /// <summary>
    /// Read from the static on each use, so after a reload it gives the new scene's control. Tests
    /// that need the old one keep it in a local.
    /// </summary>
    static UIControl Ui => UIControl.Static!;

    /// <summary>The race with some nitrous charge, one frame in.</summary>
    void Load(float nitrous = 50f)
    {
        LoadRace();
        Host.Frames(1);
        NitrousIndicator.NitrousCount = nitrous;
    }

    // ------------------------------------------------------------ pointer and keys

    Vector2 At(string button) => At(Obj(button));

    /// <summary>
    /// Buttons are objects in front of their own camera, so their screen point is projected through
    /// that camera and not through the race view.
    /// </summary>
    Vector2 At(GameObject button) => Ui.UICamera!.ScreenPointOf(button.transform.position);

    /// <summary>Above the middle of the screen: no collider there, whichever panel is up.</summary>
    static readonly Vector2 Nowhere = new(640, 120);

    /// <summary>
    /// Host.Pointer has the change handled before it returns, so a test can check the result
    /// straight away without stepping a frame.
    /// </summary>
    void Down(Vector2 at) => Host.Pointer(at, true);
    void Up(Vector2 at) => Host.Pointer(at, false);

    /// <summary>
    /// Counts from the whole sound history, so a test with several presses has to compare running
    /// totals.
    /// </summary>
    int Clicks => Rt.Audio.History.Count(p => p.clip == SoundClips.Click.name);

    // ------------------------------------------------------------ surfaces

    /// <summary>Every button surface that shows its pressed texture, by a short name.</summary>
    string[] Pressed()
    {
        var list = new List<string>();
        // In each pair, index 0 is the normal look and index 1 the pressed one. Another texture
        // fails the test, so an empty result means that every surface shows its normal look.
        void Check(string name, Renderer? r, Texture2D[] pair)
        {
            Assert.NotNull(r);
            var tex = r!.material!.mainTexture;
            if (tex == pair[1]) list.Add(name);
            else Assert.Same(pair[0], tex);
        }
        Check("pause", Ui.pauseButtonRenderer, Ui.pauseButtonTex);
        Check("nitro", Ui.nitrousButtonRenderer, Ui.nitrousButton);
        Check("brake", Ui.brakeRenderer, Ui.brakeButtonTex);
        Check("angle", Ui.CameraChangeAngleRenderer, Ui.CameraChangeAngleText);
        // These surfaces share one pair of textures, so they are told apart by index: b0, b1 and
        // so on.
        for (int i = 0; i < Ui.buttonRenders.Length; i++) Check("b" + i, Ui.buttonRenders[i], Ui.buttonTex);
        return list.ToArray();
    }

    /// <summary>Shows the panel a button sits on ("pause", "end") and returns the object to press.</summary>
    GameObject Button(string name, string panel)
    {
        var k = Obj("HeadUpLayer");
        if (panel == "pause") Ui.pauseMenu!.SetActive(true);
        if (panel == "end") Ui.GameEndMenu!.SetActive(true);
        // The search starts at the panel because both menus have a button named mainmenu;
        // searching the whole scene could return the wrong one.
        var root = panel switch { "pause" => Ui.pauseMenu!, "end" => Ui.GameEndMenu!, _ => k };
        var found = Find(root.transform, name);
        Assert.NotNull(found);
        return found!.gameObject;
    }

    /// <summary>
    /// Searches depth first for an object that has both the name and a BoxCollider, since the press
    /// is found by a ray. An object with the right name but no collider is passed over, though its
    /// children are still searched. Null means there was no match.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.name == name && t.gameObject.GetComponent<BoxCollider>() != null) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = Find(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    // ------------------------------------------------------------ press

    [Theory]
    [InlineData("pauseIngame", "", new[] { "pause" }, 1)]
    [InlineData("NitrousButton", "", new[] { "nitro" }, 1)]
    [InlineData("BrakeButton", "", new[] { "brake" }, 1)]
    [InlineData("CameraChangeAngleBtn", "", new[] { "angle" }, 1)]
    [InlineData("resume", "pause", new[] { "b3" }, 1)]
    [InlineData("mainmenu", "pause", new[] { "b1", "b4" }, 1)]
    [InlineData("PlayAgain", "end", new[] { "b0" }, 2)]
    [InlineData("mainmenu", "end", new[] { "b1", "b4" }, 1)]
    [InlineData("fShare", "end", new[] { "b2" }, 1)]
    public void APressShowsThatButtonsPressedSurfaceAndClicks(string name, string panel, string[] pressed, int clicks)
    {
        Load();
        var button = Button(name, panel);
        Assert.Empty(Pressed());

        Down(At(button));

        // The order counts: Pressed lists surfaces in the order it checks them. The main menu
        // button marks b1 and b4 from either panel, so its rows name both.
        Assert.Equal(pressed, Pressed());
        Assert.Equal(clicks, Clicks);
        // These comparisons hold for every row, so they also check that no other button starts
        // nitro or the brake.
        Assert.Equal(name == "NitrousButton", NitrousIndicator.Static!.isNitrousOn);
        Assert.Equal(name == "BrakeButton", UIControl.isBrakesOn);
        Assert.Equal(name == "BrakeButton", GamePlayController.isBrakesOn);
        Assert.Equal(1f, Time.timeScale); // pressing alone never pauses
    }

    [Fact]
    public void ANitroPressWithoutChargeIsIgnored()
    {
        // A charge of exactly 1 is already too little; it has to be above 1. The click still
        // sounds because the ray did reach the button.
        Load(nitrous: 1f);
        Down(At("NitrousButton"));
        Assert.False(NitrousIndicator.Static!.isNitrousOn);
        Assert.Empty(Pressed());
        Assert.Equal(1, Clicks);
    }

    [Fact]
    public void AnyObjectTheRayReachesClicksButOnlyButtonsAct()
    {
        Load();
        GameObject sign = null!;
        Build(() =>
        {
            // The layer and the place near HudOrigin put the box within reach of the UI ray. Its
            // name belongs to no button, so only the sound is expected.
            sign = new GameObject("Sign") { layer = RaceHud.UiLayer };
            sign.transform.position = RaceHud.HudOrigin + new Vector3(0, 0, 1);
            sign.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.2f);
        });
        Down(At(sign));
        Up(At(sign));
        Assert.Equal(1, Clicks);
        Assert.Empty(Pressed());
        Assert.Equal(1f, Time.timeScale);

        // With no collider under the pointer even the sound is left out, so the count stays at 1.
        Down(Nowhere);
        Up(Nowhere);
        Assert.Equal(1, Clicks);
    }

    // ------------------------------------------------------------ release over the button

    [Fact]
    public void PauseAndResumeFreezeTimeAndSwapTheGroups()
    {
        Load();
        var groups = new[] { Ui.coinIngameCointainer!, Ui.distanceInGameContainer!, Ui.NitrousUiParent!, Ui.pauseButton! };
        Assert.All(groups, g => Assert.True(g.activeSelf));

        var pause = At("pauseIngame");
        Down(pause);
        Up(pause);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Ui.pauseMenu!.activeSelf);
        Assert.All(groups, g => Assert.False(g.activeSelf));
        Assert.Empty(Pressed());

        // Time stands still, but the pointer still works.
        double t = Rt.Time.timeAsDouble;
        // Frames go on while the scaled clock stands still, which is why input can still be
        // handled during a pause.
        Host.Frames(10);
        Assert.Equal(t, Rt.Time.timeAsDouble);
        var resume = At("resume");
        Down(resume);
        Assert.Equal(new[] { "b3" }, Pressed());
        Up(resume);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Ui.pauseMenu.activeSelf);
        Assert.All(groups, g => Assert.True(g.activeSelf));
        Assert.Empty(Pressed());
    }

    [Fact]
    public void ANitroReleaseOverTheButtonStopsTheBurn()
    {
        Load();
        var nitro = At("NitrousButton");
        Down(nitro);
        Host.Frames(5);
        // The multiplier is set by the indicator as it runs, not by the press, so a few frames
        // have to pass first.
        Assert.Equal(1.8f, playerBIKEControl.isDoubleSpeed); // the indicator burns while it is on
        Up(nitro);
        Assert.False(NitrousIndicator.Static!.isNitrousOn);
        Assert.Equal(1f, playerBIKEControl.isDoubleSpeed);
        Assert.Empty(Pressed());
    }

    [Fact]
    public void TheCameraAngleButtonTurnsTheChaseCameraOnItsRelease()
    {
        Load();
        Race.ChangeCamview(); // the chase view: its camera wakes up
        Host.Frames(1);
        var chase = BIKECamera.Static!;
        Assert.Equal(0, chase.camIndex);
        var angle = At("CameraChangeAngleBtn");
        Down(angle);
        Assert.Equal(0, chase.camIndex);
        Up(angle);
        Assert.Equal(1, chase.camIndex);
    }

    [Fact]
    public void PlayAgainReloadsTheRaceBehindTheCoverHalfASecondLater()
    {
        Load();
        var first = Ui;
        // Set by hand so that the check below shows the release clearing it.
        GamePlayController.isGameEnded = true;
        var again = At(Button("PlayAgain", "end"));
        Down(again);
        Up(again);
        Assert.False(GamePlayController.isGameEnded);
        Assert.False(first.GameEndMenu!.activeSelf);
        Assert.True(first.Loading!.activeSelf);
        Assert.Empty(Pressed());

        // 0.45 s and then 0.55 s after the release lie on either side of the half second.
        Host.Seconds(0.45f);
        Assert.Same(first, Ui);
        Host.Seconds(0.1f);
        Assert.NotSame(first, Ui);
        Assert.Equal(EndlessGameplayScene.Name, SceneManager.GetActiveScene().name);
        Assert.False(Ui.Loading!.activeSelf);
    }

    [Fact]
    public void ShareOpensTheSocialPageAndMainMenuLoadsTheMenu()
    {
        Load();
        var menu = At(Button("mainmenu", "end"));
        var share = At("fShare");
        Down(share);
        Up(share);
        Assert.True(Log.Contains("fb share post"));
        // The opener used in tests records the address instead of opening it, so the share can be
        // checked without a browser.
        Assert.Equal(new[] { Ui.socialPageUrl }, ((RecordingUrlOpener)Rt.Application.UrlOpener).Opened);
        Assert.Empty(Pressed());

        Down(menu);
        Up(menu);
        Host.Frames(1);
        Assert.Equal(Lanesplitter.Scenes.GameScenes.mainMenu, Rt.ActiveScene.name);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void AClickWhosePressAndReleaseFallBetweenTwoFramesStillPauses()
    {
        Load();
        var pause = At("pauseIngame");
        // Queued changes wait for the next frame, so press and release are both handled in the
        // single frame below. Comparing the pointer's state from frame to frame would miss this
        // click.
        Rt.Input.QueuePointer(pause, true);
        Rt.Input.QueuePointer(pause, false);
        Host.Frames(1);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Ui.pauseMenu!.activeSelf);
        Assert.Equal(1, Clicks);
        Assert.Empty(Pressed());
    }

    // ------------------------------------------------------------ release away from the button

    [Theory]
    [InlineData("pauseIngame", "")]
    [InlineData("CameraChangeAngleBtn", "")]
    [InlineData("resume", "pause")]
    [InlineData("PlayAgain", "end")]
    [InlineData("mainmenu", "end")]
    [InlineData("fShare", "end")]
    public void AReleaseAwayFromTheButtonOnlyLetsItsLookGo(string name, string panel)
    {
        Load();
        var first = Ui;
        var button = Button(name, panel);
        // Noted after Button has run, because Button itself may open one of these menus.
        bool pauseUp = Ui.pauseMenu!.activeSelf, endUp = Ui.GameEndMenu!.activeSelf;
        Down(At(button));
        Up(Nowhere);
        // One second is longer than the half-second wait of a reload, so a reload started by
        // mistake would show up below.
        Host.Seconds(1f);

        Assert.Empty(Pressed());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(pauseUp, Ui.pauseMenu.activeSelf);
        Assert.Equal(endUp, Ui.GameEndMenu.activeSelf);
        Assert.False(Ui.Loading!.activeSelf);
        Assert.False(Log.Contains("fb share post"));
        Assert.DoesNotContain(Log.Lines, l => l.type == LogType.Error);
        Assert.Same(first, Ui); // no reload
    }

    [Fact]
    public void NitroPressedThenReleasedAwayBurnsOnUntilAReleaseOverItOrAKeyRelease()
    {
        Load();
        Down(At("NitrousButton"));
        Up(Nowhere);
        Assert.True(NitrousIndicator.Static!.isNitrousOn);
        Assert.Empty(Pressed()); // the look goes on every release, the burn does not
        Host.Frames(5);
        Assert.Equal(1.8f, playerBIKEControl.isDoubleSpeed);

        // The burn began with the pointer, yet letting go of a nitro key ends it. The release acts
        // on the shared isNitrousOn flag, whichever control set it.
        Host.Key(KeyCode.UpArrow, true);
        Host.Key(KeyCode.UpArrow, false);
        Assert.False(NitrousIndicator.Static.isNitrousOn);
        Assert.Equal(1f, playerBIKEControl.isDoubleSpeed);
    }

    [Fact]
    public void NitroPressedThenReleasedAwayStopsWhenTheChargeRunsOut()
    {
        // Only 0.5 lies between this charge and the limit of 1, so the burn ends by itself well
        // before the 600 frames are up.
        Load(nitrous: 1.5f);
        Down(At("NitrousButton"));
        Up(Nowhere);
        Assert.True(Host.Until(() => !NitrousIndicator.Static!.isNitrousOn, 600));
        Assert.Equal(1f, playerBIKEControl.isDoubleSpeed);
    }

    [Fact]
    public void BrakePressedThenReleasedAnywhereLetsTheBrakeGo()
    {
        Load();
        Down(At("BrakeButton"));
        Assert.True(GamePlayController.isBrakesOn);
        // The pointer stays down without any new event, and the brake has to last through these
        // frames.
        Host.Frames(3);
        Assert.True(UIControl.isBrakesOn);
        Up(Nowhere);
        Assert.False(UIControl.isBrakesOn);
        Assert.False(GamePlayController.isBrakesOn);
        Assert.Empty(Pressed());
    }

    [Theory]
    [InlineData("button")]
    [InlineData("DownArrow")]
    [InlineData("Space")]
    public void TheBikeBrakesFromEveryBrakeControl(string control)
    {
        Load();
        // KeyCode.None stands for the on-screen button; other names are parsed as keys, so each
        // row's text must match a KeyCode member.
        var key = control == "button" ? KeyCode.None : Enum.Parse<KeyCode>(control);
        if (key == KeyCode.None) Down(At("BrakeButton")); else Host.Key(key, true);
        // The press only sets the flags. The bike's divisor of 2 and the needle's mark 1 follow
        // from them as frames run.
        Host.Frames(2);
        Assert.Equal(2f, Bike.brakeSpeed);
        Assert.Equal(1, Ui.neddleIndex);
        // The button's brake ends wherever the pointer is let go, so the release need not be over
        // it.
        if (key == KeyCode.None) Up(Nowhere); else Host.Key(key, false);
        Host.Frames(1);
        Assert.Equal(1f, Bike.brakeSpeed);
        Assert.Equal(0, Ui.neddleIndex);
    }

    [Fact]
    public void HoldingNitroBringsOnTheRushAndTheNeedlesNitroMark()
    {
        Load();
        Assert.False(Ui.NitrousParticle!.activeSelf);
        Down(At("NitrousButton"));
        Host.Frames(2);
        Assert.True(Ui.NitrousParticle.activeInHierarchy);
        Assert.Equal(2, Ui.neddleIndex);
        Up(At("NitrousButton"));
        Host.Frames(1);
        Assert.False(Ui.NitrousParticle.activeSelf);
        Assert.Equal(0, Ui.neddleIndex);
    }

    // ------------------------------------------------------------ keys

    [Fact]
    public void EscapePausesARunningRaceAndResumesAPausedOne()
    {
        Load();
        Host.Key(KeyCode.Escape, true);
        Assert.Equal(1f, Time.timeScale); // it acts on release, like the phone's back key
        Host.Key(KeyCode.Escape, false);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Ui.pauseMenu!.activeSelf);
        // The same key must now resume, so its effect depends on whether the race is paused.
        Host.Key(KeyCode.Escape, true);
        Host.Key(KeyCode.Escape, false);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Ui.pauseMenu.activeSelf);
    }

    [Theory]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.Space)]
    public void BrakeKeysHoldTheBrakeAndShowTheButtonPressed(KeyCode key)
    {
        Load();
        Host.Key(key, true);
        Assert.True(UIControl.isBrakesOn);
        Assert.True(GamePlayController.isBrakesOn);
        Assert.Equal(new[] { "brake" }, Pressed());
        // The key sends nothing new while it is held, so the brake must not depend on repeated
        // events.
        Host.Frames(3);
        Assert.True(GamePlayController.isBrakesOn);
        Host.Key(key, false);
        Assert.False(UIControl.isBrakesOn);
        Assert.False(GamePlayController.isBrakesOn);
        Assert.Empty(Pressed());
    }

    /// <summary>
    /// Steps, one frame each: "D+"/"D-" Down Arrow held / let go, "S+"/"S-" Space, "B+" the pointer down on the
    /// brake button, "U" the pointer let go away from it, "C" a click elsewhere. After each step: brake on (1) or off (0).
    /// </summary>
    [Theory]
    [InlineData("D+ C", "1 1")]                 // a click elsewhere leaves the brake key held
    [InlineData("D+ B+ U D-", "1 1 1 0")]       // letting go of the button leaves the key's brake
    [InlineData("B+ D+ D- U", "1 1 1 0")]       // letting go of the key leaves the button's brake
    [InlineData("D+ S+ D- S-", "1 1 1 0")]      // each brake key holds on its own
    [InlineData("B+ C", "1 0")]                 // the button's brake ends at the next release, wherever
    [InlineData("B+ U", "1 0")]
    public void TheBrakeKeysAndTheBrakeButtonHoldTheBrakeEachOnItsOwn(string steps, string brakes)
    {
        Load();
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            // In "D+ B+ U D-", the key takes the brake, the button joins it, U drops only the
            // button's hold and D- drops the last one: 1 1 1 0. A step without a case here would
            // do nothing and record the previous state again, so a new code needs its own case.
            switch (step)
            {
                case "D+" or "D-": Host.Key(KeyCode.DownArrow, step[1] == '+'); break;
                case "S+" or "S-": Host.Key(KeyCode.Space, step[1] == '+'); break;
                case "B+": Down(At("BrakeButton")); break;
                case "U": Up(Nowhere); break;
                case "C": Down(Nowhere); Up(Nowhere); break;
            }
            bool on = UIControl.isBrakesOn;
            // The two flags and the button's look must agree after every step, whichever control
            // holds the brake.
            Assert.Equal(on, GamePlayController.isBrakesOn);
            Assert.Equal(on, Pressed().Contains("brake"));
            seen.Add(on ? "1" : "0");
        }
        Assert.Equal(brakes, string.Join(" ", seen));
    }

    /// <summary>What the keys of the mouse-only controls change: view, chase camera angle, time scale, boost.</summary>
    string Controls() => $"view {Race.currentindexcamra} angle {BIKECamera.Static!.camIndex} time {Time.timeScale} boost {Bike.Vehicle_Speed_Status}";

    /// <summary>
    /// Each row gives the state after the press and then after the release. The view, angle and
    /// pause keys change nothing until they are let go. The boost keys act at once, with status 1
    /// while held and 2 afterwards.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.V, "view 0 angle 0 time 1 boost 0", "view 1 angle 0 time 1 boost 0")]   // a click acts on release
    [InlineData(KeyCode.C, "view 0 angle 0 time 1 boost 0", "view 0 angle 1 time 1 boost 0")]
    [InlineData(KeyCode.P, "view 0 angle 0 time 1 boost 0", "view 0 angle 0 time 0 boost 0")]
    [InlineData(KeyCode.B, "view 0 angle 0 time 1 boost 1", "view 0 angle 0 time 1 boost 2")]   // boost holds while the key does
    [InlineData(KeyCode.LeftShift, "view 0 angle 0 time 1 boost 1", "view 0 angle 0 time 1 boost 2")]
    public void KeysReachTheControlsThatOnlyTheMouseDid(KeyCode key, string held, string released)
    {
        Load();
        Race.ChangeCamview(); // the chase view, whose rig the angle turns
        // ChangeCamview wakes the chase camera but also moves the view index. Putting the index
        // back to 0 lets every row start from the same text, with that camera still awake.
        Race.currentindexcamra = 0;
        Host.Frames(1);
        Assert.Equal("view 0 angle 0 time 1 boost 0", Controls());
        Host.Key(key, true);
        Assert.Equal(held, Controls());
        Host.Key(key, false);
        Assert.Equal(released, Controls());
    }

    [Theory]
    [InlineData(KeyCode.V)]
    [InlineData(KeyCode.C)]
    [InlineData(KeyCode.B)]
    public void WhilePausedTheirKeysChangeNothing(KeyCode key)
    {
        Load();
        Race.ChangeCamview();
        Race.currentindexcamra = 0;
        Host.Key(KeyCode.P, true);
        Host.Key(KeyCode.P, false);
        // Taken after the pause, so the comparison below covers the view, angle, time scale and
        // boost together.
        var paused = Controls();
        Assert.Contains("time 0", paused);
        Host.Key(key, true);
        Host.Key(key, false);
        Assert.Equal(paused, Controls());
        // Pausing a second time resumes, which shows that the ignored key left the pause itself
        // working.
        Host.Key(KeyCode.P, true);
        Host.Key(KeyCode.P, false);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The rows sit close around the limit: 1.5 burns, while 1 and 0 do not. Where nothing burns,
    /// the button must not look pressed either.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.UpArrow, 50f, true)]
    [InlineData(KeyCode.RightControl, 50f, true)]
    [InlineData(KeyCode.UpArrow, 1.5f, true)]
    [InlineData(KeyCode.UpArrow, 1f, false)]
    [InlineData(KeyCode.RightControl, 0f, false)]
    public void NitroKeysBurnWhileHeldWhenTheChargeAllows(KeyCode key, float charge, bool burns)
    {
        Load(charge);
        Host.Key(key, true);
        Assert.Equal(burns, NitrousIndicator.Static!.isNitrousOn);
        Assert.Equal(burns ? new[] { "nitro" } : Array.Empty<string>(), Pressed());
        Host.Key(key, false);
        // The release is checked in every row, so it must also do no harm when the press started
        // nothing.
        Assert.False(NitrousIndicator.Static.isNitrousOn);
        Assert.Equal(1f, playerBIKEControl.isDoubleSpeed);
        Assert.Empty(Pressed());
    }

    // ------------------------------------------------------------ coin award, game end

    [Fact]
    public void TheCoinAwardPaysOnceWhileItShowsAndHidesItself()
    {
        Load();
        GamePlayController.collectedCoinsCounts = 7;
        Ui.showCoinAwardMessage();
        // The message is still up, so this second call must add nothing: 7 + 10 = 17, not 27.
        Ui.showCoinAwardMessage();
        Assert.Equal(17, GamePlayController.collectedCoinsCounts);
        Assert.True(Ui.messageParent!.activeInHierarchy);
        Assert.Equal(UIControl.CoinAwardText, Ui.coinMessageText!.text);
        Assert.Equal("+ 10", Ui.coinMessageText.text);

        // Once the message has hidden itself, the next call pays again: 17 + 10 = 27.
        Assert.True(Host.Until(() => !Ui.messageParent.activeSelf, 200));
        Ui.showCoinAwardMessage();
        Assert.Equal(27, GamePlayController.collectedCoinsCounts);
    }

    [Fact]
    public void TheGameEndHidesTheHeadUpGroupsAndTheirButtonsNoLongerAnswer()
    {
        Load();
        // The point is worked out before the crash and used again after it, when the button's
        // group is hidden.
        var nitro = At("NitrousButton");
        // Opened on purpose, so that the check after the crash shows the game's end closing it.
        Ui.pauseMenu!.SetActive(true);
        Crash();
        Assert.False(Ui.pauseMenu.activeSelf);
        Assert.False(Ui.coinIngameCointainer!.activeSelf);
        Assert.False(Ui.distanceInGameContainer!.activeSelf);
        Assert.False(Ui.NitrousUiParent!.activeSelf);
        Assert.False(Ui.pauseButton!.activeSelf);

        Down(nitro);
        Up(nitro);
        // Not even the click sounds, so the ray no longer finds a collider at the old place.
        Assert.Equal(0, Clicks);
        Assert.False(NitrousIndicator.Static!.isNitrousOn);
        // Leaves time for anything delayed by the crash to run; the nitrous group must still be
        // hidden after it.
        Host.Seconds(2f);
        Assert.False(Ui.NitrousUiParent.activeSelf);
    }

    // ------------------------------------------------------------ the boost button beside nitro

    [Fact]
    public void TheBoostButtonRaisesTheSpeedWhileHeldAndLetsGoAnywhere()
    {
        Load();
        var boost = Obj("BoostButton");
        // This button is a screen rectangle rather than an object in front of the UI camera, so
        // its middle comes from the RectTransform and not from At.
        var (pos, size) = boost.GetComponent<RectTransform>()!.ScreenRect();
        Down(pos + size / 2);
        Assert.Equal(1, Bike.Vehicle_Speed_Status);
        Assert.True(boost.GetComponent<Animation>()!.IsPlaying(RaceHud.ButtonPressClip));
        Assert.Empty(Pressed()); // the 3-D layer is not touched
        Up(Nowhere);
        // The pointer is let go far from the button, and the status still moves from held (1) to
        // let go (2).
        Assert.Equal(2, Bike.Vehicle_Speed_Status);
    }
}
