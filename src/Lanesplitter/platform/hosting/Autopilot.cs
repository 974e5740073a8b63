using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Settings;

namespace Lanesplitter.Hosting;

/// <summary>
/// A simple rider for demonstrations and soak runs (--autopilot). It plays only through the player's own
/// inputs: it wraps the host's input source and, after the host has filled in the device state, holds or
/// lets go of whatever keys the settings bind to lean left and right, brake and nitro, and tilts the bike
/// the way those lean keys do on the desktop (a held key glides to the full lean, a free one back to level;
/// the rider's hand is quicker than <see cref="KeyTilt"/>'s), so it rides on whatever the player has
/// rebound. With no key bound to lean it tilts as a stick would. Other keys and the pointer pass
/// through, so a player at the window can still pause or change the view.
///
/// It reads what it needs from the scene: the bike, its limits and the traffic ahead. Each frame it plans
/// a few seconds ahead on a small grid of sideways positions and time steps (<see cref="Planner"/>): where
/// will a vehicle be level with the bike, and how long can the bike keep clear of all of them, moving at
/// most one position sideways per step. It steers one step along the longest such path, brakes when every
/// path ends soon and burns nitro when nothing is near.
///
/// When a race has ended it starts the next one as a player would: it waits for the results screen,
/// answers its rate dialog with "later" and clicks "ride again"; should the results not come while the
/// game-end panel's "PlayAgain" button has rested on screen for <see cref="PanelPatience"/> seconds, it
/// clicks that. Only when none of that leads anywhere for a while does it load a race itself.
/// </summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>How far ahead the rider plans, in seconds of riding.</summary>
    public const float Horizon = 3f;
    /// <summary>Never look less far than this, in world units, whatever the speed.</summary>
    public const float MinLookAhead = 150f;
    /// <summary>
    /// Brake when the best way meets a vehicle sooner than this and braking gives a longer one, then for at
    /// least <see cref="BrakeHold"/> seconds (no pumping) and at most <see cref="BrakeSpell"/>, with a rest
    /// of <see cref="BrakeRest"/> between spells; closer than <see cref="EmergencyTime"/> it always may.
    /// </summary>
    public const float BrakeTime = 1.0f, BrakeHold = 0.4f, BrakeSpell = 2f, BrakeRest = 2f, EmergencyTime = 0.45f;
    /// <summary>Nitro starts when no vehicle comes level sooner than this, and stops when one is closer than <see cref="NitroStopTime"/>.</summary>
    public const float NitroStartTime = 2.6f, NitroStopTime = 1.8f;
    /// <summary>Tilt per unit of sideways distance to where it steers; the device's full tilt is 0.9.</summary>
    const float SteerGain = 1f, FullTilt = KeyTilt.FullTilt;
    /// <summary>How fast the tilt may change without lean keys, in g per second.</summary>
    const float TiltRate = 8f;

    /// <summary>Seconds between two clicks, and before the first click on the results screen.</summary>
    const float ClickGap = 1f, LookAtResults = 1.5f;
    /// <summary>Without a new race or a button to press for this long, the rider loads a race itself.</summary>
    public const float StuckAfter = 10f;
    /// <summary>
    /// What the rider presses on each screen without a race, in the order it looks for them: the results
    /// lead home, and the menus lead through the garage and the mode screen (the free scenery, the saved
    /// traffic) to a new endless race.
    /// </summary>
    static readonly (string scene, string[] buttons)[] Answers =
    {
        (Scenes.GameScenes.LevelEnd, new[] { "RateNo", "HomeButton" }),
        (Scenes.GameScenes.MainMenu, new[] { "Garage" }), (Scenes.GameScenes.MAinMenu, new[] { "Garage" }),
        (Scenes.GameScenes.mainMenu, new[] { "Garage" }), (Scenes.GameScenes.Home, new[] { "Garage" }),
        (Scenes.GameScenes.Garage, new[] { "Play" }),
        (Scenes.GameScenes.Levels, new[] { "Back" }),
    };
    static readonly string[] NoAnswer = Array.Empty<string>();
    static readonly string[][] ModeAnswers =
    {
        new[] { "Pattern1", "Summer_mode" }, new[] { "Pattern2", "Summer_mode" }, new[] { "Pattern3", "Summer_mode" },
    };

    /// <summary>
    /// Buttons to press once each, in this order, on their scenes before the usual answers (a benchmark's
    /// tour of the menus' panels). A step that is not on screen for <see cref="TourPatience"/> seconds is
    /// passed over, so a changed menu slows the tour down but never stops it.
    /// </summary>
    public (string scene, string button)[] Tour = Array.Empty<(string, string)>();
    public const float TourPatience = 2f;
    int tourStep;
    double tourWaitingSince = -1;
    /// <summary>Steps of the tour pressed, and passed over.</summary>
    public int TourPressed { get; private set; }
    public int TourSkipped { get; private set; }

    /// <summary>
    /// The menus' panels, every one a player can open on the way to a race: settings with each of its
    /// sections, records, the power-up shop, the bike catalogue and the scenery panel, the missions, and
    /// the daily ride.
    /// </summary>
    public static readonly (string scene, string button)[] MenuTour =
    {
        (Scenes.GameScenes.MainMenu, "SettingsButton"), (Scenes.GameScenes.MainMenu, "Tab_display"), (Scenes.GameScenes.MainMenu, "Tab_controls"),
        (Scenes.GameScenes.MainMenu, "Tab_comfort"), (Scenes.GameScenes.MainMenu, "Tab_advanced"), (Scenes.GameScenes.MainMenu, "SettingsBack"),
        (Scenes.GameScenes.MainMenu, "Records"), (Scenes.GameScenes.MainMenu, "RecordsBack"),
        (Scenes.GameScenes.MainMenu, "Store"), (Scenes.GameScenes.MainMenu, "BackBtn"),
        (Scenes.GameScenes.MainMenu, "Play"), (Scenes.GameScenes.MainMenu, "play"), (Scenes.GameScenes.MainMenu, "BACK"), (Scenes.GameScenes.MainMenu, "BACK"),
        (Scenes.GameScenes.Garage, "Missions"),
        // The first race is today's daily ride, started from the mode screen.
        (Scenes.GameScenes.ModeSelection, "Daily"),
    };

    /// <summary>The tour's next press on this scene: true when it pressed or is waiting for its button.</summary>
    bool TourTurn(Runtime runtime, InputState input, string scene, double now)
    {
        while (tourStep < Tour.Length && Tour[tourStep].scene == scene)
        {
            if (tourWaitingSince < 0) tourWaitingSince = now;
            if (ScreenTargets.TryFind(runtime, Tour[tourStep].button, out var point))
            {
                Click(input, point, now);
                TourPressed++;
                tourStep++;
                tourWaitingSince = -1;
                sceneSince = now;
                return true;
            }
            if (now - tourWaitingSince < TourPatience) return true;
            TourSkipped++;
            tourStep++;
            tourWaitingSince = -1;
        }
        return false;
    }

    static string[] AnswersFor(string scene)
    {
        if (scene == Scenes.GameScenes.ModeSelection)
        {
            // The pattern panel comes second: look for its button first, so a shown panel is answered.
            int pattern = Progress.SavedProgress.ReadInt(Progress.ProgressKeys.counter_Traffic_pattern);
            return ModeAnswers[pattern is >= 1 and <= 3 ? pattern - 1 : 2];
        }
        foreach (var (name, buttons) in Answers) if (name == scene) return buttons;
        return NoAnswer;
    }

    /// <summary>
    /// After this many seconds of a race the rider lets go of the bike (rides straight on, no brake) until
    /// it meets the traffic, so a demonstration shows the crash and the next race too. 0: never.
    /// </summary>
    public float RunLimit = 240f;

    /// <summary>
    /// How long the play-again button rests on screen before the rider presses it; longer than the panel
    /// shows it before the results load, so a normal race goes through the results screen.
    /// </summary>
    public const float PanelPatience = 2.5f;

    public const string PlayAgainButton = "PlayAgain";
    public const string RaceScene = "EndlessGameplay";

    /// <summary>The host's own input; polled first every frame.</summary>
    public IInputSource? Inner;

    readonly Planner plan = new();
    Runtime? rt, listening;
    GamePlayController? race;
    bool nitro, sceneChanged = true, reloadAsked;
    double endedAt = -1, playAgainRestingSince = -1, sceneSince = -1, lastClick = double.NegativeInfinity, brakeSince, brakeEnded = double.NegativeInfinity;
    int clickPhase, racesSeen;
    Vector3 lastButtonCentre;
    Vector2 clickPoint;

    /// <summary>Races after the first one.</summary>
    public int Restarts { get; private set; }
    /// <summary>Clicks on the game-end panel's play-again button, and on the results screen's buttons.</summary>
    public int PlayAgainClicks { get; private set; }
    public int ResultsClicks { get; private set; }
    /// <summary>Clicks on the menus' buttons on the way from the results to the next race.</summary>
    public int MenuClicks { get; private set; }
    /// <summary>What it did last frame (tests and reports).</summary>
    public float Tilt { get; private set; }
    public bool Braking { get; private set; }
    public bool Nitro => nitro;
    /// <summary>How long, in seconds, the way it chose stays clear (at most the horizon).</summary>
    public float ClearAhead { get; private set; }
    /// <summary>The sideways position it is steering to; NaN when not racing.</summary>
    public float TargetX { get; private set; } = float.NaN;

    /// <summary>
    /// Puts the rider between the runtime and whatever input source the host gave it. Hosts may set their
    /// source late (the window does when it opens), so this is called before every frame and only acts
    /// when something has changed.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        rt = runtime;
        if (listening != runtime)
        {
            if (listening != null) listening.SceneLoaded -= OnSceneLoaded;
            listening = runtime;
            runtime.SceneLoaded += OnSceneLoaded;
            sceneChanged = true;
        }
        if (runtime.InputSource == this) return;
        Inner = runtime.InputSource;
        runtime.InputSource = this;
    }

    void OnSceneLoaded(Scene scene) => sceneChanged = true;

    public void Poll(InputState input, float unscaledDeltaTime)
    {
        if (Inner != null) Inner.Poll(input, unscaledDeltaTime);
        else input.FinishPoll();
        var runtime = rt ?? Runtime.Current;
        if (runtime == null) return;
        rt = runtime;
        Drive(runtime, input);
        input.FinishPoll();
    }

    /// <summary>
    /// Rides the race on screen through <paramref name="input"/> and does nothing else: no clicks, no scene
    /// changes, no adverts answered. For a caller that takes the controls after the input has been polled
    /// (the main menu's attract run); outside a live race it lets go of everything.
    /// </summary>
    public void RideOnly(Runtime runtime, InputState input)
    {
        rt = runtime;
        if (race == null || race.IsDestroyed)
        {
            race = runtime.FindObjectOfType<GamePlayController>(includeInactive: true);
            sceneSince = runtime.Time.timeAsDouble;
        }
        var bike = race?.player_Bike_Obj;
        if (race == null || bike == null || bike.IsDestroyed || race.playerObj == null || bike.limits.Length < 2
            || GamePlayController.isGameEnded || bike.currentState != playerstates.playerLive)
        {
            Release(input);
            return;
        }
        Ride(runtime, input, race.playerObj, bike);
    }

    void Drive(Runtime runtime, InputState input)
    {
        double now = runtime.Time.timeAsDouble;
        if (sceneChanged)
        {
            sceneChanged = false;
            race = null;
            nitro = reloadAsked = false;
            endedAt = -1;
            playAgainRestingSince = -1;
            clickPhase = 0;
            lastClick = double.NegativeInfinity;
            sceneSince = now;
            race = runtime.FindObjectOfType<GamePlayController>(includeInactive: true);
            if (race != null && ++racesSeen > 1) Restarts++;
        }

        // A click is a press on one frame and its release on the next, where the button is drawn.
        if (clickPhase == 1)
        {
            Release(input);
            // A window's poll has put the real pointer back: the release must land where the press did.
            input.mousePosition = clickPoint;
            input.mouseHeld = false;
            clickPhase = 0;
            return;
        }

        // A full-screen advert (as on a phone) stops the game's clock and takes every tap: after a look on
        // the real clock, close it, or skip a video still running.
        if (runtime.Ui.Modal)
        {
            Release(input);
            double real = runtime.Time.unscaledTimeAsDouble;
            if (coveredSince < 0) coveredSince = real;
            if (real - coveredSince < LookAtAdvert) return;
            foreach (var answer in AdvertAnswers)
            {
                if (!WidgetOnScreen(runtime, answer, out var point)) continue;
                Click(input, point, now);
                coveredSince = -1;
                AdvertsClosed++;
                break;
            }
            return;
        }
        coveredSince = -1;

        if (race == null || race.IsDestroyed)
        {
            Release(input);
            LeaveScene(runtime, input, now);
            return;
        }

        var bike = race.player_Bike_Obj;
        if (GamePlayController.isGameEnded || (bike != null && bike.currentState != playerstates.playerLive))
        {
            Release(input);
            AfterTheCrash(runtime, input, now);
            return;
        }
        if (bike == null || bike.IsDestroyed || race.playerObj == null || bike.limits.Length < 2)
        {
            Release(input);
            return;
        }
        if (RunLimit > 0 && now - sceneSince >= RunLimit)
        {
            Release(input);
            return;
        }
        Ride(runtime, input, race.playerObj, bike);
    }

    // ------------------------------------------------------------ riding

    void Ride(Runtime runtime, InputState input, GameObject bikeObj, playerBIKEControl bike)
    {
        var at = bikeObj.transform.position;
        // Planned at the speed the bike rides unbraked, and at the halved speed of braking.
        float cruise = MathF.Max(bike.carSpeed * playerBIKEControl.isDoubleSpeed * bike.turnSpeed, 1f);
        float slow = cruise / 2f;

        // The bike's sideways speed is 4 × tilt × turnSpeed; plan with a little less than full tilt gives.
        plan.Begin(bike.limits[0], bike.limits[1], race!.trafficPositions, 0.8f * 4f * FullTilt * MathF.Abs(bike.turnSpeed));
        plan.See(runtime, at, MathF.Max(MinLookAhead, cruise * Horizon));
        var (x, depth) = plan.Best(at.X, cruise, float.NaN);
        float roomX = plan.RoomiestX;
        float soonest = plan.Soonest;
        // Braking lets same-way traffic pull ahead and buys time against oncoming traffic: brake when the
        // way ahead is short and braking makes it longer, in spells of a few seconds, so the bike does not
        // settle in behind the traffic but looks for a way past it.
        double now = runtime.Time.timeAsDouble;
        bool holding = Braking && now - brakeSince < BrakeHold;
        bool allowed = depth < EmergencyTime
            || (Braking ? now - brakeSince < BrakeSpell : now - brakeEnded >= BrakeRest);
        bool brake = false;
        if (holding || (allowed && depth < BrakeTime))
        {
            // Braking, head for where riding on would have the most room, so the brake can come off soon.
            var (xSlow, depthSlow) = plan.Best(at.X, slow, roomX);
            if (depthSlow > depth || holding)
            {
                brake = true;
                x = xSlow;
                depth = depthSlow;
            }
        }
        if (brake && !Braking) brakeSince = now;
        if (!brake && Braking) brakeEnded = now;
        TargetX = x;
        ClearAhead = depth;

        float dx = x - at.X;
        float want = MathF.Abs(dx) < 0.05f ? 0f : Math.Clamp(dx * SteerGain, -FullTilt, FullTilt);
        if (nitro) nitro = !brake && soonest >= NitroStopTime;
        else nitro = !brake && depth >= Horizon && soonest >= NitroStartTime;
        Set(runtime, input, want, brake, nitro);
    }

    void Release(InputState input)
    {
        TargetX = float.NaN;
        nitro = false;
        // Hands off: level at once.
        Tilt = 0;
        var runtime = rt ?? Runtime.Current;
        if (runtime != null) Set(runtime, input, 0, brake: false, nitroKey: false);
    }

    /// <summary>The actions the rider uses, in the order of <see cref="holding"/>.</summary>
    static readonly GameAction[] Ridden = { GameAction.LeanLeft, GameAction.LeanRight, GameAction.Brake, GameAction.Nitro };
    /// <summary>The key the rider holds down for each ridden action, or None.</summary>
    readonly KeyCode[] holding = new KeyCode[4];

    /// <summary>The key the rider presses for an action: its first bound one, or None when nothing is bound.</summary>
    static KeyCode KeyFor(GameSettings s, GameAction a)
    {
        var slots = s.Bindings(a);
        for (int i = 0; i < slots.Length; i++) if (slots[i] != KeyCode.None) return slots[i];
        return KeyCode.None;
    }

    /// <summary>
    /// Tilts towards <paramref name="want"/> through the lean keys, or as a stick would when no key is bound
    /// to lean; holds the brake and nitro keys as asked.
    /// </summary>
    void Set(Runtime runtime, InputState input, float want, bool brake, bool nitroKey)
    {
        var s = runtime.Settings;
        float step = TiltRate * runtime.Time.unscaledDeltaTime;
        bool left = false, right = false;
        if (KeyFor(s, GameAction.LeanLeft) != KeyCode.None && KeyFor(s, GameAction.LeanRight) != KeyCode.None)
        {
            // A held lean key glides the tilt to the full lean, a free one back to level (as the desktop's keys,
            // with the quicker hand of the rider): each frame the rider holds the key or lets go, whichever
            // comes nearer the tilt it wants.
            if (want != 0)
            {
                float target = want > 0 ? KeyTilt.FullTilt : -KeyTilt.FullTilt;
                float held = KeyTilt.MoveTowards(Tilt, target, step), free = KeyTilt.MoveTowards(Tilt, 0, step);
                if (MathF.Abs(held - want) < MathF.Abs(free - want)) { left = want < 0; right = want > 0; }
            }
            Tilt = KeyTilt.MoveTowards(Tilt, left ? -KeyTilt.FullTilt : right ? KeyTilt.FullTilt : 0, step);
        }
        else Tilt += Math.Clamp(want - Tilt, -step, step); // nothing to lean with on the keys
        Braking = brake;
        input.acceleration = new Vector3(Tilt, input.acceleration.Y, input.acceleration.Z);
        Hold(input, s, 0, left);
        Hold(input, s, 1, right);
        Hold(input, s, 2, brake);
        Hold(input, s, 3, nitroKey);
    }

    /// <summary>Whether the rider holds <paramref name="key"/> down (it let go of it, or never pressed it, otherwise).</summary>
    public bool Holds(KeyCode key)
    {
        if (key == KeyCode.None) return false;
        for (int i = 0; i < holding.Length; i++) if (holding[i] == key) return true;
        return false;
    }

    void Hold(InputState input, GameSettings s, int i, bool down)
    {
        var key = down ? KeyFor(s, Ridden[i]) : KeyCode.None;
        // Only a key the rider pressed itself is let go: a player's own keys are left as they are.
        if (holding[i] != KeyCode.None && holding[i] != key) input.SetKey(holding[i], false);
        holding[i] = key;
        if (key != KeyCode.None) input.SetKey(key, true);
    }

    // ------------------------------------------------------------ the next race

    /// <summary>
    /// The race is over: press the game-end panel's play-again button once it has come to rest on screen.
    /// The race hands over to the results screen before long anyway; should neither happen, reload.
    /// </summary>
    void AfterTheCrash(Runtime runtime, InputState input, double now)
    {
        if (endedAt < 0) endedAt = now;
        bool resting = PlayAgainOnScreen(runtime, out var point);
        if (!resting) playAgainRestingSince = -1;
        else if (playAgainRestingSince < 0) playAgainRestingSince = now;
        if (resting && now - playAgainRestingSince >= PanelPatience && now - lastClick > ClickGap)
        {
            Click(input, point, now);
            PlayAgainClicks++;
            return;
        }
        if (!reloadAsked && now - endedAt >= StuckAfter)
        {
            reloadAsked = true;
            runtime.RequestScene(runtime.ActiveScene.name);
        }
    }

    /// <summary>
    /// A scene without a race (the results, a menu): after a look, press the first of its answers that is
    /// on screen. Should the scene offer none for long, load a new race.
    /// </summary>
    void LeaveScene(Runtime runtime, InputState input, double now)
    {
        if (now - lastClick > ClickGap && TourTurn(runtime, input, runtime.ActiveScene.name, now)) return;
        if (now - sceneSince >= LookAtResults && now - lastClick > ClickGap)
        {
            var scene = runtime.ActiveScene.name;
            var buttons = AnswersFor(scene);
            for (int i = 0; i < buttons.Length; i++)
            {
                if (!WidgetOnScreen(runtime, buttons[i], out var point)) continue;
                Click(input, point, now);
                if (scene == Scenes.GameScenes.LevelEnd) ResultsClicks++;
                else MenuClicks++;
                sceneSince = now; // the next press waits for another look
                return;
            }
        }
        if (!reloadAsked && now - sceneSince >= StuckAfter && runtime.Scenes.Has(RaceScene))
        {
            reloadAsked = true;
            runtime.RequestScene(RaceScene);
        }
    }

    static readonly string[] AdvertAnswers = { "CloseAdvert", "SkipAdvert" };
    /// <summary>Real seconds the rider looks at an advert before closing it.</summary>
    const double LookAtAdvert = 1.5;
    double coveredSince = -1;
    /// <summary>Full-screen adverts the rider closed or skipped.</summary>
    public int AdvertsClosed { get; private set; }

    void Click(InputState input, Vector2 point, double now)
    {
        input.mousePosition = clickPoint = point;
        input.mouseHeld = true;
        clickPhase = 1;
        lastClick = now;
    }

    /// <summary>Where the play-again button is, if a camera shows it, a ray through that point hits it, and it has stopped moving.</summary>
    bool PlayAgainOnScreen(Runtime runtime, out Vector2 at)
    {
        at = default;
        var button = runtime.Find(PlayAgainButton);
        if (button == null) return false;
        var collider = button.GetComponent<Collider>();
        var centre = collider != null ? collider.bounds.center : button.transform.position;
        bool resting = Vector3.DistanceSquared(centre, lastButtonCentre) < 1e-6f;
        lastButtonCentre = centre;
        if (!resting || collider == null) return false;
        var all = runtime.AllObjects;
        for (int k = 0; k < all.Count; k++)
        {
            var cam = all[k].GetComponent<Camera>();
            if (cam == null || !cam.isActiveAndEnabled || (cam.cullingMask & (1 << button.layer)) == 0) continue;
            var v = cam.WorldToViewportPoint(centre);
            if (v.Z <= 0 || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) continue;
            var p = cam.WorldToScreenPoint(centre);
            var point = new Vector2(p.X, p.Y);
            if (!Physics.Raycast(cam.ScreenPointToRay(point), out var hit, cam.farClipPlane) || hit.collider != collider) continue;
            at = point;
            return true;
        }
        return false;
    }

    /// <summary>Where a widget button is, if it is shown, can be pressed and nothing lies over it.</summary>
    static bool WidgetOnScreen(Runtime runtime, string name, out Vector2 at)
    {
        at = default;
        var go = runtime.Find(name);
        var button = go?.GetComponent<Button>();
        var rect = go?.GetComponent<RectTransform>();
        if (button == null || rect == null || !button.isActiveAndEnabled || !button.interactable) return false;
        var (pos, size) = rect.ScreenRect();
        var centre = pos + size / 2f;
        if (UiEvents.HitButton(runtime, centre) != button) return false;
        at = centre;
        return true;
    }

    // ------------------------------------------------------------ the plan

    /// <summary>
    /// Sideways positions (every half unit between the bike's limits) against time steps of
    /// <see cref="Step"/> seconds: a cell is free when no vehicle is level with the bike there at that
    /// time. From one step to the next the bike moves as many positions as its sideways speed allows, so
    /// the longest run of free cells from the bike's position is how long it can last. Allocates nothing
    /// after construction.
    /// </summary>
    internal sealed class Planner
    {
        public const float Spacing = 0.5f, Step = 0.15f;
        const int Steps = (int)(Horizon / Step);
        const int MaxSlots = 64;
        const float BikeHalfWidth = 0.45f, BikeHalfLength = 1.6f;
        /// <summary>Room kept beside the bike's box: enough for steering error, little enough to split lanes.</summary>
        const float SideMargin = 0.12f;

        readonly bool[,] blocked = new bool[Steps, MaxSlots];
        readonly int[,] depth = new int[Steps + 1, MaxSlots];
        readonly float[] coinX = new float[32];
        readonly float[] lanes = new float[16];
        int slots, coinCount, laneCount, reach;
        float min;

        /// <summary>Of the last plan: the sideways position with the longest way from it.</summary>
        public float RoomiestX { get; private set; }
        /// <summary>Seconds until the first vehicle anywhere comes level with the bike; the horizon if none does.</summary>
        public float Soonest { get; private set; }

        public void Begin(float minX, float maxX, float[] laneCentres, float sideSpeed)
        {
            reach = Math.Clamp((int)(sideSpeed * Step / Spacing), 1, 8);
            min = minX;
            slots = Math.Clamp((int)MathF.Floor((maxX - minX) / Spacing + 1e-3f) + 1, 1, MaxSlots);
            laneCount = Math.Min(laneCentres.Length, lanes.Length);
            Array.Copy(laneCentres, lanes, laneCount);
            coinCount = 0;
            Soonest = Horizon;
        }

        float X(int slot) => min + slot * Spacing;

        /// <summary>A vehicle ahead: its sideways band (widened by the bike and a margin), its length along the road and speed.</summary>
        struct Vehicle
        {
            public float left, right, minZ, maxZ, vz;
        }

        readonly Vehicle[] vehicles = new Vehicle[64];
        int vehicleCount;
        float bikeZ;

        /// <summary>Notes the vehicles and coins ahead of the bike.</summary>
        public void See(Runtime runtime, Vector3 bike, float look)
        {
            bikeZ = bike.Z;
            vehicleCount = 0;
            // Walking every object of the scene costs more than the rest of the plan, and what is spawned
            // appears well beyond the horizon, so the list of roots worth looking at is renewed only now and then.
            if (--untilRescan <= 0 || runtime != scanned)
            {
                Rescan(runtime);
                scanned = runtime;
                untilRescan = RescanFrames;
            }
            for (int k = 0; k < watched.Count; k++)
            {
                var o = watched[k];
                // A pooled copy taken again since the scan is a new spawn the scan has not seen yet.
                if (o.IsDestroyed || o.LifeId != watchedLife[k] || !o.activeInHierarchy) continue;
                if (o.tag == "coin")
                {
                    var c = o.transform.position;
                    if (coinCount < coinX.Length && c.Z - bike.Z > 15 && c.Z - bike.Z < look) coinX[coinCount++] = c.X;
                    continue;
                }
                if (vehicleCount == vehicles.Length) continue;
                var box = o.GetComponent<BoxCollider>();
                if (box == null || !box.enabled) continue;
                var b = box.bounds;
                if (b.max.Z < bike.Z - BikeHalfLength - 0.5f || b.min.Z > bike.Z + look) continue;
                var car = o.GetComponent<trafficCar>();
                ref var v = ref vehicles[vehicleCount++];
                v.left = b.min.X - BikeHalfWidth - SideMargin;
                v.right = b.max.X + BikeHalfWidth + SideMargin;
                v.minZ = b.min.Z;
                v.maxZ = b.max.Z;
                v.vz = car != null ? car.speed * o.transform.forward.Z : 0f;
            }
        }

        const int RescanFrames = 15;
        readonly List<GameObject> watched = new(128);
        readonly List<long> watchedLife = new(128);
        int untilRescan;
        Runtime? scanned;

        /// <summary>
        /// The roots that matter: traffic (tagged "trafficCar") and coin rows and the magnet (tagged "coin";
        /// a row keeps within 1.5 units of its origin sideways, so its origin is where to ride).
        /// </summary>
        void Rescan(Runtime runtime)
        {
            watched.Clear();
            watchedLife.Clear();
            var all = runtime.AllObjects;
            for (int k = 0; k < all.Count; k++)
            {
                // The tag first: most objects are untagged parts of the roadside.
                var o = all[k];
                var tag = o.tag;
                if (tag != "coin" && !tag.Contains("trafficCar", StringComparison.Ordinal)) continue;
                if (o.transform.parent == null && !o.IsDestroyed) { watched.Add(o); watchedLife.Add(o.LifeId); }
            }
        }

        /// <summary>Marks, for a bike riding at <paramref name="speed"/>, where each vehicle will be level with it.</summary>
        void MarkAll(float speed)
        {
            Array.Clear(blocked);
            Soonest = Horizon;
            float rear = bikeZ - BikeHalfLength, front = bikeZ + BikeHalfLength;
            for (int k = 0; k < vehicleCount; k++)
            {
                ref readonly var v = ref vehicles[k];
                float closing = speed - v.vz;
                float from, until;
                if (v.minZ <= front)
                {
                    if (v.maxZ < rear) continue; // already behind
                    from = 0;
                    until = closing > 0.5f ? (v.maxZ - rear) / closing : float.PositiveInfinity;
                }
                else if (closing > 0.5f) { from = (v.minZ - front) / closing; until = (v.maxZ - rear) / closing; }
                else continue; // ahead and pulling away
                if (from >= Horizon) continue;
                Soonest = MathF.Min(Soonest, from);
                Mark(v.left, v.right, from, until + 0.1f);
            }
        }

        void Mark(float left, float right, float from, float until)
        {
            int s0 = Math.Max(0, (int)MathF.Floor(from / Step));
            int s1 = until >= Horizon ? Steps - 1 : Math.Min(Steps - 1, (int)MathF.Floor(until / Step));
            int i0 = Math.Max(0, (int)MathF.Ceiling((left - min) / Spacing - 1e-4f));
            int i1 = Math.Min(slots - 1, (int)MathF.Floor((right - min) / Spacing + 1e-4f));
            for (int s = s0; s <= s1; s++)
                for (int i = i0; i <= i1; i++)
                    blocked[s, i] = true;
        }

        /// <summary>
        /// For a bike riding at <paramref name="speed"/>: the position to steer to now and how long, in
        /// seconds, it can stay clear going that way. Of equally long ways it keeps still, then heads for
        /// coins, then for a lane centre.
        /// </summary>
        public (float x, float seconds) Best(float bikeX, float speed, float goalX)
        {
            MarkAll(speed);
            // Longest free run from each cell to the horizon, filled from the last step backwards.
            for (int i = 0; i < slots; i++) depth[Steps, i] = 0;
            for (int s = Steps - 1; s >= 0; s--)
                for (int i = 0; i < slots; i++)
                {
                    if (blocked[s, i]) { depth[s, i] = 0; continue; }
                    int next = 0;
                    for (int j = Math.Max(0, i - reach), end = Math.Min(slots - 1, i + reach); j <= end; j++)
                        next = Math.Max(next, depth[s + 1, j]);
                    depth[s, i] = 1 + next;
                }

            int here = Math.Clamp((int)MathF.Round((bikeX - min) / Spacing), 0, slots - 1);
            int bestDepth = -1;
            for (int d = -reach; d <= reach; d++)
            {
                int i = here + d;
                if (i >= 0 && i < slots) bestDepth = Math.Max(bestDepth, depth[0, i] > 0 ? depth[1, i] + 1 : 0);
            }
            // The position with the longest way from it, wherever it is (nearest of equals).
            int roomiest = here;
            for (int i = 0; i < slots; i++)
                if (depth[0, i] > depth[0, roomiest] || (depth[0, i] == depth[0, roomiest] && Math.Abs(i - here) < Math.Abs(roomiest - here)))
                    roomiest = i;
            RoomiestX = X(roomiest);

            // Where to go when every way is as good: the goal given, else towards the nearest coin ahead,
            // else the nearest lane centre.
            float goal = NearestLane(bikeX);
            float nearestCoin = float.PositiveInfinity;
            for (int c = 0; c < coinCount; c++)
                if (MathF.Abs(coinX[c] - bikeX) < MathF.Abs(nearestCoin - bikeX)) nearestCoin = coinX[c];
            if (coinCount > 0) goal = nearestCoin;
            if (!float.IsNaN(goalX)) goal = goalX;

            int chosen = here;
            float bestPull = float.PositiveInfinity;
            for (int d = -reach; d <= reach; d++)
            {
                int i = here + d;
                if (i < 0 || i >= slots) continue;
                int di = depth[0, i] > 0 ? depth[1, i] + 1 : 0;
                if (di != bestDepth) continue;
                float pull = MathF.Abs(X(i) - goal) + (d == 0 ? -0.01f : 0f);
                if (pull < bestPull) { bestPull = pull; chosen = i; }
            }
            return (X(chosen), bestDepth * Step);
        }

        float NearestLane(float x)
        {
            if (laneCount == 0) return x;
            float best = lanes[0];
            for (int i = 1; i < laneCount; i++) if (MathF.Abs(lanes[i] - x) < MathF.Abs(best - x)) best = lanes[i];
            return best;
        }
    }
}
