using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes;

namespace Lanesplitter.Hosting;

/// <summary>
/// The main menu comes alive when left alone: after <see cref="IdleSeconds"/> with no key, click, pointer
/// move, pad button or tilt while the menu rests on its first panel, the attract race loads and the
/// autopilot's rider rides it (no head-up display, nothing paid or saved). The first key, click or button
/// brings the same menu back at the end of that frame, and that input is hidden from the game until it is
/// let go, so it never also presses a menu button.
///
/// Nothing the demonstration does can reach the player's progress: while it runs the runtime's store is
/// a copy in memory, swapped in once the menu is gone and swapped out again before the next scene is
/// built (or the game quits), and analytics go nowhere.
///
/// It watches the input once it has been polled, and takes the controls after that (after a recorder
/// has seen what the player did): the rider's tilt and keys are told from the player's by what it set.
/// </summary>
public sealed class AttractMode
{
    /// <summary>Seconds of an untouched main menu before the demonstration starts.</summary>
    public const float IdleSeconds = 30f;
    /// <summary>Seconds before the start at which pending saves are written, so the race's load has none to do.</summary>
    public const float SaveAhead = 5f;

    readonly Runtime rt;
    Autopilot rider = new() { RunLimit = 0 };
    double idleSince;
    string? menu;
    bool leaving;
    PreferenceFile? saved;
    Lanesplitter.Services.IAnalytics? analytics;
    Vector2 lastPointer;
    Vector3 playerTilt, riderTilt;
    bool riderSteered, savedAhead;

    /// <summary>Demonstrations started (tests, reports).</summary>
    public int Runs { get; private set; }
    /// <summary>Whether the attract race is the scene now.</summary>
    public bool Running => rt.ActiveScene.name == GameScenes.Attract;
    /// <summary>Whether the player's progress is set aside for a copy in memory now.</summary>
    public bool Sandboxed => saved != null;

    AttractMode(Runtime rt)
    {
        this.rt = rt;
        idleSince = rt.Time.unscaledTimeAsDouble;
        rt.InputPolled += Watch;
        rt.SceneCleared += OnSceneCleared;
        rt.SceneLoaded += OnSceneLoaded;
        rt.Quitting += GiveBack;
    }

    /// <summary>Starts watching the menus of <paramref name="rt"/>; once per runtime.</summary>
    public static AttractMode Install(Runtime rt) => rt.Services.Attract ??= new AttractMode(rt);

    static bool IsMenu(string scene) => Array.IndexOf(GameScenes.MainMenuNames, scene) >= 0;

    void OnSceneLoaded(Scene scene)
    {
        leaving = false;
        idleSince = rt.Time.unscaledTimeAsDouble;
        lastPointer = rt.Input.mousePosition;
        playerTilt = rt.Input.acceleration;
        riderSteered = false;
        // The attract race is a race like any other: its pictures and code are best made before it is needed.
        if (IsMenu(scene.name) && rt.Services.WarmUpRace) RaceWarmUp.Start();
    }

    /// <summary>Between the old scene's teardown and the new one's build: the copy in for the attract race, the player's own for anything else.</summary>
    void OnSceneCleared(string scene)
    {
        if (scene == GameScenes.Attract)
        {
            if (saved != null) return;
            saved = rt.Prefs;
            var copy = saved.CopyInMemory();
            // The demonstration rides without the first races' tilt hint, and never on an empty road.
            copy.SetInt(Lanesplitter.Progress.ProgressKeys.tiltPlayTimes, Lanesplitter.RaceAids.TiltTuto.Showings);
            int pattern = copy.GetInt(Lanesplitter.Progress.ProgressKeys.counter_Traffic_pattern);
            if (pattern is < 1 or > 3) copy.SetInt(Lanesplitter.Progress.ProgressKeys.counter_Traffic_pattern, 1);
            // Each demonstration shows the next of the three sceneries.
            copy.SetString(Lanesplitter.Progress.ProgressKeys.Mode, Sceneries[Math.Max(0, Runs - 1) % Sceneries.Length]);
            rt.Prefs = copy;
            analytics = rt.Services.Ads.Analytics;
            rt.Services.Ads.Analytics = new Lanesplitter.Services.NoAnalytics();
        }
        else GiveBack();
    }

    static readonly string[] Sceneries =
    {
        Lanesplitter.Progress.ProgressValues.Summer_mode, Lanesplitter.Progress.ProgressValues.Snow_mode, Lanesplitter.Progress.ProgressValues.Desert_mode,
    };

    void GiveBack()
    {
        if (saved == null) return;
        rt.Prefs = saved;
        saved = null;
        if (analytics != null) rt.Services.Ads.Analytics = analytics;
        analytics = null;
    }

    void Watch(Runtime runtime)
    {
        var input = rt.Input;
        double now = rt.Time.unscaledTimeAsDouble;
        if (Running)
        {
            if (leaving) return;
            if (PlayerActed(input) || input.FocusLost || input.PadDisconnected)
            {
                Leave(input);
                return;
            }
            rider.RideOnly(rt, input);
            riderTilt = input.acceleration;
            riderSteered = true;
            return;
        }

        bool acted = PlayerActed(input) || input.FocusLost || input.FocusGained;
        if (!IsMenu(rt.ActiveScene.name) || rt.HasPendingScene || acted)
        {
            idleSince = now;
            savedAhead = false;
            return;
        }
        double idle = now - idleSince + TimeState.Epsilon;
        if (idle >= IdleSeconds - SaveAhead && !savedAhead)
        {
            // What the menu has changed is written now, on an idle frame, not in the frame the race loads.
            savedAhead = true;
            rt.Prefs.Save();
            rt.Settings.Save();
        }
        if (idle < IdleSeconds) return;
        // Looked at only now: what covers the menu came with a click (which started the wait again) or
        // by itself; either way a menu that is not at rest waits its thirty seconds once more.
        if (!AtRest())
        {
            idleSince = now;
            savedAhead = false;
            return;
        }
        menu = rt.ActiveScene.name;
        Runs++;
        // A fresh rider for each demonstration: it holds nothing yet.
        rider = new Autopilot { RunLimit = 0 };
        rt.Log.Info($"Attract mode: the menu was left alone for {IdleSeconds:0} s; a demonstration race rides until a key, click or button.");
        rt.RequestScene(GameScenes.Attract);
    }

    /// <summary>
    /// A key or pad button pressed (or held), the pointer pressed or moved, or the device tilted by the
    /// player. The keys the rider holds (lean, brake, nitro) count only when they change under it, and its
    /// tilt only when something else has set another.
    /// </summary>
    bool PlayerActed(InputState input)
    {
        bool acted = input.PointerTouched || input.mousePosition != lastPointer || input.KeyPressSeen;
        lastPointer = input.mousePosition;
        for (var k = KeyCode.None + 1; k < KeyCode.Count && !acted; k++)
        {
            bool riders = riderSteered && rider.Holds(k);
            acted = riders ? input.KeyChanged(k) : input.KeyHeld(k) || input.KeyChanged(k);
        }
        var tilt = input.acceleration;
        if (!riderSteered || tilt != riderTilt)
        {
            // Set by the device or a script this frame: the player's, whether it moved or not.
            if (tilt != playerTilt) acted = true;
            playerTilt = tilt;
        }
        return acted;
    }

    /// <summary>The menu on its first panel, nothing over it: a player reading a dialogue is not idle.</summary>
    bool AtRest()
    {
        if (rt.Ui.Modal) return false;
        var panel = rt.Find("MainMenuPanel");
        if (panel == null) return false;
        var all = rt.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyed || !o.activeInHierarchy) continue;
            if (Array.IndexOf(MenuPanels, o.name) >= 0) return false;
            // Dialogues and screens over the menu sit on higher layers than its own buttons and balance.
            var canvas = o.GetComponent<Canvas>();
            if (canvas != null && canvas.isActiveAndEnabled && canvas.sortingOrder > MenuLayers && ShowsSomething(o.transform)
                && !o.transform.root.gameObject.dontDestroyOnLoad) return false;
        }
        return true;
    }

    /// <summary>A layer kept ready with everything on it hidden (the loading cover) shows nothing.</summary>
    static bool ShowsSomething(Transform layer)
    {
        for (int i = 0; i < layer.childCount; i++)
            if (layer.GetChild(i).gameObject.activeSelf) return true;
        return false;
    }

    static readonly string[] MenuPanels = { "BIKESelection", "buyPopUP", "InAPPMenu", "EnvironmentPanel", "LadingSpin", "Storemenu" };
    /// <summary>The highest layer of the menu's own widgets (its buttons, its coin balance).</summary>
    const int MenuLayers = 12;

    /// <summary>Back to the menu the demonstration left, at the end of this frame; the input that asked is the player's no further.</summary>
    void Leave(InputState input)
    {
        leaving = true;
        rt.Log.Info($"Attract mode: input; back to \"{menu}\".");
        Hide(input);
        rt.RequestScene(menu ?? GameScenes.MainMenu);
    }

    /// <summary>Lets go of the rider's controls and hides whatever the player holds or pressed until it is let go.</summary>
    void Hide(InputState input)
    {
        if (riderSteered)
        {
            for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
                if (rider.Holds(k) && !input.KeyChanged(k)) input.SetKey(k, false);
            if (input.acceleration == riderTilt) input.acceleration = playerTilt;
            riderSteered = false;
        }
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            if (input.KeyHeld(k) || input.KeyChanged(k)) input.Mask(k);
        if (input.PointerTouched) input.MaskPointer();
    }
}
