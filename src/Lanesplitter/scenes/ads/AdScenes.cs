/*
 * Builds ad-related scene objects in code and hands them their settings. The manager and analytics
 * builders each create a new object on every call and return its component, so a scene should call
 * them once. Registration only stores callbacks; a test scene's objects come into being when the
 * registry invokes its callback, which passes the scene's name to one shared builder. That builder
 * makes a camera, checks the developer setting, then lays out a common button grid and one row
 * that depends on the name. Buttons reach their targets through method names given as strings.
 */
namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes.UI;
using Lanesplitter.Services;

/// <summary>
/// The ad layer's scene data: the per-scene "AllAdsManager" with its flags, and the developers' three ad
/// test scenes ("AdViewScene", "RewardedVideoAdScene", "InterstitialAdScene"), each with the test panel,
/// leading one to the next. The test scenes open only with the developer setting (--dev-keys).
/// </summary>
public static class AdScenes
{
    public const string ManagerName = "AllAdsManager";

    /// <summary>Places the scene's ad set-up.</summary>
    public static All_Ads_Manager Manager(bool showBanner = false, bool hideBanner = false, bool rewarded = false,
        bool preloadAdmobInterstitial = false, bool preloadIronInterstitial = false, bool pauseAdvert = false,
        CurrentCash? wallet = null, GameObject? removeAdsButton = null)
    {
        // The component is added first and configured afterwards, so code that runs inside
        // AddComponent can't see these flags yet. With the default arguments every flag is false
        // and both references are null.
        var m = new GameObject(ManagerName).AddComponent<All_Ads_Manager>();
        m.show_Banner = showBanner;
        m.hide_Banner = hideBanner;
        m.is_Rewarded_Add = rewarded;
        m.preload_Admob_Interstitial = preloadAdmobInterstitial;
        m.preload_Iron_Interstitial = preloadIronInterstitial;
        m.show_Pause_Gameover_Add = pauseAdvert;
        m.rewarding_Object = wallet;
        m.Remove_Ads_Button = removeAdsButton;
        return m;
    }

    /// <summary>
    /// The results screen's analytics: the six custom events from the saved values that fit them (no
    /// float key holds the coins of a run, and the game has no weapons: those two go empty).
    /// </summary>
    public static Game_Custome_Events ResultsAnalytics()
    {
        // These fields receive the names of saved keys, not their values, so nothing is read from
        // the saved progress here.
        var e = new GameObject("GameCustomEvents").AddComponent<Game_Custome_Events>();
        e.Pref_Name_Level_Number_ = ProgressKeys.Level;
        e.Pref_Name_Total_Currency_ = ProgressKeys.TotalCoins;
        e.Pref_Name_Score_Point_ = ProgressKeys.distancetravelled;
        e.Pref_Character_Name_ = ProgressKeys.SelectedCArs;
        return e;
    }

    /// <summary>
    /// The order matters: the NEXT TEST button walks this array and wraps at its end.
    /// </summary>
    public static readonly string[] TestScenes = { GameScenes.AdViewScene, GameScenes.RewardedVideoAdScene, GameScenes.InterstitialAdScene };

    public static void Register(SceneRegistry registry)
    {
        registry.Register(GameScenes.AdViewScene, _ => BuildTest(GameScenes.AdViewScene));
        registry.Register(GameScenes.RewardedVideoAdScene, _ => BuildTest(GameScenes.RewardedVideoAdScene));
        registry.Register(GameScenes.InterstitialAdScene, _ => BuildTest(GameScenes.InterstitialAdScene));
    }

    public const string NeedsDevKeys = "The ad test scenes open only with the developer setting (--dev-keys).";

    /// <summary>
    /// Shared by the three test scenes; the name selects the title, the ad unit and the scene that
    /// follows.
    /// </summary>
    static void BuildTest(string name)
    {
        // Made before the developer check, so the scene has a camera even when it only redirects
        // to the menu.
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;
        if (!GameServices.DevKeysOn)
        {
            Debug.LogWarning(NeedsDevKeys);
            SceneManager.LoadScene(GameScenes.MainMenu);
            // Without this return the test panel would still be built after the menu had been
            // requested.
            return;
        }
        var screen = Kit.Screen("AdTestCanvas", 10);
        Kit.Dim(screen, 0.9f);
        Kit.Label(Layout.At(screen, "Title", Anchor.Top, new Vector2(0, 70), new Vector2(1000, 70)), "AD TEST: " + name, Theme.HeadingSize, color: Theme.Gold);
        Kit.Label(Layout.At(screen, "Platform", Anchor.Top, new Vector2(0, 120), new Vector2(1000, 36)),
            "platform " + Application.platform + (Application.isMobilePlatform ? "" : "  (run with --platform android to see adverts)"),
            Theme.SmallSize + 2, color: Theme.Caption, outline: false);

        // Each op serves twice: as the method the button calls on the panel and as part of the
        // button's object name, so ops must differ to keep those names distinct.
        var panel = new GameObject("Test1Panel").AddComponent<Test1>();
        (string caption, string op)[] tests =
        {
            ("REWARDED (ALL)", nameof(Test1.admbr)), ("PRELOAD INTERSTITIAL", nameof(Test1.Request_Interstitial)), ("PAUSE ADVERT", nameof(Test1.pause_over)),
            ("SHOW BANNER", nameof(Test1.Show_Banner)), ("HIDE BANNER", nameof(Test1.Hide_Banner)), ("MOBILE REWARDED", nameof(Test1.admob_rewa)),
            ("MEDIATION BANNER", nameof(Test1.iron_banner)), ("LOAD MEDIATION INT.", nameof(Test1.iron_inter_load)), ("SHOW MEDIATION INT.", nameof(Test1.iron_inter)),
            ("OFFER WALL", nameof(Test1.firewalll)), ("ENGINE VIDEO", nameof(Test1.show_corvel_vid)),
        };
        var size = new Vector2(300, 58);
        for (int i = 0; i < tests.Length; i++)
        {
            // Fills three columns row by row, with the middle column at x = 0. The eleventh entry,
            // i = 10, gets column 1 and row 3, so it sits centred at y = -110 + 3 * (58 +
            // Theme.Gap).
            int col = i % 3, row = i / 3;
            var at = new Vector2((col - 1) * (size.X + Theme.Gap), -110 + row * (size.Y + Theme.Gap));
            Kit.Button(screen, "Test_" + tests[i].op, tests[i].caption, Theme.Calm, Anchor.Centre, at, size, textSize: Theme.SmallSize + 4)
                .Bind(panel, tests[i].op);
        }

        // This scene's own unit, placed here so its instance is the scene's (and goes with it).
        var unitY = -110 + 4 * (size.Y + Theme.Gap) + Theme.Gap;
        // The unit row lies one extra gap below where grid row 4 would start. The grid has room
        // for twelve tests; a thirteenth would open row 4 and crowd these buttons.
        Button UnitButton(int col, string caption, Component target, string op, object? arg = null) =>
            Kit.Button(screen, "Unit_" + op, caption, Theme.Go, Anchor.Centre, new Vector2((col - 1) * (size.X + Theme.Gap), unitY), size, textSize: Theme.SmallSize + 4)
                .Bind(target, op, arg);
        var unit = new GameObject("AdUnit");
        switch (name)
        {
            case GameScenes.AdViewScene:
                var banner = unit.AddComponent<AdViewScene>();
                UnitButton(0, "LOAD FB BANNER", banner, nameof(AdViewScene.LoadBanner));
                UnitButton(1, "MOVE FB BANNER", banner, nameof(AdViewScene.ChangePosition));
                break;
            case GameScenes.RewardedVideoAdScene:
                var video = unit.AddComponent<RewardedVideoAdScene>();
                UnitButton(0, "LOAD FB VIDEO", video, nameof(RewardedVideoAdScene.LoadRewardedVideo));
                UnitButton(1, "SHOW FB VIDEO", video, nameof(RewardedVideoAdScene.ShowRewardedVideo));
                break;
            // Takes InterstitialAdScene, and would take any name the cases above don't list.
            default:
                var inter = unit.AddComponent<InterstitialAdScene>();
                UnitButton(0, "LOAD FB INT.", inter, nameof(InterstitialAdScene.LoadInterstitial));
                // The trailing 0 is the argument bound for ShowInterstitial; the other unit calls
                // leave it null.
                UnitButton(1, "SHOW FB INT.", inter, nameof(InterstitialAdScene.ShowInterstitial), 0);
                break;
        }
        // The remainder closes the ring: the last scene has index 2, and (2 + 1) % 3 gives 0, the
        // first. A name missing from the array yields -1 and so also leads to the first.
        string next = TestScenes[(Array.IndexOf(TestScenes, name) + 1) % TestScenes.Length];
        // Bound to the panel rather than the ad unit, because Test1 has the scene-loading method;
        // the menu button below uses the same one.
        UnitButton(2, "NEXT TEST >", panel, nameof(Test1.Load_), next);
        Kit.Button(screen, "BackToMenu", "MAIN MENU", Theme.Alarm, Anchor.BottomLeft, new Vector2(Theme.ScreenMargin, -Theme.ScreenMargin), new Vector2(240, 64))
            .Bind(panel, nameof(Test1.Load_), GameScenes.MainMenu);
    }
}
