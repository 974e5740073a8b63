namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Scenes.UI;

/// <summary>
/// Watches a crash again: the last five seconds before the contact from a chase camera, slowing down
/// near the contact, then the contact once more from the side, with the vehicle that was hit marked.
/// It is drawn from the crash replay buffer on a stretch of road of its own, far below the scene, by a
/// camera of its own; the scene is paused and its screens and cameras put aside meanwhile, and given
/// back as they were when it ends ("BACK", or on its own), so the player lands where they were.
/// </summary>
public sealed class CrashReplayView : Behaviour
{
    /// <summary>Where the replay's road lies: far from anything a scene builds.</summary>
    public static readonly Vector3 Offset = new(0, -5000f, 0);
    /// <summary>Seconds before the contact from which the chase pass slows down.</summary>
    public const float SlowFrom = 0.6f;
    public const float SlowSpeed = 0.25f;
    /// <summary>The side pass replays this much before the contact.</summary>
    public const float SidePass = 0.6f;
    const float Hold = 1f;

    public enum Pass { Chase, Side, Hold, Done }

    CrashReplayBuffer buffer = null!;
    GameObject bike = null!;
    Transform cam = null!;
    Text caption = null!;
    GameObject? marker;
    GameObject? hitProxy;
    // Keyed on each vehicle's life: a pooled vehicle cleared away and spawned again is two vehicles.
    readonly Dictionary<long, GameObject> proxies = new();
    readonly List<Behaviour> camerasOff = new();
    readonly List<GameObject> screensOff = new();
    float savedScale;
    double start, end, t;
    float held;
    public Pass Now { get; private set; }
    /// <summary>The replay's clock, in the race's seconds.</summary>
    public double PlayTime => t;
    Action? done;

    /// <summary>The crash replay is shown: whether the buffer holds a crash to show.</summary>
    public static bool CanPlay(Runtime rt) => rt.Services.CrashReplay is { HasCrash: true, Count: > 1 };

    /// <summary>Starts the replay over the current scene; <paramref name="onDone"/> runs when it hands the scene back.</summary>
    public static CrashReplayView? Play(Runtime rt, Action? onDone = null)
    {
        if (!CanPlay(rt)) return null;
        var go = new GameObject("CrashReplay");
        var view = go.AddComponent<CrashReplayView>();
        view.done = onDone;
        view.Open(rt);
        return view;
    }

    void Open(Runtime rt)
    {
        buffer = rt.Services.CrashReplay;
        buffer.Playing = true;
        // The scene stands still and out of sight until the replay hands it back.
        savedScale = rt.Time.timeScale;
        rt.Time.timeScale = 0;
        var all = rt.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.destroyed || !go.activeInHierarchy || go == gameObject) continue;
            var c = go.GetComponent<Camera>();
            if (c != null && c.enabled) { c.enabled = false; camerasOff.Add(c); }
            if (go.transform.parent == null && go.GetComponent<Canvas>() != null) screensOff.Add(go);
        }
        foreach (var s in screensOff) s.SetActive(false);

        var root = transform;
        var pal = new Palette();
        double first = buffer.TimeAt(0);
        start = first;
        end = buffer.TimeAt(buffer.Count - 1);
        t = start;
        float zMin = buffer.BikePosition(0).Z, zMax = buffer.BikePosition(buffer.Count - 1).Z;
        BuildRoad(root, Math.Min(zMin, zMax) - 300, Math.Max(zMin, zMax) + 300);

        bike = BikeTemplates.Showroom(root, "ReplayBike", buffer.BikeIndex, pal);
        for (int i = 0; i < buffer.Count; i++)
            for (int v = 0; v < buffer.VehicleCount(i); v++)
            {
                if (buffer.Vehicle(i, v) == null) continue;
                long key = buffer.VehicleLife(i, v);
                if (proxies.ContainsKey(key)) continue;
                proxies[key] = Proxy(root, buffer.VehicleLook(i, v));
            }
        if (buffer.Hit != null && proxies.TryGetValue(buffer.HitLife, out var hit))
        {
            hitProxy = hit;
            marker = new GameObject("HitMarker");
            marker.transform.SetParent(hit.transform, false);
            var red = new Material(Color.Rgb(255, 40, 30), "hit marker") { emission = Color.Rgb(200, 20, 10), unlit = true };
            var top = VehicleShapes.DrawnBounds(hit.transform).max.Y - hit.transform.position.Y;
            VehicleShapes.Box(marker.transform, "Stem", new Vector3(0, top + 3.2f, 0), new Vector3(0.35f, 2.2f, 0.35f), red);
            VehicleShapes.Box(marker.transform, "Head", new Vector3(0, top + 1.6f, 0), new Vector3(1.1f, 0.7f, 1.1f), red);
        }

        var camGo = new GameObject("ReplayCamera");
        camGo.transform.SetParent(root, false);
        var camera = camGo.AddComponent<Camera>();
        camera.depth = 100;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.Rgb(150, 190, 230);
        camera.fieldOfView = 55;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 600f;
        cam = camGo.transform;

        var screen = Kit.Screen("CrashReplayCanvas", 40);
        screen.SetParent(root, false);
        var badge = Kit.Pill(screen, "ReplayBadge", Anchor.TopLeft, new Vector2(Theme.ScreenMargin, Theme.ScreenMargin), new Vector2(420, 64));
        caption = Kit.Label(Layout.Fill(badge.transform, "Caption"), "REPLAY  -  CHASE", Theme.CaptionSize);
        Kit.Button(screen, "ReplayBack", "BACK", Theme.Calm, Anchor.BottomRight, new Vector2(-Theme.ScreenMargin - 130, -Theme.ScreenMargin - 40), new Vector2(260, 80))
            .Bind(this, nameof(Close));
        Now = Pass.Chase;
        Show();
    }

    static void BuildRoad(Transform root, float z0, float z1)
    {
        var asphalt = new Material(Color.Rgb(70, 72, 78), "replay road");
        var grass = new Material(Color.Rgb(96, 150, 80), "replay verge");
        var paint = new Material(Color.Rgb(235, 235, 235), "replay lines");
        float len = z1 - z0, mid = (z0 + z1) / 2;
        var road = new GameObject("ReplayRoad");
        road.transform.SetParent(root, false);
        road.transform.position = Offset;
        VehicleShapes.Box(road.transform, "Ground", new Vector3(RaceLayout.RoadCentreX, -0.6f, mid), new Vector3(400, 1, len), grass);
        VehicleShapes.Box(road.transform, "Asphalt", new Vector3(RaceLayout.RoadCentreX, -0.05f, mid), new Vector3(2 * RaceLayout.PavedHalfWidth, 0.1f, len), asphalt);
        // Solid edges, dashed lanes between them: the dashes show the speed.
        for (int lane = 0; lane <= RaceLayout.LaneCount; lane++)
        {
            float x = RaceLayout.LeftEdge + lane * RaceLayout.LaneWidth;
            if (lane == 0 || lane == RaceLayout.LaneCount)
            {
                VehicleShapes.Box(road.transform, "Edge" + lane, new Vector3(x, 0.01f, mid), new Vector3(0.2f, 0.02f, len), paint);
                continue;
            }
            for (float z = z0; z < z1; z += 40f)
                VehicleShapes.Box(road.transform, "Dash", new Vector3(x, 0.01f, z), new Vector3(0.15f, 0.02f, 16f), paint);
        }
    }

    /// <summary>A still copy of a vehicle: its own look, nothing that drives, collides or counts.</summary>
    static GameObject Proxy(Transform root, Template? look)
    {
        var holder = new GameObject("ReplayVehicle");
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        if (look != null)
        {
            var copy = Templates.Instantiate(look, Vector3.Zero, Quaternion.Identity, holder.transform);
            foreach (var b in copy.GetComponentsInChildren<Behaviour>(true)) if (b is not Renderer) b.enabled = false;
            foreach (var c in copy.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        }
        return holder;
    }

    public override void Update()
    {
        float dt = gameObject.runtime.Time.unscaledDeltaTime;
        switch (Now)
        {
            case Pass.Chase:
                t += dt * (end - t <= SlowFrom ? SlowSpeed : 1f);
                if (t >= end) { t = Math.Max(start, end - SidePass); Now = Pass.Side; caption.text = "REPLAY  -  SIDE  -  SLOW"; }
                else if (end - t <= SlowFrom) caption.text = "REPLAY  -  CHASE  -  SLOW";
                break;
            case Pass.Side:
                t += dt * SlowSpeed;
                if (t >= end) { t = end; Now = Pass.Hold; }
                break;
            case Pass.Hold:
                held += dt;
                if (held >= Hold) { Close(); return; }
                break;
            case Pass.Done: return;
        }
        Show();
    }

    /// <summary>Puts the bike, the vehicles and the camera where they were at the replay's clock.</summary>
    void Show()
    {
        int n = buffer.Count;
        int i = 0;
        // Frames are one step apart: the one before the clock is found from the time directly.
        double step = n > 1 ? (end - start) / (n - 1) : 1;
        i = Math.Clamp((int)((t - start) / step), 0, n - 1);
        while (i + 1 < n && buffer.TimeAt(i + 1) <= t) i++;
        while (i > 0 && buffer.TimeAt(i) > t) i--;
        int j = Math.Min(i + 1, n - 1);
        double span = buffer.TimeAt(j) - buffer.TimeAt(i);
        float f = span > 0 ? (float)Math.Clamp((t - buffer.TimeAt(i)) / span, 0, 1) : 0;

        var bp = Vector3.Lerp(buffer.BikePosition(i), buffer.BikePosition(j), f);
        bike.transform.position = bp + Offset;
        bike.transform.rotation = Quaternion.Slerp(buffer.BikeRotation(i), buffer.BikeRotation(j), f);

        foreach (var p in proxies.Values) p.SetActive(false);
        for (int v = 0; v < buffer.VehicleCount(i); v++)
        {
            if (buffer.Vehicle(i, v) == null) continue;
            long key = buffer.VehicleLife(i, v);
            if (!proxies.TryGetValue(key, out var proxy)) continue;
            var pos = buffer.VehiclePosition(i, v);
            var rot = buffer.VehicleRotation(i, v);
            for (int w = 0; w < buffer.VehicleCount(j); w++)
            {
                if (buffer.VehicleLife(j, w) != key) continue;
                pos = Vector3.Lerp(pos, buffer.VehiclePosition(j, w), f);
                rot = Quaternion.Slerp(rot, buffer.VehicleRotation(j, w), f);
                break;
            }
            proxy.transform.position = pos + Offset;
            proxy.transform.rotation = rot;
            proxy.SetActive(true);
        }
        if (marker != null) marker.SetActive((int)(gameObject.runtime.Time.unscaledTimeAsDouble * 3) % 3 != 0);

        var at = bike.transform.position;
        // The side camera stands a little behind the bike's shoulder and looks ahead of it, so what comes at it is in view.
        var eye = Now == Pass.Chase ? at + new Vector3(0, 4.5f, -13f) : at + new Vector3(-11f, 3f, -7f);
        cam.position = eye;
        cam.rotation = LookRotation(at + new Vector3(0, 1.2f, Now == Pass.Chase ? 6f : 10f) - eye);
    }

    static Quaternion LookRotation(Vector3 forward)
    {
        forward = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float pitch = -MathF.Asin(Math.Clamp(forward.Y, -1, 1));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>Ends the replay and gives the scene back as it was.</summary>
    public void Close()
    {
        if (Now == Pass.Done) return;
        Now = Pass.Done;
        var rt = gameObject.runtime;
        foreach (var s in screensOff) if (!s.IsDestroyed) s.SetActive(true);
        foreach (var c in camerasOff) if (!c.gameObject.IsDestroyed) c.enabled = true;
        rt.Time.timeScale = savedScale;
        buffer.Playing = false;
        Destroy(gameObject);
        done?.Invoke();
    }

    /// <summary>Taken away with its scene (a scene load it did not start): the clock and the buffer are given back all the same.</summary>
    public override void OnDestroy()
    {
        if (Now == Pass.Done || buffer == null) return;
        Now = Pass.Done;
        buffer.Playing = false;
        gameObject.runtime.Time.timeScale = savedScale;
    }

    /// <summary>The hit vehicle's copy (for tests), or null.</summary>
    public GameObject? HitProxy => hitProxy;
}

/// <summary>
/// A "Replay" button: shown when <see cref="shownWith"/> is (the game-end panel) and the buffer holds a
/// crash; it starts the crash replay over the scene.
/// </summary>
public sealed class CrashReplayButton : Behaviour
{
    public GameObject? shownWith;
    public GameObject button = null!;

    public override void Update()
    {
        var rt = gameObject.runtime;
        bool show = (shownWith == null || shownWith.activeInHierarchy) && CrashReplayView.CanPlay(rt) && !rt.Services.CrashReplay.Playing;
        if (button.activeSelf != show) button.SetActive(show);
    }

    public void Play() => CrashReplayView.Play(gameObject.runtime);

    /// <summary>The button on a layer of its own (the race, whose panel is 3-D) or on a given parent (the results).</summary>
    public static Button Add(Transform parent, Anchor anchor, Vector2 offset, GameObject? shownWith)
    {
        var button = Kit.Button(parent, "Replay", "REPLAY", Theme.Highlight, anchor, offset, new Vector2(260, 64), textColor: Theme.InkOnLight);
        var host = new GameObject("ReplayButtonCue").AddComponent<CrashReplayButton>();
        host.button = button.gameObject;
        host.shownWith = shownWith;
        button.Bind(host, nameof(Play));
        button.gameObject.SetActive(false);
        return button;
    }
}
