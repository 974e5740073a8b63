namespace Lanesplitter.Ride;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Tweening;

#pragma warning disable CS8981 // the scene data knows the state type by this name
public enum playerstates
{
    playerLive = 0,
    Playerdead = 1,
}
#pragma warning restore CS8981

/// <summary>
/// The player's bike, one copy per race, spawned by the race controller from the chosen template.
/// It publishes its position every live frame and owns the class-wide race events that the controller,
/// the controls, the road and the coins listen to.
/// </summary>
public class playerBIKEControl : Behaviour
{
    // ------------------------------------------------------------ class-wide

    // Every coin listens to all three while it is out: lists that add and remove without copying.
    static readonly Listeners gameEndedListeners = new(), magnetOnListeners = new(), magnetOffListeners = new();

    /// <summary>The run is over. Raised by the crash reaction with no sender and no data.</summary>
    public static event EventHandler? gameEnded { add => gameEndedListeners.Add(value); remove => gameEndedListeners.Remove(value); }
    /// <summary>The coin magnet starts.</summary>
    public static event EventHandler? switchOnMagnetPower { add => magnetOnListeners.Add(value); remove => magnetOnListeners.Remove(value); }
    /// <summary>The coin magnet ends.</summary>
    public static event EventHandler? switchOFFMagnetPower { add => magnetOffListeners.Add(value); remove => magnetOffListeners.Remove(value); }

    /// <summary>Forward speed factor: 1.0 normal, 1.8 while nitro burns.</summary>
    public static float isDoubleSpeed = 1f;
    /// <summary>The bike's world position as of its last live step.</summary>
    public static Vector3 thisPosition;

    internal static void RaiseGameEnded() => gameEndedListeners.Raise(null, EventArgs.Empty);
    internal static void RaiseMagnetOn() => magnetOnListeners.Raise(null, EventArgs.Empty);
    internal static void RaiseMagnetOff() => magnetOffListeners.Raise(null, EventArgs.Empty);

    internal static void ResetClassWide()
    {
        gameEndedListeners.Clear();
        magnetOnListeners.Clear();
        magnetOffListeners.Clear();
        isDoubleSpeed = 1f;
        thisPosition = Vector3.Zero;
    }

    // ------------------------------------------------------------ tuning, per template

    /// <summary>Scales the whole velocity, sideways and forward.</summary>
    public float turnSpeed = 1f;
    /// <summary>Cruising speed; the template's value is the start speed.</summary>
    public float carSpeed = 50f;
    /// <summary>Ceiling of <see cref="carSpeed"/> while boost is held.</summary>
    public float carBoosterSpeed = 70f;
    /// <summary>Body lean in degrees per unit of sideways velocity.</summary>
    public float tilt = 3f;
    /// <summary>Smallest and largest x the bike may reach.</summary>
    public float[] limits = { -8f, 5f };
    /// <summary>Wheel spin in degrees per second.</summary>
    public float wheelSpeed = 720f;
    /// <summary>Base duration of the coin magnet in seconds.</summary>
    public float magnetPowerTime = 3f;
    /// <summary>The top speed on this bike's garage label: its boost ceiling reads as this on the speedometer.</summary>
    public float topSpeedKmh = 120f;
    /// <summary>Rotation of the rear anchor while nitro burns.</summary>
    public Quaternion Back_RotationTarget = Quaternion.Identity;

    // ------------------------------------------------------------ parts, per template

    public Transform? carBody;
    public Transform[] wheelObjs = Array.Empty<Transform>();
    public Transform? backAnchor;
    public GameObject? Handle_;
    /// <summary>Camera view anchors: cockpit, chase, far chase.</summary>
    public GameObject[] views = Array.Empty<GameObject>();
    /// <summary>The camera of the cockpit view.</summary>
    public GameObject? Cockpit_Cam;
    /// <summary>Handlebar and speedometer, seen from the cockpit.</summary>
    public GameObject? CokPit_Objects;
    /// <summary>The rider's gloved hands on the bars, cockpit view only.</summary>
    public GameObject[] hands = Array.Empty<GameObject>();
    /// <summary>Bike body and rider as seen from outside.</summary>
    public GameObject? externalBody;

    // ------------------------------------------------------------ run-time

    public playerstates currentState = playerstates.playerLive;
    public float carSpeed_initial;
    public float brakeSpeed = 1f;
    /// <summary>0 no boost input yet, 1 boost held, 2 boost released.</summary>
    public int Vehicle_Speed_Status;
    public float moveHorizontal;
    public float rotateDir = 1f;
    public bool isbikefalldown = true;
    public bool isUsingNitrous;
    public Quaternion back_currentRotation = Quaternion.Identity;
    public GameObject? particleParent;
    public Transform thisTrans = null!;
    public BIKECamera? bikeScript;
    public GamePlayController? gamePlayController;
    /// <summary>The vehicle touched last (kept with its life, see <see cref="HitVehicle"/>).</summary>
    public GameObject? collided_Object
    {
        get => collided;
        set { collided = value; collidedLife = value?.LifeId ?? -1; }
    }
    GameObject? collided;
    long collidedLife = -1;

    /// <summary>
    /// The vehicle touched last while it is still the one touched: null once it is destroyed, or taken
    /// again from the race's pool as a new spawn.
    /// </summary>
    public GameObject? HitVehicle => collided_Object is { IsDestroyed: false } hit && hit.LifeId == collidedLife ? hit : null;

    /// <summary>The steering scale as the bike started; the crash zeroes <see cref="turnSpeed"/>, the speedometer's scale stays.</summary>
    public float TurnSpeedAtStart { get; private set; }

    // Looked up once: the live step writes to them every frame.
    Rigidbody? body;
    Collider? ownCollider;

    /// <summary>Anything whose tag contains this is traffic: touching it ends the run.</summary>
    const string TrafficTag = "trafficCar";
    /// <summary>How long the bike rides on after the first touch before it stops.</summary>
    const float CrashDelay = 0.1f;

    public override void OnEnable()
    {
        // Falls to the right with probability 3/8.
        int r = Random.Effects.Range(-4, 4);
        rotateDir = r >= 1 ? 1f : -1f;
        thisTrans = transform;
        // Published now as well, so the first frame of a race never counts from a stale position.
        thisPosition = thisTrans.position;
        particleParent = null;
        FindEffectGroup(gameObject);
        isDoubleSpeed = 1f;
        var cam = GameObject.FindWithTag("MainCamera");
        bikeScript = cam?.GetComponent<BIKECamera>();
        if (bikeScript != null) bikeScript.targetTrans = thisTrans;
        carSpeed_initial = carSpeed;
        TurnSpeedAtStart = turnSpeed;
        gamePlayController = FindObjectOfType<GamePlayController>();
        body = GetComponent<Rigidbody>();
        ownCollider = GetComponent<Collider>();
    }

    /// <summary>The last active object in depth-first order whose name contains "Effect".</summary>
    void FindEffectGroup(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        if (go.name.Contains("Effect", StringComparison.Ordinal)) particleParent = go;
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) FindEffectGroup(kids[i].gameObject);
    }

    // ------------------------------------------------------------ every frame

    public override void Update()
    {
        if (currentState == playerstates.playerLive)
        {
            NitroVisuals();
            Move();
        }
        else FallDown();
    }

    void NitroVisuals()
    {
        // A fixed fraction per frame: the rear eases in and out of the nitro tilt. Eased against its parent,
        // so a lean of the body above it carries through (at rest the two are the same).
        if (backAnchor != null)
            backAnchor.localRotation = Quaternion.Lerp(backAnchor.localRotation, back_currentRotation, 0.1f);

        if (isDoubleSpeed == 1f)
        {
            hideNitrousParticle();
            if (UIControl.Static != null) UIControl.Static.neddleIndex = 0;
        }
        else showNitrousParticle();
    }

    void Move()
    {
        thisPosition = thisTrans.position;

        if (GamePlayController.isBrakesOn)
        {
            brakeSpeed = 2f;
            if (UIControl.Static != null) UIControl.Static.neddleIndex = 1;
        }
        else brakeSpeed = 1f;

        float dt = Time.deltaTime;
        float a = Input.acceleration.X;
        // Past half tilt the reading is pulled a little further out, so a hard lean steers a bit harder.
        if (a < -0.5f) a += (-1f - a) * MathF.Min(1f, dt / 6f);
        else if (a > 0.5f) a += (1f - a) * MathF.Min(1f, dt / 6f);
        moveHorizontal = 2f * a;

        float spin = -(wheelSpeed * dt);
        for (int i = 0; i < wheelObjs.Length; i++) wheelObjs[i]?.Rotate(spin, 0, 0, Space.Self);

        var velocity = Vector3.Zero;
        if (body != null)
        {
            body.velocity = new Vector3(2f * moveHorizontal, 0, carSpeed * isDoubleSpeed / brakeSpeed) * turnSpeed;
            // The engine has moved the body by now; keep it on the road plane and between the limits.
            var p = body.position;
            body.position = new Vector3(Math.Clamp(p.X, limits[0], limits[1]), 0, p.Z);
            velocity = body.velocity;
        }

        if (carBody != null) carBody.rotation = Euler.FromEuler(0, 0, -(velocity.X * tilt));

        Manage_Vehicle_Booster_Speed(Vehicle_Speed_Status);
    }

    /// <summary>
    /// One step of the boost: while held the cruising speed climbs towards the boost speed, once released
    /// it sinks back to the start speed. A fixed 0.1 per frame, so it may end up to 0.1 past either bound.
    /// </summary>
    public void Manage_Vehicle_Booster_Speed(int status)
    {
        if (status == 1)
        {
            if (carSpeed < carBoosterSpeed) carSpeed += 0.1f;
        }
        else if (status == 2)
        {
            if (carSpeed > carSpeed_initial) carSpeed -= 0.1f;
        }
    }

    /// <summary>The handlebar follows the steering, within about 15° either side of straight.</summary>
    public override void LateUpdate()
    {
        if (Handle_ == null) return;
        float m = moveHorizontal;
        if (m == 0f) return;
        var t = Handle_.transform;
        var e = t.localEulerAngles;
        float y = e.Y;
        if (m > 0f)
        {
            if (y > 318f || y < 15f) { e.Y = y + m * 3f; t.localEulerAngles = e; }
            Debug.Log("inc");
        }
        else
        {
            if (y > 345f || y < 20f) { e.Y = y + m * 3f; t.localEulerAngles = e; }
            Debug.Log("dec");
        }
    }

    // ------------------------------------------------------------ nitro

    public void showNitrousParticle()
    {
        particleParent?.SetActive(true);
        var sound = SoundController.Static;
        if (sound != null && sound.boostAudioControl != null) sound.boostAudioControl.enabled = true;
        var ui = UIControl.Static;
        if (ui != null)
        {
            ui.neddleIndex = 2;
            ui.NitrousParticle?.SetActive(true);
        }
        isUsingNitrous = true;
        back_currentRotation = Back_RotationTarget;
    }

    public void hideNitrousParticle()
    {
        particleParent?.SetActive(false);
        back_currentRotation = Quaternion.Identity;
        isUsingNitrous = false;
        var sound = SoundController.Static;
        if (sound != null && sound.boostAudioControl != null) sound.boostAudioControl.enabled = false;
        UIControl.Static?.NitrousParticle?.SetActive(false);
    }

    /// <summary>
    /// The crash ends the burn: the flames, the screen's rush and the charge's burn stop with the bike.
    /// <see cref="isUsingNitrous"/> is kept, since the fall reads it to throw the bike higher.
    /// </summary>
    void EndNitroEffects()
    {
        particleParent?.SetActive(false);
        if (NitrousIndicator.Static != null) NitrousIndicator.Static.isNitrousOn = false;
        UIControl.Static?.NitrousParticle?.SetActive(false);
    }

    // ------------------------------------------------------------ crash

    public override void OnCollisionEnter(Collision collision) => Touched(collision.collider);

    public override void OnTriggerEnter(Collider other) => Touched(other);

    void Touched(Collider other)
    {
        if (!other.tag.Contains(TrafficTag, StringComparison.Ordinal)) return;
        // The cockpit goes at once, so the player sees the hit from outside.
        if (gamePlayController != null && !gamePlayController.IsDestroyed) gamePlayController.Hide_CokpitView();
        collided_Object = other.gameObject;
        StartCoroutine(Collision_Reaction());
    }

    /// <summary>The crash: a moment later the bike stops dead, the run ends, the vehicle hit stops and slews round.</summary>
    public IEnumerator<object?> Collision_Reaction()
    {
        yield return new WaitForSeconds(CrashDelay);

        carSpeed = 0;
        wheelSpeed = 0;
        turnSpeed = 0;
        if (body != null) body.velocity = Vector3.Zero;
        isDoubleSpeed = 1f;
        EndNitroEffects();
        GamePlayController.isGameEnded = true;
        RaiseGameEnded();

        var cam = Camera.main;
        // The crash shake is a comfort setting.
        if (cam != null && Runtime.Require.Settings.On(Lanesplitter.Settings.Setting.CameraShake)) Tween.ShakePosition(cam.gameObject, Vector3.One, 0.6f);
        if (body != null) body.constraints = RigidbodyConstraints.FreezeAll;

        var sound = SoundController.Static;
        if (sound != null)
        {
            sound.PlayBIKECrashSound();
            if (sound.boostAudioControl != null) sound.boostAudioControl.enabled = false;
        }

        // Whatever was touched last: two touches close together both act on the later vehicle.
        var hit = HitVehicle;
        if (hit != null)
        {
            hit.SendMessage("StopCar");
            int k = Random.Effects.Range(-1, 2);
            Tween.RotateTo(hit, new Vector3(0, k * 25f, 0), 1f);
        }

        currentState = playerstates.Playerdead;
        if (ownCollider != null) ownCollider.enabled = false;
    }

    /// <summary>
    /// The bike goes over: thrown ahead and to its falling side, or, if nitro was burning, flipped high
    /// first and brought down 0.3 s later.
    /// </summary>
    void FallDown()
    {
        if (!isbikefalldown) return;
        if (backAnchor != null)
        {
            var anchor = backAnchor.gameObject;
            var at = thisTrans.position;
            if (isUsingNitrous)
            {
                Tween.RotateTo(anchor, new Vector3(180f * rotateDir, 0, 0), 1f);
                Tween.MoveTo(anchor, at + new Vector3(10f * rotateDir, 15f, 40f), 2f);
                Invoke(nameof(bringBikeToGround), 0.3f);
            }
            else
            {
                Tween.RotateTo(anchor, new Vector3(0, 50f * rotateDir, 70f * rotateDir), 1f);
                Tween.MoveTo(anchor, at + new Vector3(10f * rotateDir, 0, 40f), 2f);
            }
        }
        isbikefalldown = false;
    }

    /// <summary>Second stage of a fall under nitro; the next frame plays the ordinary fall from there.</summary>
    public void bringBikeToGround()
    {
        if (backAnchor != null)
            Tween.MoveTo(backAnchor.gameObject, thisTrans.position + new Vector3(0, 90f * rotateDir, 60f), 1.5f);
        isbikefalldown = true;
        isUsingNitrous = false;
    }

    // ------------------------------------------------------------ magnet and sounds

    /// <summary>The magnet pickup: coins fly to the bike for a while, longer with every magnet level bought.</summary>
    public void Magnet_Trigger_Action()
    {
        RaiseMagnetOn();
        // The shop sells levels 0..4; a saved value outside that counts as its nearest limit.
        Invoke(nameof(EndMagnetPower), magnetPowerTime + PurchaseItems.MagnetLevel);
        SoundController.Static?.PlayPowerPickUp();
        Debug.Log("magggg");
    }

    public void EndMagnetPower() => RaiseMagnetOff();

    public void switchoffmagnet() => RaiseMagnetOff();

    public void BrakeSound()
    {
        SoundController.Static?.playBrakeSound();
        Debug.Log("brake");
    }
}
