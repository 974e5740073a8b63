namespace Lanesplitter.Ride;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// The last five seconds of a race, for the crash replay: every frame, where the bike was and where the
/// vehicles near it were. A ring of frames allocated once (about 0.4 MB), written in place: a frame
/// allocates nothing. After a crash it holds the five seconds up to the contact and which vehicle was hit.
/// </summary>
public sealed class CrashReplayBuffer
{
    public const float Seconds = 5f;
    public const int Capacity = (int)(Seconds * 60);
    /// <summary>Vehicles kept a frame: the nearest ones, which is all a replay camera near the bike shows.</summary>
    public const int MaxVehicles = 24;
    /// <summary>Vehicles farther than this along the road from the bike are left out.</summary>
    public const float Near = 250f;

    readonly double[] time = new double[Capacity];
    readonly Vector3[] bikePos = new Vector3[Capacity];
    readonly Quaternion[] bikeRot = new Quaternion[Capacity];
    readonly int[] carCount = new int[Capacity];
    readonly GameObject?[] carObj = new GameObject?[Capacity * MaxVehicles];
    readonly long[] carLife = new long[Capacity * MaxVehicles];
    readonly Template?[] carLook = new Template?[Capacity * MaxVehicles];
    readonly Vector3[] carPos = new Vector3[Capacity * MaxVehicles];
    readonly Quaternion[] carRot = new Quaternion[Capacity * MaxVehicles];
    int head, count;

    /// <summary>Frames held, oldest first from index 0.</summary>
    public int Count => count;
    /// <summary>The bike as it was ridden (its catalogue index), for the replay's model.</summary>
    public int BikeIndex;
    /// <summary>The vehicle the bike hit, or null.</summary>
    public GameObject? Hit { get; private set; }
    /// <summary>The life of <see cref="Hit"/> (a pooled vehicle lives several); −1 with no hit.</summary>
    public long HitLife { get; private set; } = -1;
    /// <summary>A replay of it is on screen.</summary>
    public bool Playing;
    /// <summary>The buffer ends at a crash: the replay can be offered.</summary>
    public bool HasCrash { get; private set; }

    /// <summary>Empties the buffer for a new race (the arrays stay).</summary>
    public void Clear()
    {
        head = count = 0;
        HasCrash = false;
        Playing = false;
        Hit = null;
        HitLife = -1;
        Array.Clear(carObj);
        Array.Clear(carLook);
    }

    int Slot(int i) => (head - count + i + Capacity) % Capacity;

    /// <summary>Starts a new frame, over the oldest once the ring is full.</summary>
    public void BeginFrame(double t, Vector3 bike, Quaternion rotation)
    {
        if (HasCrash) return;
        int s = head;
        time[s] = t;
        bikePos[s] = bike;
        bikeRot[s] = rotation;
        carCount[s] = 0;
        head = (head + 1) % Capacity;
        if (count < Capacity) count++;
    }

    /// <summary>Adds a vehicle to the frame begun last; false when the frame is full.</summary>
    public bool AddVehicle(GameObject car, Vector3 position, Quaternion rotation)
    {
        if (HasCrash || count == 0) return false;
        int s = (head - 1 + Capacity) % Capacity;
        int n = carCount[s];
        if (n >= MaxVehicles) return false;
        int k = s * MaxVehicles + n;
        carObj[k] = car;
        carLife[k] = car.LifeId;
        carLook[k] = car.template;
        carPos[k] = position;
        carRot[k] = rotation;
        carCount[s] = n + 1;
        return true;
    }

    /// <summary>The crash: the buffer stops here, with the vehicle that was hit.</summary>
    public void MarkCrash(GameObject? hit)
    {
        if (HasCrash || count == 0) return;
        HasCrash = true;
        Hit = hit;
        HitLife = hit?.LifeId ?? -1;
    }

    // ------------------------------------------------------------ reading, oldest frame first

    public double TimeAt(int i) => time[Slot(i)];
    public Vector3 BikePosition(int i) => bikePos[Slot(i)];
    public Quaternion BikeRotation(int i) => bikeRot[Slot(i)];
    public int VehicleCount(int i) => carCount[Slot(i)];
    public GameObject? Vehicle(int i, int v) => carObj[Slot(i) * MaxVehicles + v];
    /// <summary>Which vehicle this is across frames: a pooled vehicle taken again is another one.</summary>
    public long VehicleLife(int i, int v) => carLife[Slot(i) * MaxVehicles + v];
    public Template? VehicleLook(int i, int v) => carLook[Slot(i) * MaxVehicles + v];
    public Vector3 VehiclePosition(int i, int v) => carPos[Slot(i) * MaxVehicles + v];
    public Quaternion VehicleRotation(int i, int v) => carRot[Slot(i) * MaxVehicles + v];

    /// <summary>Seconds from the oldest frame held to the newest.</summary>
    public double Span => count < 2 ? 0 : TimeAt(count - 1) - TimeAt(0);
}

/// <summary>
/// Fills the runtime's crash replay buffer as a race runs: the bike and the vehicles near it after every
/// frame, until the crash, which it marks with the vehicle that was hit.
/// </summary>
public sealed class CrashReplayRecorder : Behaviour
{
    public GamePlayController? race;
    CrashReplayBuffer buffer = null!;

    public override void Start()
    {
        buffer = gameObject.runtime.Services.CrashReplay;
        buffer.Clear();
        race ??= GetComponent<GamePlayController>();
    }

    public override void LateUpdate()
    {
        var r = race;
        if (r == null || buffer.HasCrash) return;
        var bike = r.player_Bike_Obj;
        if (bike == null || bike.gameObject.IsDestroyed) return;
        if (GamePlayController.isGameEnded)
        {
            buffer.BikeIndex = Math.Max(0, Lanesplitter.Progress.SavedProgress.ReadInt(Lanesplitter.Progress.ProgressKeys.SelectedCArsIndex));
            buffer.MarkCrash(bike.HitVehicle);
            return;
        }
        var t = bike.transform;
        var at = t.position;
        buffer.BeginFrame(gameObject.runtime.Time.timeAsDouble, at, t.rotation);
        var cars = r.liveTraffic;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var ct = car.transform;
            var p = ct.position;
            if (MathF.Abs(p.Z - at.Z) > CrashReplayBuffer.Near) continue;
            if (!buffer.AddVehicle(car.gameObject, p, ct.rotation)) break;
        }
    }
}
