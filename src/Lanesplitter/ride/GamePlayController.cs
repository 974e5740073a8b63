namespace Lanesplitter.Ride;

using System.Globalization;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Rules;

/// <summary>
/// The hub of a race scene. At scene start it shows the chosen environment and sky and spawns the chosen
/// bike; when the tilt tutorial goes away it schedules the spawners; every frame it shows coins and
/// distance; when the bike crashes it stops the spawners, settles the run into the saved progress and
/// hands over to the rules controller. The on-screen brake, boost, view and nitro buttons bind here.
/// </summary>
public class GamePlayController : Behaviour
{
    // ------------------------------------------------------------ class-wide race state

    /// <summary>Coins of the current run.</summary>
    public static int collectedCoinsCounts;
    /// <summary>Metres of the current run.</summary>
    public static int distanceTravelled;
    public static bool isGameEnded;
    /// <summary>The on-screen brake button is held.</summary>
    public static bool isBrakesOn;
    /// <summary>The run is banked: from then on nothing pays into it, so what was shown is what was banked.</summary>
    public static bool isRunSettled;
    /// <summary>The saved best distance as it stood before this run was banked; null until then.</summary>
    public static float? bestBeforeRun;
    /// <summary>Close calls of the current run, for the records.</summary>
    public static int closeCallsThisRun;
    /// <summary>Game time when the current run began (pauses do not count).</summary>
    public static float runStartedAt;

    internal static void ResetClassWide()
    {
        closeCallsThisRun = 0;
        runStartedAt = 0;
        collectedCoinsCounts = 0;
        distanceTravelled = 0;
        isGameEnded = false;
        isBrakesOn = false;
        isRunSettled = false;
        bestBeforeRun = null;
    }

    /// <summary>Adds coins to the run; false, and nothing added, once the run is banked.</summary>
    public static bool AddRunCoins(int coins)
    {
        if (isRunSettled) return false;
        collectedCoinsCounts += coins;
        return true;
    }

    /// <summary>The distance counts from here, where the bikes start.</summary>
    public const float StartZ = -2800f;

    // ------------------------------------------------------------ scene data

    /// <summary>Bike templates in the garage's catalogue order.</summary>
    public Template[] playerBIKEs = Array.Empty<Template>();
    public GameObject[] Summer_Env = Array.Empty<GameObject>();
    public GameObject[] Snow_Env = Array.Empty<GameObject>();
    public GameObject[] Deset_Env = Array.Empty<GameObject>();
    public Material? sky_Plain;
    public Material? sky_blue;
    public Text? coinsText;
    public Text? distanceText;
    /// <summary>The broken-screen overlay, shown 1 s after a crash.</summary>
    public GameObject? BrokenImage;
    public GameObject? gameEndMenu;
    /// <summary>The close-call banner; it carries an animation.</summary>
    public GameObject? Close_call;
    public SmoothFollow? smooth_follow;
    public BIKECamera? BIKECamera_;
    /// <summary>The chase camera that is handed the bike; <see cref="BIKECamera_"/> when not set.</summary>
    public BIKECamera? bikeScript;
    public GameController? game_controller;

    /// <summary>Lane x positions for one-way traffic, and the two halves of a two-way road.</summary>
    public float[] trafficPositions = Array.Empty<float>();
    public float[] trafficPositions_LeftLane = Array.Empty<float>();
    public float[] trafficPositions_RightLane = Array.Empty<float>();

    public bool Is_All_Opposite_Traffic;
    public bool IS_All_Forward_Traffic;
    public bool Is_Two_Way_Traffic;

    // ------------------------------------------------------------ run-time

    public int currentindexcamra;
    public GameObject? playerObj;
    public playerBIKEControl? player_Bike_Obj;
    /// <summary>View anchors, filled from the bike's views.</summary>
    public GameObject?[] camera_views = new GameObject?[3];
    /// <summary>The camera on the chase camera's object, if there is one.</summary>
    public Camera? bike_camera_render;
    /// <summary>The traffic template index drawn last.</summary>
    public int lastRandom;

    // The labels are rewritten only when their number changes: no string is built in a steady frame.
    int coinsShown = int.MinValue;
    int distanceShown = int.MinValue;

    public override void OnEnable()
    {
        isGameEnded = false;
        playerBIKEControl.gameEnded += onGameEnd;
        coinControl.isONMagetPower = false;
        if (BIKECamera_ != null) bike_camera_render = BIKECamera_.GetComponent<Camera>();
    }

    public override void OnDisable()
    {
        playerBIKEControl.gameEnded -= onGameEnd;
    }

    public override void Start()
    {
        SetAll(Summer_Env, false);
        SetAll(Snow_Env, false);
        SetAll(Deset_Env, false);

        string mode = SavedProgress.ReadString(ProgressKeys.Mode);
        if (mode == ProgressValues.Summer_mode)
        {
            SetAll(Summer_Env, true);
            // A race with no skies of its own (the mission race) keeps the sky its level chose.
            if (sky_Plain != null) RenderSettings.skybox = sky_Plain;
        }
        else if (mode == ProgressValues.Snow_mode)
        {
            SetAll(Snow_Env, true);
            if (sky_blue != null) RenderSettings.skybox = sky_blue;
        }
        else if (mode == ProgressValues.Desert_mode)
        {
            SetAll(Deset_Env, true);
        }

        collectedCoinsCounts = 0;
        isRunSettled = false;
        bestBeforeRun = null;
        closeCallsThisRun = 0;
        runStartedAt = Time.time;
        Manage_Initial_Bike_Items();
        if (GetComponent<CrashReplayRecorder>() == null) gameObject.AddComponent<CrashReplayRecorder>().race = this;
    }

    static void SetAll(GameObject[] group, bool shown)
    {
        for (int i = 0; i < group.Length; i++) group[i]?.SetActive(shown);
    }

    public void Manage_Initial_Bike_Items()
    {
        bikeScript ??= BIKECamera_;

        int index = SavedProgress.ReadInt(ProgressKeys.SelectedCArsIndex);
        if (index < 0 || index >= playerBIKEs.Length)
        {
            // A damaged or hand-edited save must not leave the race without a bike.
            Debug.LogWarning($"SelectedCArsIndex {index} names no bike of this race; riding bike 0.");
            index = 0;
        }
        var template = playerBIKEs[index];
        playerObj = Instantiate(template, template.position, template.rotation);
        player_Bike_Obj = playerObj.GetComponent<playerBIKEControl>();

        var views = player_Bike_Obj!.views;
        for (int i = 0; i < views.Length; i++) camera_views[i] = views[i];

        if (smooth_follow != null) smooth_follow.target = camera_views[currentindexcamra]?.transform;
        if (UIControl.Static != null) UIControl.Static.playerRigidBody = playerObj.GetComponent<Rigidbody>();
        if (bikeScript != null) bikeScript.targetTrans = playerObj.transform;

        // The race opens in the cockpit view: the chase camera stays off until the view changes or the bike crashes.
        if (bike_camera_render != null) bike_camera_render.enabled = false;
        if (BIKECamera_ != null) BIKECamera_.enabled = false;
    }

    /// <summary>The race proper begins: the spawners are scheduled by the run's traffic pattern.</summary>
    public void OnGameStart()
    {
        // The daily ride has the day's pattern, whatever the player chose for their own races.
        int pattern = gameObject.runtime.Services.Daily.Riding?.Pattern ?? SavedProgress.ReadInt(ProgressKeys.counter_Traffic_pattern);
        if (pattern == 3)
        {
            Is_Two_Way_Traffic = true;
            InvokeRepeating(nameof(generateTrafficBIKEs), 1f, 2f);
            InvokeRepeating(nameof(generateTrafficBIKEs), 3f, 2f);
            InvokeRepeating(nameof(generateTrafficBIKEs_Two_Way_LeftLane), 1f, 2f);
            InvokeRepeating(nameof(generateTrafficBIKEs_Two_Way_LeftLane), 3f, 2f);
            Debug.Log("Is_Two_Way_Traffic");
        }
        else if (pattern == 2)
        {
            Is_All_Opposite_Traffic = true;
            InvokeRepeating(nameof(generateTrafficBIKEs), 1f, 1f);
            InvokeRepeating(nameof(generateTrafficBIKEs), 2f, 1f);
            Debug.Log("Is_All_Opposite_Traffic");
        }
        else if (pattern == 1)
        {
            IS_All_Forward_Traffic = true;
            InvokeRepeating(nameof(generateTrafficBIKEs), 1f, 1f);
            InvokeRepeating(nameof(generateTrafficBIKEs), 2f, 1f);
            Debug.Log("IS_All_Forward_Traffic");
        }
        Debug.Log("preff" + pattern.ToString(CultureInfo.InvariantCulture));

        InvokeRepeating(nameof(generatePowerups), 15f, 15f);
        InvokeRepeating(nameof(generateCoins), 0f, 2f);
    }

    // Spawners, called by name from the schedule above.

    /// <summary>Traffic vehicle templates; the spawners draw indexes 1..29 only.</summary>
    public List<Template> trafficCars = new();
    /// <summary>The vehicles on the road now, in the order they started (the crash replay and the replay checks read them).</summary>
    public readonly List<trafficCar> liveTraffic = new();
    /// <summary>Roadside prop templates; the last one is never drawn.</summary>
    public List<Template> sideTres = new();

    float BikeZ => playerObj != null ? playerObj.transform.position.Z : playerBIKEControl.thisPosition.Z;

    /// <summary>
    /// A traffic template index in 1..29 that differs from the last spawn's; −1 when a second draw repeats
    /// it as well, and this spawn is dropped.
    /// </summary>
    int DrawTrafficIndex()
    {
        int i = Random.Traffic.Range(1, 30);
        if (i == lastRandom)
        {
            i = Random.Traffic.Range(1, 30);
            if (i == lastRandom) return -1;
        }
        lastRandom = i;
        return i;
    }

    /// <summary>Moves a spawned copy to (x, its own y, z).</summary>
    static void PlaceOnLane(GameObject copy, float x, float z)
    {
        var p = copy.transform.position;
        p.X = x;
        p.Z = z;
        copy.transform.position = p;
    }

    public void generateTrafficBIKEs()
    {
        int i = DrawTrafficIndex();
        if (i < 0) return;
        var copy = Instantiate(trafficCars[i]);
        if (IS_All_Forward_Traffic)
        {
            float x = trafficPositions[Random.Traffic.Range(0, trafficPositions.Length)];
            PlaceOnLane(copy, x, BikeZ + 100 + 10 * Random.Traffic.Range(18, 20));
        }
        else if (Is_All_Opposite_Traffic)
        {
            float x = trafficPositions[Random.Traffic.Range(0, trafficPositions.Length)];
            PlaceOnLane(copy, x, BikeZ + 200 + 10 * Random.Traffic.Range(18, 20));
            copy.transform.localRotation = Euler.FromEuler(0, 180, 0); // faces the bike
        }
        else if (Is_Two_Way_Traffic)
        {
            copy.transform.localRotation = Euler.FromEuler(0, 180, 0);
            float x = trafficPositions_RightLane[Random.Traffic.Range(0, trafficPositions_RightLane.Length)];
            PlaceOnLane(copy, x, BikeZ + 200 + 10 * Random.Traffic.Range(18, 20));
        }
    }

    /// <summary>The left half of a two-way road: traffic the player's way, nearer than the oncoming half.</summary>
    public void generateTrafficBIKEs_Two_Way_LeftLane()
    {
        int i = DrawTrafficIndex();
        if (i < 0) return;
        var copy = Instantiate(trafficCars[i]);
        if (!Is_Two_Way_Traffic) return;
        float x = trafficPositions_LeftLane[Random.Traffic.Range(0, trafficPositions_LeftLane.Length)];
        PlaceOnLane(copy, x, BikeZ + 100 + 10 * Random.Traffic.Range(18, 20));
    }

    /// <summary>Power-up pickup templates.</summary>
    public List<Template> powerPickups = new();
    /// <summary>Coin row templates; the last one is never drawn.</summary>
    public List<Template> coinsParent = new();

    /// <summary>A power-up 410 to 490 ahead of the bike in steps of 10, from x −5 to 4.</summary>
    public void generatePowerups()
    {
        var pickup = Instantiate(powerPickups[Random.Pickups.Range(0, powerPickups.Count)]);
        pickup.transform.position = new System.Numerics.Vector3(Random.Pickups.Range(-5, 5), 0, BikeZ + 400 + 10 * Random.Pickups.Range(1, 10));
    }

    /// <summary>A coin row 180 ahead of the bike, from x −8 to 5.</summary>
    public void generateCoins()
    {
        var row = Instantiate(coinsParent[Random.Pickups.Range(0, coinsParent.Count - 1)]);
        row.transform.position = new System.Numerics.Vector3(Random.Pickups.Range(-8, 6), 0, BikeZ + 180);
    }

    /// <summary>Four roadside props far ahead, two on each side, each turned at random about its vertical axis.</summary>
    public void generateSideTress()
    {
        SideProp(-80, -60, 780);
        SideProp(-90, -60, 1230);
        SideProp(60, 80, 820);
        SideProp(60, 90, 1320);
    }

    void SideProp(int minX, int maxX, float ahead)
    {
        var copy = Instantiate(sideTres[Random.Scenery.Range(0, sideTres.Count - 1)]);
        copy.transform.position = new System.Numerics.Vector3(Random.Scenery.Range(minX, maxX), 0, BikeZ + ahead);
        copy.transform.Rotate(0, 10 * Random.Scenery.Range(0, 36), 0, Space.Self);
    }

    public override void Update()
    {
        if (coinsText != null && coinsShown != collectedCoinsCounts)
        {
            coinsShown = collectedCoinsCounts;
            coinsText.SetNumber(coinsShown);
        }
        if (distanceText != null && distanceShown != distanceTravelled)
        {
            distanceShown = distanceTravelled;
            distanceText.SetNumber(distanceShown, " m");
        }
        if (!isGameEnded)
            distanceTravelled = (int)MathF.Round((playerBIKEControl.thisPosition.Z - StartZ) / 10f, MidpointRounding.ToEven);
    }

    /// <summary>The bike crashed: stop spawning, show the crash from outside, settle the run.</summary>
    public void onGameEnd(object? sender, EventArgs args)
    {
        CancelInvoke();

        var bike = player_Bike_Obj;
        if (bike != null)
        {
            SetAll(bike.hands, false);
            bike.externalBody?.SetActive(true);
            bike.Cockpit_Cam?.SetActive(false);
        }

        if (bike_camera_render != null) bike_camera_render.enabled = true;
        if (BIKECamera_ != null) BIKECamera_.enabled = true;
        if (smooth_follow != null) smooth_follow.enabled = false;

        StartCoroutine(delay());
        StartCoroutine(delay_brokeImage());

        // Stops the labels and unsubscribes, so a second raise of the event settles nothing more.
        enabled = false;

        SettleRun();
    }

    /// <summary>
    /// Banks the run once per race, however it ends (a crash, a won mission, a mission lost on time):
    /// stores its coins and distance, adds its coins to the balance, keeps a longer run as the best, and
    /// closes the run, so nothing the ride does afterwards (a close call the crash cut short, coins met
    /// after the win) is shown without being banked.
    /// </summary>
    public void SettleRun(bool missionWon = false)
    {
        if (isRunSettled) return;
        isRunSettled = true;
        SavedProgress.WriteInt(ProgressKeys.collectedcoins, collectedCoinsCounts);
        SavedProgress.WriteFloat(ProgressKeys.distancetravelled, distanceTravelled);
        // Read as the wallet reads it: a balance saved as a whole number is added to, not replaced.
        float total = Coins.Balance + SavedProgress.ReadInt(ProgressKeys.collectedcoins);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, total);
        // Banked here rather than by the game-end panel, which not every ending shows; the panel tells a
        // new best against the best from before the run.
        float best = SavedProgress.ReadFloat(ProgressKeys.BestDistance);
        bestBeforeRun = best;
        if (distanceTravelled > best) SavedProgress.WriteFloat(ProgressKeys.BestDistance, distanceTravelled);
        Records.Bank(new Records.Run(SceneManager.GetActiveScene().name, distanceTravelled, collectedCoinsCounts, closeCallsThisRun,
            MathF.Max(0, Time.time - runStartedAt), missionWon));
        SavedProgress.Flush();
    }

    public IEnumerator<object?> delay()
    {
        yield return new WaitForSeconds(3f);
        game_controller?.LevelFailed();
    }

    public IEnumerator<object?> delay_brokeImage()
    {
        yield return new WaitForSeconds(1f);
        BrokenImage?.SetActive(true);
    }

    // ------------------------------------------------------------ buttons

    const string ButtonClip = "popUpAnimation 2";

    public void Bike_Brake_Down(Animation animation)
    {
        isBrakesOn = true;
        PlayButton(animation, 1f);
    }

    public void Bike_Brake_Up(Animation animation)
    {
        isBrakesOn = false;
        PlayButton(animation, -1f);
    }

    public void Speed_Boost_Down(Animation animation)
    {
        if (player_Bike_Obj != null) player_Bike_Obj.Vehicle_Speed_Status = 1;
        PlayButton(animation, 1f);
    }

    public void Speed_Boost_Up(Animation animation)
    {
        if (player_Bike_Obj != null) player_Bike_Obj.Vehicle_Speed_Status = 2;
        PlayButton(animation, -1f);
    }

    static void PlayButton(Animation? animation, float speed)
    {
        if (animation == null) return;
        var state = animation[ButtonClip];
        if (state != null) state.speed = speed;
        animation.Play();
    }

    /// <summary>Next camera view: cockpit (0) → chase (1) → far chase (2) → cockpit.</summary>
    public void ChangeCamview()
    {
        currentindexcamra++;
        Debug.Log("camrain");
        if (currentindexcamra < camera_views.Length)
        {
            camera_views[currentindexcamra]?.SetActive(true);
            if (currentindexcamra > 0) camera_views[currentindexcamra - 1]?.SetActive(false);
        }
        else
        {
            for (int i = 0; i < camera_views.Length; i++) camera_views[i]?.SetActive(false);
            currentindexcamra = 0;
            camera_views[0]?.SetActive(true);
        }

        if (smooth_follow != null)
        {
            smooth_follow.target = camera_views[currentindexcamra]?.transform;
            // The camera-angle button hands the camera to the rig; this button's views are the follow camera's.
            if (currentindexcamra > 0 && !isGameEnded) smooth_follow.enabled = true;
        }

        var bike = player_Bike_Obj;
        if (currentindexcamra == 1)
        {
            if (bike != null) SetAll(bike.hands, false);
            bike?.Cockpit_Cam?.SetActive(false);
            if (bike_camera_render != null) bike_camera_render.enabled = true;
            if (BIKECamera_ != null) BIKECamera_.enabled = true;
            bike?.CokPit_Objects?.SetActive(false);
            bike?.externalBody?.SetActive(true);
        }
        else if (currentindexcamra == 0)
        {
            if (bike != null) SetAll(bike.hands, true);
            if (bike_camera_render != null) bike_camera_render.enabled = false;
            if (BIKECamera_ != null) BIKECamera_.enabled = false;
            bike?.Cockpit_Cam?.SetActive(true);
            bike?.CokPit_Objects?.SetActive(true);
            bike?.externalBody?.SetActive(false);
        }
    }

    /// <summary>The bike touched traffic: leave the cockpit view at once, before the crash settles.</summary>
    public void Hide_CokpitView()
    {
        var bike = player_Bike_Obj;
        bike?.Cockpit_Cam?.SetActive(false);
        if (bike_camera_render != null) bike_camera_render.enabled = true;
        if (BIKECamera_ != null) BIKECamera_.enabled = true;
        bike?.CokPit_Objects?.SetActive(false);
        bike?.externalBody?.SetActive(true);
    }

    /// <summary>Ends the nitro burn.</summary>
    public void Apply_Nitro()
    {
        if (NitrousIndicator.Static != null) NitrousIndicator.Static.isNitrousOn = false;
        playerBIKEControl.isDoubleSpeed = 1f;
    }

    /// <summary>A close call: the banner pops up and the run earns its coins.</summary>
    public void Close_Call_Animation()
    {
        if (!AddRunCoins(Economy.CloseCallCoins)) return; // the run is banked: no banner for coins it would not get
        closeCallsThisRun++;
        if (Close_call != null)
        {
            Close_call.SetActive(true);
            Close_call.GetComponent<Animation>()?.Play();
        }
    }

    public void gameEndMenuActive() => gameEndMenu?.SetActive(true);
}
