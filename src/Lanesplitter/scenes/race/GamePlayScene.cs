namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes.UI;
using Lanesplitter.Settings;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The mission race: the endless race's road, bike, traffic and head-up display, plus the mission's own
/// pieces. The opening panels come first (how to ride, then the level's objective); the ride itself is
/// held until the objective is accepted. The mission set-up shows the level's environment (spread over
/// both road blocks), sky and objective; a map button shows the level's map camera in a corner.
/// Objects the tests and components find: everything of the endless race, plus "LevelObjectivesManager",
/// "Objective_1" .. "Objective_10", "Toturial", "ObjectiveDialouge", "Timeee", "Timebar", "GoalText",
/// "mapCam1", "mapCam2", "MapButton", "MapClose", "Fade", "MissionFlow" and the environment switches
/// "Env_Summer", "Env_Winter", "Env_Autumn".
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>One level's goal: metres, coins and the time limit in seconds (0 for none of each).</summary>
    public readonly record struct Goal(int distance, int coins, float seconds);

    /// <summary>
    /// The ten goals, growing harder in order. None needs traffic (a race may have none); every time limit
    /// leaves room to spare for the slowest bike at its plain cruising speed, with no boost or nitro.
    /// </summary>
    public static readonly Goal[] Goals =
    {
        new(200, 0, 0),      // 1: a first ride
        new(0, 30, 0),       // 2: pick up coins
        new(400, 0, 0),      // 3: a longer ride
        new(300, 0, 60),     // 4: against the clock
        new(0, 60, 0),       // 5: more coins
        new(600, 0, 0),      // 6: a long ride
        new(500, 40, 0),     // 7: distance and coins together
        new(600, 0, 110),    // 8: a long ride against the clock
        new(800, 80, 0),     // 9: far, and collecting on the way
        new(1000, 0, 180),   // 10: the final run against the clock
    };


    /// <summary>The mission race as the race builder makes it: scenery by level, a held start and a map.</summary>
    public static readonly EndlessGameplayScene.Options Options = new() { sceneryByLevel = true, heldStart = true, map = true };

    public static void Build(Runtime rt) => BuildParts();

    public static EndlessGameplayScene.Parts BuildParts()
    {
        var p = EndlessGameplayScene.BuildParts<GamePlayController>(Options);
        var race = p.race;
        var rules = p.rules;
        var skies = Skies(p.pal);

        // The opening panels and the mission's head-up pieces.
        var mission = Kit.Screen("MissionCanvas", 20);
        var tutorial = BuildTutorial(mission);
        var (dialogue, ok) = BuildObjectiveDialogue(mission);
        var panel = p.hud.canvas.transform;
        var goalText = BuildGoalLine(panel);
        var (timeee, timebar) = BuildTimer(panel);
        var fade = BuildFade();

        rules.Toturial = tutorial;
        rules.ObjectiveDialouge = dialogue;
        rules.Timeee = timeee;
        rules.Timebar = timebar;
        rules.Fade_Obj = fade;

        // The ride waits for the objective.
        tutorial.transform.Find("Card/GotIt")!.GetComponent<Button>()!.Bind(rules, nameof(GameController.TutorialCancel_Button_Click));
        ok.Bind(rules, nameof(GameController.ObjectiveDialogueOk_Button_Click)).Bind(p.hold!, nameof(RaceStartHold.Release));

        // One objective object per level, built hidden; the set-up shows the level's own.
        var objectives = new List<GameObject>();
        var holder = Group("LevelObjectives");
        for (int i = 0; i < Goals.Length; i++)
        {
            var go = new GameObject("Objective_" + (i + 1), holder.transform);
            go.SetActive(false);
            var o = go.AddComponent<LevelObjective>();
            o.rules = rules;
            o.race = race;
            o.title = "LEVEL " + (i + 1);
            (o.targetDistance, o.targetCoins, o.timeLimit) = (Goals[i].distance, Goals[i].coins, Goals[i].seconds);
            o.progressText = goalText;
            o.progressPanel = goalText.transform.parent!.gameObject;
            objectives.Add(go);
        }

        var (map, sceneries) = (p.map!, p.sceneries!);
        var manager = new GameObject("LevelObjectivesManager").AddComponent<LevelObjectivesManager>();
        manager.Level_Objectives = objectives;
        manager.Summer_Env = sceneries.summer;
        manager.Winter_Env = sceneries.winter;
        manager.Autm_Env = sceneries.autumn;
        manager.skyboxes = skies;
        manager.mapCam1 = map.cam1;
        manager.mapCam2 = map.cam2;
        map.open.Bind(manager, nameof(LevelObjectivesManager.mapEnable));
        map.close.Bind(manager, nameof(LevelObjectivesManager.mapDisEnable));
        return p;
    }

    // ------------------------------------------------------------ skies

    /// <summary>Summer, winter, autumn, and level 6's summer evening.</summary>
    static List<Material> Skies(Palette pal) => new()
    {
        pal.Named("sky_summer", () => new SkyMaterial
        {
            top = Color.Rgb(58, 122, 218), horizon = Color.Rgb(196, 222, 246), ground = Color.Rgb(150, 170, 150),
            sunDirection = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.6f)),
        }),
        pal.Named("sky_winter", () => new SkyMaterial
        {
            top = Color.Rgb(132, 160, 196), horizon = Color.Rgb(226, 232, 240), ground = Color.Rgb(220, 226, 234),
        }),
        pal.Named("sky_autumn", () => new SkyMaterial
        {
            top = Color.Rgb(92, 122, 170), horizon = Color.Rgb(236, 178, 118), ground = Color.Rgb(176, 132, 92),
            sunDirection = Vector3.Normalize(new Vector3(0.5f, 0.35f, 0.8f)), sunColor = Color.Rgb(255, 214, 160),
        }),
        pal.Named("sky_evening", () => new SkyMaterial
        {
            top = Color.Rgb(52, 60, 128), horizon = Color.Rgb(246, 146, 110), ground = Color.Rgb(120, 110, 96),
            sunDirection = Vector3.Normalize(new Vector3(0.2f, 0.14f, 1f)), sunColor = Color.Rgb(255, 186, 120),
        }),
    };

    // ------------------------------------------------------------ opening panels

    static GameObject BuildTutorial(Transform canvas)
    {
        var root = Layout.Fill(canvas, "Toturial");
        Kit.Surface(root, Theme.Shade(0.35f));
        var card = Kit.Card(root.transform, "Card", Anchor.Centre, Vector2.Zero, new Vector2(760, 470), 0.9f);
        card.AddComponent<ScreenFit>();
        var c = card.transform;
        Kit.Label(Layout.At(c, "Title", Anchor.Top, new Vector2(0, 22), new Vector2(700, 66)), "HOW TO RIDE", 54, TextAnchor.MiddleCenter, Theme.Gold);
        // The keys as the player has bound them.
        var keys = canvas.gameObject.runtime.Settings;
        string[] lines =
        {
            HowTo("Steer: tilt", ", ", KeyPairs(keys, GameAction.LeanLeft, GameAction.LeanRight), ""),
            HowTo("Brake: hold ", "", KeyList(keys, GameAction.Brake), "the BRAKE button"),
            HowTo("Nitro: ", "", KeyList(keys, GameAction.Nitro), "the blue button", " or the blue button"),
            "Boost: hold the green BOOST button",
            $"Touch no traffic. A close pass pays {Lanesplitter.Progress.Economy.CloseCallCoins} coins.",
        };
        for (int i = 0; i < lines.Length; i++)
            Kit.Label(Layout.At(c, "Line" + (i + 1), Anchor.Top, new Vector2(0, 104 + i * 50), new Vector2(700, 46)), lines[i], 30, TextAnchor.MiddleCenter, Theme.Text, outline: false);
        Kit.Button(c, "GotIt", "GOT IT", Theme.Go, Anchor.Bottom, new Vector2(0, -24), new Vector2(300, Theme.ButtonHeight));
        return root;
    }

    /// <summary>A line of the how-to: its start, then the keys (after a joint) and an ending, or the fallback without keys.</summary>
    internal static string HowTo(string start, string joint, string keys, string fallback, string end = "") =>
        keys.Length > 0 ? start + joint + keys + end : start + fallback;

    /// <summary>The keyboard keys bound to an action, "DOWN or SPACE" (the card speaks of keys: the gamepad's slot is left out).</summary>
    internal static string KeyList(GameSettings s, GameAction a)
    {
        var slots = s.Bindings(a);
        var named = new List<string>();
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != KeyCode.None && !GameSettings.IsPad(slots[i])) named.Add(GameSettings.KeyName(slots[i]));
        return string.Join(" or ", named);
    }

    /// <summary>Two actions' keyboard keys side by side, slot by slot: "LEFT / RIGHT or A / D".</summary>
    internal static string KeyPairs(GameSettings s, GameAction a, GameAction b)
    {
        var x = s.Bindings(a);
        var y = s.Bindings(b);
        var named = new List<string>();
        for (int i = 0; i < x.Length; i++)
            if (x[i] != KeyCode.None && y[i] != KeyCode.None && !GameSettings.IsPad(x[i]) && !GameSettings.IsPad(y[i]))
                named.Add(GameSettings.KeyName(x[i]) + " / " + GameSettings.KeyName(y[i]));
        return string.Join(" or ", named);
    }

    /// <summary>
    /// The objective dialogue: child 0 is the card with the heading (its child 0) and the objective line
    /// (its child 1); child 1 holds the button, hidden while a next-objective message shows.
    /// </summary>
    static (GameObject dialogue, Button ok) BuildObjectiveDialogue(Transform canvas)
    {
        var root = Layout.Fill(canvas, "ObjectiveDialouge");
        Kit.Surface(root, Theme.Shade(0.25f));
        var card = Kit.Card(root.transform, "Card", Anchor.Centre, new Vector2(0, -10), new Vector2(760, 410), 0.9f);
        var c = card.transform;
        Kit.Label(Layout.At(c, "Title", Anchor.Top, new Vector2(0, 22), new Vector2(700, 70)), "LEVEL", 58, TextAnchor.MiddleCenter, Theme.Gold);
        Kit.Label(Layout.At(c, "ObjectiveLine", Anchor.Top, new Vector2(0, 102), new Vector2(720, 124)), "", 46);
        Kit.Label(Layout.At(c, "Hint", Anchor.Top, new Vector2(0, 232), new Vector2(720, 44)),
            "Touch no traffic on the way. Close-call coins count too.", 26, TextAnchor.MiddleCenter, Theme.Caption, outline: false);
        // Over the card's foot, but its own group: a next-objective message hides it and leaves the card.
        var buttons = Layout.Fill(root.transform, "Buttons");
        var ok = Kit.Button(buttons.transform, "OK", "RIDE!", Theme.Go, Anchor.Centre, new Vector2(0, 104), new Vector2(300, 80));
        ok.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0);
        root.SetActive(false);
        return (root, ok);
    }

    // ------------------------------------------------------------ head-up pieces

    /// <summary>The goal's progress under the coin count.</summary>
    static Text BuildGoalLine(Transform panel)
    {
        // Sized for the longest line ("800 / 800 m   80 / 80 coins") and clear of the tilt hint in the middle.
        var pill = Kit.Pill(panel, "GoalText", Anchor.TopLeft, new Vector2(Theme.ScreenMargin, 96), new Vector2(396, 46));
        Kit.Label(Layout.At(pill.transform, "Caption", Anchor.Left, new Vector2(16, 0), new Vector2(90, 40)), "GOAL", 24, TextAnchor.MiddleLeft, Theme.Caption, outline: false);
        var text = Kit.Label(Layout.At(pill.transform, "Progress", Anchor.Left, new Vector2(90, 0), new Vector2(300, 40)), "", Theme.BodySize - 4, TextAnchor.MiddleLeft);
        pill.SetActive(false);
        return text;
    }

    /// <summary>The mission timer's read-out and the bar that empties under it; shown by the timer.</summary>
    static (GameObject readout, GameObject bar) BuildTimer(Transform panel)
    {
        var readout = Layout.Inset(panel, "Timeee", Anchor.TopLeft, new Vector2(Theme.ScreenMargin, 152), new Vector2(180, 56));
        Kit.Surface(readout, Theme.Shade(Theme.PillAlpha), Theme.ButtonRadius);
        Kit.Label(Layout.Fill(readout.transform, "Time"), "0:00", 40, TextAnchor.MiddleCenter, Theme.Gold);
        readout.SetActive(false);

        var bar = Layout.Inset(panel, "Timebar", Anchor.TopLeft, new Vector2(Theme.ScreenMargin, 212), new Vector2(180, 10));
        var fill = Kit.Surface(bar, Theme.Gold, 5);
        fill.fillHorizontal = true;
        bar.SetActive(false);
        return (readout, bar);
    }

    /// <summary>The fade-in over the start of the ride: black to clear in half a second, then gone.</summary>
    static GameObject BuildFade()
    {
        var fade = Layout.Fill(Kit.Screen("FadeCanvas", 30), "Fade");
        Kit.Surface(fade, new Color(0, 0, 0, 1f));
        var clip = new AnimationClip("fadeIn", 0.6f).Alpha("", (0f, 1f), (0.55f, 0f)).Active("", 0.6f, false);
        fade.AddComponent<Animation>().AddClip(clip);
        fade.SetActive(false);
        return fade;
    }
}
