namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes.UI;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The endless race. The road (two blocks that leapfrog ahead of the bike) carries all three
/// roadsides; the race controller shows the chosen one and its sky, spawns the chosen bike at the start
/// line and wires it to the cameras and controls. Objects that components find or are handed:
///   "GamePlayController", "SoundController", "UIControl", "NitrousIndicator", "GameController",
///   "Main Camera" (tag "MainCamera": camera, chase camera, smooth follow), "Directional Light",
///   "RoadBlockA"/"RoadBlockB" (renamed "road1", "road2", ... as they move) with "Summer_Env", "Snow_Env",
///   "Deset_Env", the clean-up volume "TrafficDestroyer", and the 2-D layers of RaceHud.
/// </summary>
public static class EndlessGameplayScene
{
    public const string Name = "EndlessGameplay";

    public static void Build(Runtime rt) => Build<GamePlayController>(rt);

    /// <summary>
    /// Handles on the race's parts, for scenes that build on this one (the mission race). The last three
    /// are there only when the options asked for them.
    /// </summary>
    public sealed record Parts(Palette pal, GameObject blockA, GameObject blockB, GameObject camera, RaceHud.Parts hud,
        RaceHud.Controls controls, UIControl ui, NitrousIndicator nitrous, GameController rules, GamePlayController race,
        Sceneries? sceneries = null, RaceStartHold? hold = null, MapView? map = null);

    /// <summary>One switch per scenery, each over that scenery's groups on both road blocks.</summary>
    public sealed record Sceneries(GameObject summer, GameObject winter, GameObject autumn);

    /// <summary>The map button, its close button and the two map cameras; the scene binds the buttons.</summary>
    public sealed record MapView(Button open, Button close, GameObject cam1, GameObject cam2);

    /// <summary>What a race is built with; the endless race takes the defaults.</summary>
    public sealed record Options
    {
        public static readonly Options Endless = new();

        /// <summary>A street of its own in place of the three sceneries (the catalogue's environment races).</summary>
        public Street? street { get; init; }

        /// <summary>
        /// The scenery and sky follow the mission's level, not "Mode": the race controller is handed none, and
        /// each scenery gets one switch ("Env_Summer", "Env_Winter", "Env_Autumn"), built hidden.
        /// </summary>
        public bool sceneryByLevel { get; init; }

        /// <summary>
        /// The ride waits for opening panels: the head-up canvas and the riding parts start switched off until
        /// "MissionFlow" releases them, and the rules click on their panels' buttons.
        /// </summary>
        public bool heldStart { get; init; }

        /// <summary>A map button on the head-up panel and two map cameras in its corner (hidden while paused or crashed).</summary>
        public bool map { get; init; }
    }

    /// <summary>The same scene with a controller of a derived type (tests watch its scheduled calls).</summary>
    internal static void Build<TController>(Runtime rt) where TController : GamePlayController, new() => BuildParts<TController>();

    /// <summary>
    /// A race with a street of its own (the catalogue's environment races): its sky and light, and what
    /// lines each road block, in place of the three sceneries that "Mode" chooses between.
    /// </summary>
    public sealed record Street(Action<Palette> sky, Action<Transform, float, Palette, uint> roadside);

    /// <summary>Builds the race and hands back its parts.</summary>
    internal static Parts BuildParts<TController>(Options? options = null) where TController : GamePlayController, new()
    {
        options ??= Options.Endless;
        var street = options.street;
        var pal = new Palette();
        if (street != null) street.sky(pal);
        else Sky(pal);

        var sun = new GameObject("Directional Light");
        sun.transform.localEulerAngles = new Vector3(52, -38, 0);
        var light = sun.AddComponent<Light>();
        light.color = Color.Rgb(255, 248, 232);
        light.intensity = 0.8f;

        // The bike starts inside A's volume, so on the first frame B, waiting behind A, jumps to just beyond it.
        var blockA = RoadBlocks.Build("RoadBlockA", RaceLayout.FirstBlockStartZ, RaceLayout.BlockLength, pal, 101);
        var blockB = RoadBlocks.Build("RoadBlockB", RaceLayout.FirstBlockStartZ - RaceLayout.BlockLength, RaceLayout.BlockLength, pal, 202);
        RoadBlocks.Leapfrog(blockA, blockB);

        BuildSoundHub();
        var camera = BuildMainCamera();
        BuildCleanUp(camera.transform);
        var hud = RaceHud.Build();
        // A banner would cover the race's counters.
        AdScenes.Manager(hideBanner: true);

        var controls = new GameObject("UIControl").AddComponent<UIControl>();
        controls.coinIngameCointainer = hud.coinsContainer;
        controls.distanceInGameContainer = hud.distanceContainer;
        controls.TutorialParent = hud.tutorialGroup;

        var nitrous = new GameObject("NitrousIndicator").AddComponent<NitrousIndicator>();
        nitrous.nitrousDecrementSpeed = 10f;

        var rules = new GameObject("GameController").AddComponent<GameController>();
        rules.MainCanves = hud.canvas;
        rules.FailDialouge = hud.failDialogue;

        var race = new GameObject("GamePlayController").AddComponent<TController>();
        race.playerBIKEs = BikeTemplates.Create(pal);
        // Only a plain race lets the controller choose the scenery and sky by "Mode"; a street or a level chooses otherwise.
        if (street == null && !options.sceneryByLevel)
        {
            race.Summer_Env = Groups(RoadBlocks.SummerGroup, blockA, blockB);
            race.Snow_Env = Groups(RoadBlocks.SnowGroup, blockA, blockB);
            race.Deset_Env = Groups(RoadBlocks.DesertGroup, blockA, blockB);
            race.sky_Plain = pal.Named("sky_Plain", () => new SkyMaterial
            {
                top = Color.Rgb(58, 122, 218), horizon = Color.Rgb(196, 222, 246), ground = Color.Rgb(150, 170, 150),
                sunDirection = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.6f)),
            });
            race.sky_blue = pal.Named("sky_blue", () => new SkyMaterial
            {
                top = Color.Rgb(132, 160, 196), horizon = Color.Rgb(226, 232, 240), ground = Color.Rgb(220, 226, 234),
            });
        }
        race.coinsText = hud.coinsText;
        race.distanceText = hud.distanceText;
        race.Close_call = hud.closeCall;
        race.smooth_follow = camera.GetComponent<SmoothFollow>();
        race.BIKECamera_ = camera.GetComponent<BIKECamera>();
        race.game_controller = rules;
        race.trafficPositions = RaceLayout.LaneCentres();
        race.trafficPositions_LeftLane = RaceLayout.LeftHalfLanes();
        race.trafficPositions_RightLane = RaceLayout.RightHalfLanes();
        race.trafficCars = Vehicles.TrafficTemplates();
        race.sideTres = Props.SideTres();
        race.coinsParent = Pickups.CoinRows();
        race.powerPickups = Pickups.PowerUps();
        hud.viewButton.Bind(race, nameof(GamePlayController.ChangeCamview));
        var headUp = RaceHud.BuildControls(hud, controls, nitrous, race, camera);
        GameEndPanel.Attach(race, headUp);

        var tutorial = hud.tiltTutorial.AddComponent<TiltTuto>();
        tutorial.description = hud.description;
        tutorial.controller = race;

        if (street != null)
        {
            // The street stands in for the sceneries.
            uint seed = 303;
            foreach (var block in new[] { blockA, blockB })
            {
                foreach (var g in new[] { RoadBlocks.SummerGroup, RoadBlocks.SnowGroup, RoadBlocks.DesertGroup })
                    block.transform.Find(g)!.gameObject.SetActive(false);
                street.roadside(Group("Street", block.transform).transform, RaceLayout.BlockLength, pal, seed++);
            }
        }

        // After the controller, so fog and ambient light follow the sky it chose.
        new GameObject("SkyMood").AddComponent<SkyMood>();

        Sceneries? sceneries = null;
        if (options.sceneryByLevel)
            sceneries = new Sceneries(ScenerySwitch("Env_Summer", RoadBlocks.SummerGroup, blockA, blockB),
                ScenerySwitch("Env_Winter", RoadBlocks.SnowGroup, blockA, blockB),
                ScenerySwitch("Env_Autumn", RoadBlocks.DesertGroup, blockA, blockB));

        MapView? map = null;
        if (options.map)
        {
            map = BuildMap(hud.canvas.transform, camera.transform);
            // An open map goes away with the map button while paused and after the crash.
            hud.liveOnly.targets = hud.liveOnly.targets.Concat(new[] { map.open.gameObject, map.cam1, map.cam2 }).ToArray();
        }

        RaceStartHold? hold = null;
        if (options.heldStart)
        {
            rules.gameObject.AddComponent<AudioSource>();
            rules.ClickSound = SoundClips.Click;
            hud.canvas.SetActive(false);
            // These wake, in the scene's order, when the opening panels let the ride begin.
            hold = new GameObject("MissionFlow").AddComponent<RaceStartHold>();
            hold.ride = new[] { controls.gameObject, nitrous.gameObject, race.gameObject, headUp.root };
            foreach (var go in hold.ride) go!.SetActive(false);
        }
        return new Parts(pal, blockA, blockB, camera, hud, headUp, controls, nitrous, rules, race, sceneries, hold, map);
    }

    /// <summary>One switch for a scenery whose roadside lies on both road blocks; built hidden, the groups too.</summary>
    static GameObject ScenerySwitch(string name, string group, GameObject blockA, GameObject blockB)
    {
        var a = blockA.transform.Find(group)!.gameObject;
        var b = blockB.transform.Find(group)!.gameObject;
        a.SetActive(false);
        b.SetActive(false);
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<MirrorActive>().targets = new GameObject?[] { a, b };
        return go;
    }

    /// <summary>Where the map shows: right-hand side, below the pause and view buttons.</summary>
    internal static readonly ViewportRect MapRect = new(0.755f, 0.16f, 0.225f, 0.32f);

    /// <summary>
    /// Two map views in the right-hand corner, riding along with the main camera: "mapCam1" looks straight
    /// down on the road ahead, "mapCam2" looks down at a slant from high behind; both built hidden. The
    /// close button sits on the map's corner and shows with whichever map camera is on.
    /// </summary>
    static MapView BuildMap(Transform panel, Transform mainCamera)
    {
        GameObject Cam(string name, Vector3 offset, Vector3 euler)
        {
            var go = new GameObject(name);
            go.transform.position = mainCamera.position + offset;
            go.transform.localEulerAngles = euler;
            var cam = go.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            cam.nearClipPlane = 1f;
            cam.farClipPlane = 400f;
            cam.depth = 5;
            cam.cullingMask = ~(1 << RaceHud.UiLayer);
            cam.rect = MapRect;
            var follow = go.AddComponent<skyFollow>();
            follow.targetTrans = mainCamera;
            follow.offset = offset;
            go.SetActive(false);
            return go;
        }
        var cam1 = Cam("mapCam1", new Vector3(RaceLayout.RoadCentreX, 110f, 70f), new Vector3(90, 0, 0));
        var cam2 = Cam("mapCam2", new Vector3(RaceLayout.RoadCentreX, 60f, -40f), new Vector3(42, 0, 0));

        // Left of the race's three round buttons (angle, view, pause), level with them.
        var open = Kit.Button(panel, "MapButton", "MAP", Theme.Calm, Anchor.TopRight, new Vector2(-302, 26), new Vector2(96, 74), textSize: 34);
        // M opens the map and, with the close button on top while it shows, closes it again.
        open.shortcuts = Lanesplitter.Settings.Controls.KeysOf(Lanesplitter.Settings.GameAction.Map);
        open.focusable = false;
        var close = Kit.Button(panel, "MapClose", "X", Color.Rgb(160, 56, 48), Anchor.TopLeft, new Vector2(6, 6), new Vector2(44, 44), textSize: 34);
        var closeRect = close.GetComponent<RectTransform>()!;
        closeRect.anchorMin = closeRect.anchorMax = new Vector2(MapRect.x, MapRect.y);
        close.shortcuts = open.shortcuts;
        close.focusable = false;
        close.gameObject.SetActive(false);
        cam1.AddComponent<MirrorActive>().targets = new GameObject?[] { close.gameObject };
        cam2.AddComponent<MirrorActive>().targets = new GameObject?[] { close.gameObject };
        return new MapView(open, close, cam1, cam2);
    }

    static GameObject[] Groups(string name, params GameObject[] blocks)
    {
        var list = new GameObject[blocks.Length];
        for (int i = 0; i < blocks.Length; i++) list[i] = blocks[i].transform.Find(name)!.gameObject;
        return list;
    }

    /// <summary>The default sky, a warm haze: the desert keeps it, and so does a race with no roadside chosen.</summary>
    static void Sky(Palette pal)
    {
        RenderSettings.skybox = pal.Named("sky_default", () => new SkyMaterial
        {
            top = Color.Rgb(86, 144, 206), horizon = Color.Rgb(238, 214, 172), ground = Color.Rgb(200, 176, 136),
            sunDirection = Vector3.Normalize(new Vector3(-0.4f, 0.5f, 0.75f)), sunColor = Color.Rgb(255, 240, 200),
        });
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.Rgb(238, 214, 172);
        RenderSettings.fogStartDistance = RaceLayout.FogStart;
        RenderSettings.fogEndDistance = RaceLayout.FogEnd;
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.55f);
    }

    static SoundController BuildSoundHub()
    {
        var go = new GameObject("SoundController");
        var hub = go.AddComponent<SoundController>();
        hub.clickSound = SoundClips.Click;
        hub.BIKECrashSound = SoundClips.Crash;
        hub.BrakeSound = SoundClips.Brake;
        hub.coinHitSound = SoundClips.Coin;
        hub.pickUpSound = SoundClips.PickUp;

        hub.listner_ = new GameObject("OneShots", go.transform).AddComponent<AudioSource>();

        var boost = new GameObject("BoostAudio", go.transform).AddComponent<AudioSource>();
        boost.clip = SoundClips.Nitro;
        boost.loop = true;
        boost.playOnAwake = true;
        boost.volume = 0.7f;
        boost.enabled = false; // the bike switches it on while nitro burns
        hub.boostAudioControl = boost;

        var bg = new GameObject("BgSounds", go.transform);
        var engine = bg.AddComponent<AudioSource>();
        engine.clip = SoundClips.EngineHum;
        engine.loop = true;
        engine.playOnAwake = true;
        engine.volume = 0.35f;
        bg.AddComponent<EngineNote>().source = engine;
        hub.BgSoundsObj = bg;
        hub.audioSources.Add(engine);
        return hub;
    }

    /// <summary>How far behind the camera the clean-up volume rides, and its size.</summary>
    internal const float CleanUpBehind = 45f;
    internal static readonly Vector3 CleanUpSize = new(60f, 12f, 30f);

    /// <summary>
    /// The clean-up volume: it rides along the road behind the camera (which stays with the bike), so the
    /// traffic the bike has overtaken or met and the coins it missed run into it out of sight and go.
    /// It is deep enough that nothing passes through it between two frames, even under nitro.
    /// </summary>
    static void BuildCleanUp(Transform camera)
    {
        var go = new GameObject("TrafficDestroyer") { layer = RoadBlocks.IgnoreRaycastLayer };
        go.transform.position = camera.position - new Vector3(0, camera.position.Y, CleanUpBehind);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, CleanUpSize.Y / 2f, 0);
        box.size = CleanUpSize;
        // A body, so that it also meets coins, whose volumes have none.
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<TrafficDestroyewr>();
        var follow = go.AddComponent<skyFollow>();
        follow.targetTrans = camera;
        follow.offset = new Vector3(0, 0, -CleanUpBehind);
    }

    static GameObject BuildMainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(RaceLayout.LaneCentres()[1], 5.2f, RaceLayout.BikeStartZ - 8f);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = RaceLayout.CameraFar;
        go.AddComponent<Lanesplitter.RaceAids.NitroFovKick>();

        // The chase rig first: during the race the smooth follow, which runs after it, has the last word;
        // after a crash the follow is switched off and the rig shows the crash.
        var chase = go.AddComponent<BIKECamera>();
        chase.thisTransform = go.transform;
        chase.OffectTypes = new[] { new Vector3(RaceLayout.RoadCentreX, 6f, -14f), new Vector3(RaceLayout.RoadCentreX, 9f, -20f), new Vector3(RaceLayout.RoadCentreX, 3.5f, -9f) };
        chase.camRotations = new[] { new Vector3(14, 0, 0), new Vector3(18, 0, 0), new Vector3(8, 0, 0) };

        var follow = go.AddComponent<SmoothFollow>();
        follow.distance = 8f;
        follow.height = 3f;
        follow.heightDamping = 2f;
        follow.rotationDamping = 3f;
        return go;
    }
}
