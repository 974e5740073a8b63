namespace Lanesplitter.Ride;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;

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

    /// <summary>The run is over. Raised by the crash reaction with no sender and no data.</summary>
    public static event EventHandler? gameEnded;
    /// <summary>The coin magnet starts.</summary>
    public static event EventHandler? switchOnMagnetPower;
    /// <summary>The coin magnet ends.</summary>
    public static event EventHandler? switchOFFMagnetPower;

    /// <summary>Forward speed factor: 1.0 normal, 1.8 while nitro burns.</summary>
    public static float isDoubleSpeed = 1f;
    /// <summary>The bike's world position as of its last live step.</summary>
    public static Vector3 thisPosition;

    internal static void RaiseGameEnded() => gameEnded?.Invoke(null, EventArgs.Empty);
    internal static void RaiseMagnetOn() => switchOnMagnetPower?.Invoke(null, EventArgs.Empty);
    internal static void RaiseMagnetOff() => switchOFFMagnetPower?.Invoke(null, EventArgs.Empty);

    internal static void ResetClassWide()
    {
        gameEnded = null;
        switchOnMagnetPower = null;
        switchOFFMagnetPower = null;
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
    public GameObject? collided_Object;

    public override void OnEnable()
    {
        // Falls to the right with probability 3/8.
        int r = Random.Range(-4, 4);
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
        gamePlayController = FindObjectOfType<GamePlayController>();
    }

    /// <summary>The last active object in depth-first order whose name contains "Effect".</summary>
    void FindEffectGroup(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        if (go.name.Contains("Effect", StringComparison.Ordinal)) particleParent = go;
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) FindEffectGroup(kids[i].gameObject);
    }

    public override void Update()
    {
        if (currentState == playerstates.playerLive) thisPosition = thisTrans.position;
    }
}
