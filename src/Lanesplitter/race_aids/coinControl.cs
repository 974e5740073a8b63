namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// A coin on the road. Touching it adds one coin to the run. While the magnet is on, its pickup volume
/// is much larger and a picked-up coin flies to the bike before it goes. The magnet state is class-wide,
/// so coins that appear while the magnet is on catch up with it when they are enabled; the race
/// controller switches it off when a race starts.
/// </summary>
public class coinControl : Behaviour
{
    /// <summary>The coin magnet is active.</summary>
    public static bool isONMagetPower;

    internal static void ResetClassWide() => isONMagetPower = false;

    /// <summary>Pickup volume under the magnet.</summary>
    public static readonly Vector3 MagnetBox = new(30f, 30f, 30f);

    /// <summary>The coin's own pickup volume.</summary>
    public BoxCollider? box;
    /// <summary>The volume's size before the magnet grew it.</summary>
    public Vector3 originalScale;
    public Transform thisTrans = null!;
    /// <summary>Picked up under the magnet and flying to the bike.</summary>
    public bool moveToPlayer;

    /// <summary>Seen from the cockpit, a coin starts shrinking this far from the eye...</summary>
    public const float ShrinkFrom = 6f;
    /// <summary>...and is gone from sight nearer than this, so it never flies through the rider's face.</summary>
    public const float HideWithin = 1.5f;
    float shown = 1f;
    // The coin's own renderers, found when it first appears (the same parts in every life of a pooled row).
    [KeptOnReuse] List<Renderer>? drawn;

    List<Renderer> Drawn()
    {
        if (drawn != null) return drawn;
        drawn = new List<Renderer>();
        for (int i = 0; i < thisTrans.childCount; i++) drawn.AddRange(thisTrans.GetChild(i).GetComponentsInChildren<Renderer>());
        return drawn;
    }

    // Made once per coin: a handler made from the method at every enable would be an allocation each time.
    [KeptOnReuse] EventHandler? onMagnet, offMagnet, onEnd;

    public override void OnEnable()
    {
        thisTrans = transform;
        box = GetComponent<BoxCollider>();
        if (box != null) originalScale = box.size;
        Drawn();

        onMagnet ??= onMagenetPower;
        offMagnet ??= offMagenetPower;
        onEnd ??= onGameEnd;
        playerBIKEControl.switchOnMagnetPower += onMagnet;
        playerBIKEControl.switchOFFMagnetPower += offMagnet;
        playerBIKEControl.gameEnded += onEnd;

        if (isONMagetPower) onMagenetPower(null, EventArgs.Empty);
    }

    public override void OnDisable()
    {
        playerBIKEControl.switchOnMagnetPower -= onMagnet;
        playerBIKEControl.switchOFFMagnetPower -= offMagnet;
        playerBIKEControl.gameEnded -= onEnd;
    }

    public void onMagenetPower(object? sender, EventArgs e)
    {
        isONMagetPower = true;
        if (box != null) box.size = MagnetBox;
        Debug.Log("onMagenetPower");
    }

    public void offMagenetPower(object? sender, EventArgs e)
    {
        isONMagetPower = false;
        resetSize();
    }

    public void resetSize()
    {
        if (box != null) box.size = originalScale;
    }

    public void onGameEnd(object? sender, EventArgs e)
    {
        Destroy(gameObject);
    }

    public override void OnTriggerEnter(Collider other)
    {
        // A coin in flight is already counted: when the magnet ends, its box shrinks away from the bike
        // and meets it again on arrival.
        if (other.tag != "Player" || moveToPlayer) return;
        // A banked run takes no more coins; the coin stays on the road.
        if (!GamePlayController.AddRunCoins(Lanesplitter.Progress.Economy.CoinPickupCoins)) return;
        moveToPlayer = true;
        SoundController.Static?.playCoinHit();
        Debug.Log("nammmeee", gameObject.name);
        // Under the magnet the coin stays a little longer and flies to the bike; it is already counted.
        if (!isONMagetPower) Destroy(gameObject);
    }

    public override void Update()
    {
        if (!moveToPlayer)
        {
            // A coin the rider is about to ride into comes as near the eye as a flying one: only those just
            // ahead of the bike (or already shrunk) look for the cockpit camera.
            float ahead = thisTrans.position.Z - playerBIKEControl.thisPosition.Z;
            if (shown < 1f || (ahead < ShrinkFrom + 2f && ahead > -ShrinkFrom)) KeepOutOfTheEye();
            return;
        }
        // A fixed step per frame, faster while nitro burns.
        thisTrans.position = MoveTowards(thisTrans.position, playerBIKEControl.thisPosition, 2f * playerBIKEControl.isDoubleSpeed);
        Debug.Log("moveToPlayermoveToPlayer");
        KeepOutOfTheEye();
        // A coin that has caught the bike is level with it, never strictly behind: it is done then too,
        // or it would ride along inside the bike for the rest of the run.
        if (thisTrans.position.Z <= playerBIKEControl.thisPosition.Z)
        {
            moveToPlayer = false;
            Destroy(gameObject);
        }
    }

    /// <summary>
    /// The bike is where the cockpit camera sits: a coin ridden into, or flying to the bike, shrinks as it
    /// nears the eye and hides once it is close, so it never fills the view. Seen from 6 units it is whole,
    /// and nearer it only ever looks smaller. When it counts and the flight are untouched; the chase views
    /// see the coin as before.
    /// </summary>
    void KeepOutOfTheEye()
    {
        var eye = CockpitEye.Drawing();
        float size = 1f;
        if (eye != null)
        {
            float near = float.MaxValue;
            for (int i = 0; i < thisTrans.childCount; i++)
                near = MathF.Min(near, Vector3.Distance(thisTrans.GetChild(i).position, eye.transform.position));
            size = Math.Clamp((near - HideWithin) / (ShrinkFrom - HideWithin), 0f, 1f);
        }
        if (size == shown) return;
        shown = size;
        for (int i = 0; i < thisTrans.childCount; i++) thisTrans.GetChild(i).localScale = new Vector3(MathF.Max(size, 0.01f));
        var parts = Drawn();
        for (int i = 0; i < parts.Count; i++) parts[i].enabled = size > 0f;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
