namespace Lanesplitter.Ride;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// A traffic vehicle: takes its speed from the run's traffic pattern, drives along its own forward
/// axis and spins its wheels. It is moved directly each frame; the frozen body it adds only makes it
/// report contacts.
/// </summary>
public sealed class trafficCar : Behaviour
{
    public float speed;
    public List<Transform> wheelObjs = new();
    public float wheelTurnSpeed;
    public Transform? thisTrans;
    public GamePlayController? gameplayController;

    // The body comes with the car, in the frame it is spawned: made in Start it would be the one allocation
    // of a later frame that spawns nothing. The race's vehicles are built with it already.
    public override void Awake()
    {
        if (GetComponent<Rigidbody>() == null)
            gameObject.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeAll;
    }

    public override void Start()
    {
        thisTrans = transform;
        gameplayController = FindObjectOfType<GamePlayController>();
        var gc = gameplayController;
        if (gc != null)
        {
            if (gc.Is_All_Opposite_Traffic) speed = 10;
            else if (gc.IS_All_Forward_Traffic) speed = 35;
            // Two-way traffic is slow in both directions, whatever else is set.
            if (gc.Is_Two_Way_Traffic) speed = 5;
        }
        gc?.liveTraffic.Add(this);
        Debug.Log("speed", speed);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        var t = thisTrans ?? transform;
        t.Translate(new Vector3(0, 0, speed * dt), Space.Self);
        float turn = 2 * wheelTurnSpeed * dt;
        if (turn == 0) return;
        for (int i = 0; i < wheelObjs.Count; i++)
            wheelObjs[i]?.Rotate(turn, 0, 0, Space.Self);
    }

    public override void OnDestroy() => gameplayController?.liveTraffic.Remove(this);

    /// <summary>The bike crashed into this vehicle, or it ran into one that had.</summary>
    public bool stopped;

    public override void OnCollisionEnter(Collision collision)
    {
        // Vehicles spawned into each other both go; the bike is not traffic.
        if (!collision.collider.tag.Contains("traffic")) return;
        // The wreck stays on show, and the traffic behind it piles up instead of vanishing with it.
        if (stopped) return;
        var other = collision.gameObject.GetComponent<trafficCar>();
        if (other != null && other.stopped)
        {
            StopCar();
            return;
        }
        Destroy(gameObject);
        Debug.Log("colliding");
    }

    /// <summary>The bike crashed into this vehicle: it stays where it is.</summary>
    public void StopCar()
    {
        speed = 0;
        wheelTurnSpeed = 0;
        stopped = true;
    }
}
