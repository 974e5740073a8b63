using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>What a clip does when its time runs past an end.</summary>
public enum WrapMode
{
    /// <summary>Stops at the last frame (the first, when playing backwards); the state rewinds to time 0.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the end frame and keeps playing.</summary>
    ClampForever,
}

/// <summary>How a curve moves between keys: straight lines, or smooth (no overshoot past a key).</summary>
public enum Interpolation { Linear, Smooth }

/// <summary>The property of an object that a clip curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Local Euler angles in degrees, interpolated per axis.</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>The widget's colour (<see cref="Graphic.color"/>), else a 3-D text's, else its renderer material's.</summary>
    Color,
    /// <summary>Only the alpha of that colour.</summary>
    Alpha,
    /// <summary>Shows or hides the object; steps at each key.</summary>
    Active,
}

/// <summary>
/// A named clip: keyed curves over the local position, rotation or scale, the colour or alpha, or the
/// active flag of its object (path "") or of a child found by a '/'-separated path of names.
/// Clips are scene data; build them by chaining:
/// <code>
/// var pop = new AnimationClip("bannerPop", 1.5f)
///     .Active("Banner", 0f, true)
///     .Scale("Banner", (0f, Vector3.Zero), (0.2f, new Vector3(1.2f)), (0.3f, Vector3.One))
///     .Alpha("Banner", (1.2f, 1f), (1.5f, 0f))
///     .Active("Banner", 1.5f, false);
/// </code>
/// Keys are (time in seconds, value); curves are smooth unless an <see cref="Interpolation"/> is given.
/// Before its first key a curve holds the first value, after its last key the last one; an Active curve
/// leaves the flag alone before its first key. The clip's length grows to cover its last key.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    public float length;
    public WrapMode wrapMode = WrapMode.Once;
    internal readonly List<ClipCurve> curves = new();

    public AnimationClip(string name, float length) { this.name = name; this.length = length; }

    public int curveCount => curves.Count;

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Position(path, Interpolation.Smooth, keys);
    public AnimationClip Position(string path, Interpolation interpolation, params (float time, Vector3 value)[] keys)
        => Add(path, AnimatedProperty.LocalPosition, interpolation, V3(keys));

    public AnimationClip Rotation(string path, params (float time, Vector3 eulerDegrees)[] keys) => Rotation(path, Interpolation.Smooth, keys);
    public AnimationClip Rotation(string path, Interpolation interpolation, params (float time, Vector3 eulerDegrees)[] keys)
        => Add(path, AnimatedProperty.LocalEulerAngles, interpolation, V3(keys));

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Scale(path, Interpolation.Smooth, keys);
    public AnimationClip Scale(string path, Interpolation interpolation, params (float time, Vector3 value)[] keys)
        => Add(path, AnimatedProperty.LocalScale, interpolation, V3(keys));

    public AnimationClip Color(string path, params (float time, Color value)[] keys) => Color(path, Interpolation.Smooth, keys);
    public AnimationClip Color(string path, Interpolation interpolation, params (float time, Color value)[] keys)
    {
        var k = new (float, Vector4)[keys.Length];
        for (int i = 0; i < keys.Length; i++) { var c = keys[i].value; k[i] = (keys[i].time, new Vector4(c.r, c.g, c.b, c.a)); }
        return Add(path, AnimatedProperty.Color, interpolation, k);
    }

    public AnimationClip Alpha(string path, params (float time, float value)[] keys) => Alpha(path, Interpolation.Smooth, keys);
    public AnimationClip Alpha(string path, Interpolation interpolation, params (float time, float value)[] keys)
    {
        var k = new (float, Vector4)[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = (keys[i].time, new Vector4(keys[i].value, 0, 0, 0));
        return Add(path, AnimatedProperty.Alpha, interpolation, k);
    }

    /// <summary>Shows (true) or hides the object at <paramref name="time"/>; several calls on one path make one stepped curve.</summary>
    public AnimationClip Active(string path, float time, bool active)
    {
        var key = (time, new Vector4(active ? 1 : 0, 0, 0, 0));
        foreach (var c in curves)
        {
            if (c.property != AnimatedProperty.Active || c.path != path) continue;
            c.Insert(key.time, key.Item2);
            if (time > length) length = time;
            return this;
        }
        return Add(path, AnimatedProperty.Active, Interpolation.Linear, new[] { key });
    }

    AnimationClip Add(string path, AnimatedProperty property, Interpolation interpolation, (float, Vector4)[] keys)
    {
        if (keys.Length == 0) return this;
        var curve = new ClipCurve(path, property, interpolation, keys);
        curves.Add(curve);
        if (curve.lastTime > length) length = curve.lastTime;
        return this;
    }

    static (float, Vector4)[] V3((float time, Vector3 value)[] keys)
    {
        var k = new (float, Vector4)[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = (keys[i].time, new Vector4(keys[i].value, 0));
        return k;
    }
}

/// <summary>One keyed curve of a clip; values carry up to four channels (xyz, rgba, or one in x).</summary>
internal sealed class ClipCurve
{
    public readonly string path;
    public readonly AnimatedProperty property;
    public readonly Interpolation interpolation;
    float[] times;
    Vector4[] values;
    Vector4[] slopes = Array.Empty<Vector4>();

    public ClipCurve(string path, AnimatedProperty property, Interpolation interpolation, (float time, Vector4 value)[] keys)
    {
        this.path = path; this.property = property; this.interpolation = interpolation;
        times = Array.Empty<float>();
        values = Array.Empty<Vector4>();
        // Keys given out of order are sorted; keys at the same time keep the order given.
        foreach (var k in keys) Insert(k.time, k.value);
    }

    public float firstTime => times[0];
    public float lastTime => times[^1];

    public void Insert(float time, Vector4 value)
    {
        int i = 0;
        while (i < times.Length && times[i] <= time) i++;
        var t = new float[times.Length + 1]; var v = new Vector4[values.Length + 1];
        Array.Copy(times, t, i); Array.Copy(values, v, i);
        t[i] = time; v[i] = value;
        Array.Copy(times, i, t, i + 1, times.Length - i); Array.Copy(values, i, v, i + 1, values.Length - i);
        times = t; values = v;
        ComputeSlopes();
    }

    // Smooth keys take the mean of the neighbouring segment slopes, flattened at the ends and wherever
    // the curve turns (a key that is a peak or a valley), so the curve never overshoots a key.
    void ComputeSlopes()
    {
        int n = times.Length;
        slopes = new Vector4[n];
        if (interpolation != Interpolation.Smooth || n < 3) return;
        for (int i = 1; i < n - 1; i++)
        {
            float dl = times[i] - times[i - 1], dr = times[i + 1] - times[i];
            if (dl <= 0 || dr <= 0) continue;
            var sl = (values[i] - values[i - 1]) / dl;
            var sr = (values[i + 1] - values[i]) / dr;
            slopes[i] = new Vector4(Mean(sl.X, sr.X), Mean(sl.Y, sr.Y), Mean(sl.Z, sr.Z), Mean(sl.W, sr.W));
        }
    }

    static float Mean(float a, float b) => a * b <= 0 ? 0 : (a + b) * 0.5f;

    public Vector4 Evaluate(float t)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int hi = 1;
        while (times[hi] <= t) hi++;
        int lo = hi - 1;
        if (property == AnimatedProperty.Active) return values[lo];
        float span = times[hi] - times[lo];
        float s = span > 0 ? (t - times[lo]) / span : 1f;
        if (interpolation == Interpolation.Linear) return Vector4.Lerp(values[lo], values[hi], s);
        // Cubic Hermite between the two keys.
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return values[lo] * h00 + slopes[lo] * (h10 * span) + values[hi] * h01 + slopes[hi] * (h11 * span);
    }
}

/// <summary>The colour a tween or clip drives on an object: its widget's, its 3-D text's, or its renderer material's.</summary>
internal readonly struct ColorTarget
{
    readonly Graphic? graphic;
    readonly TextMesh? text;
    readonly Renderer? renderer;

    ColorTarget(Graphic? g, TextMesh? t, Renderer? r) { graphic = g; text = t; renderer = r; }

    public static ColorTarget Of(GameObject go)
    {
        var g = go.GetComponent<Graphic>();
        if (g != null) return new ColorTarget(g, null, null);
        var t = go.GetComponent<TextMesh>();
        if (t != null) return new ColorTarget(null, t, null);
        return new ColorTarget(null, null, go.GetComponent<Renderer>());
    }

    public bool exists => graphic != null || text != null || renderer?.material != null;

    public Color Get()
    {
        if (graphic != null) return graphic.color;
        if (text != null) return text.color;
        return renderer?.material?.color ?? Color.white;
    }

    /// <summary>Sets the colour. A renderer's material is changed in place: give the object its own material if it is shared.</summary>
    public void Set(Color c)
    {
        if (graphic != null) graphic.color = c;
        else if (text != null) text.color = c;
        else if (renderer?.material != null) renderer.material.color = c;
    }
}

/// <summary>A clip bound to the objects it drives under one root; paths are resolved once per play.</summary>
internal sealed class ClipBinding
{
    readonly GameObject root;
    AnimationClip? clip;
    Transform?[] targets = Array.Empty<Transform?>();
    ColorTarget[] colors = Array.Empty<ColorTarget>();
    bool stale = true;

    public ClipBinding(GameObject root, int curves = 0)
    {
        this.root = root;
        if (curves > 0) { targets = new Transform?[curves]; colors = new ColorTarget[curves]; }
    }

    /// <summary>Looks the paths up again at the next sample (objects may have come or gone since).</summary>
    public void Invalidate() => stale = true;

    void Resolve(AnimationClip c)
    {
        clip = c;
        int n = c.curves.Count;
        if (targets.Length != n) { targets = new Transform?[n]; colors = new ColorTarget[n]; }
        for (int i = 0; i < n; i++)
        {
            var curve = c.curves[i];
            var t = curve.path.Length == 0 ? root.transform : root.transform.Find(curve.path);
            targets[i] = t;
            colors[i] = t != null && curve.property is AnimatedProperty.Color or AnimatedProperty.Alpha ? ColorTarget.Of(t.gameObject) : default;
        }
        stale = false;
    }

    public void Sample(AnimationClip c, float time)
    {
        if (stale || clip != c || targets.Length != c.curves.Count) Resolve(c);
        var curves = c.curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var t = targets[i];
            if (t == null || t.IsDestroyed) continue;
            var curve = curves[i];
            // Shown or hidden at a moment: before its first key the flag is left as it is.
            if (curve.property == AnimatedProperty.Active && time < curve.firstTime - 1e-5f) continue;
            var v = curve.Evaluate(time);
            switch (curve.property)
            {
                case AnimatedProperty.LocalPosition: t.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalEulerAngles: t.localRotation = Euler.FromEuler(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalScale: t.localScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Color: colors[i].Set(new Color(v.X, v.Y, v.Z, v.W)); break;
                case AnimatedProperty.Alpha: colors[i].Set(colors[i].Get().WithAlpha(v.X)); break;
                case AnimatedProperty.Active: t.gameObject.SetActive(v.X >= 0.5f); break;
            }
        }
    }
}

/// <summary>Playback state of one clip on one object: time and speed (negative plays backwards).</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public string name => clip.name;
    public float speed = 1f;
    public float time;
    public float length => clip.length;
    WrapMode? wrapOverride;
    /// <summary>The clip's wrap mode unless set here, for this object only.</summary>
    public WrapMode wrapMode { get => wrapOverride ?? clip.wrapMode; set => wrapOverride = value; }

    internal Animation? owner;
    internal ClipBinding? binding;
    // Scaled clock reading at the last step: a state advances by the scaled time since then.
    internal double lastStep;
    bool enabledValue;

    public AnimationState(AnimationClip clip) { this.clip = clip; }

    /// <summary>Whether the state is playing; switching it on starts its clock from now.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (value && !enabledValue) { lastStep = Now(); binding?.Invalidate(); }
            enabledValue = value;
        }
    }

    public float normalizedTime
    {
        get => length > 0 ? time / length : 0;
        set => time = value * length;
    }

    double Now() => (owner?.gameObject?.runtime ?? Runtime.Current)?.Time.timeAsDouble ?? 0;
}

/// <summary>
/// Plays named clips on its object; <see cref="clip"/> is the default one that Play() plays.
/// Playing states are evaluated once per frame in the tween stage (after routines, before LateUpdate),
/// on scaled time: time scale 0 holds them. A clip played during Update is sampled at its start time in
/// that same frame and advances by speed × scaled time from the next frame on.
/// Play does not rewind a clip that is already playing: setting a negative speed and playing again turns
/// it round where it is, and from rest at time 0 a negative speed starts it at its end.
/// Disabling the component (or deactivating its object) stops every clip: the pose stays where it is
/// and the next Play starts from the beginning.
/// </summary>
public sealed class Animation : Behaviour, IAnimated
{
    public AnimationClip? clip;
    /// <summary>Plays the default clip from its start whenever the component is enabled.</summary>
    public bool playAutomatically;
    readonly List<AnimationState> states = new();

    public void AddClip(AnimationClip c)
    {
        // The binding is made with the clip, so an object's first animated frame allocates nothing.
        if (this[c.name] == null) states.Add(new AnimationState(c) { owner = this, binding = new ClipBinding(gameObject, c.curves.Count) });
        clip ??= c;
    }

    public AnimationState? this[string name]
    {
        get { foreach (var s in states) if (s.name == name) return s; return null; }
    }

    public IReadOnlyList<AnimationState> States => states;

    public bool Play() => clip != null && Play(clip.name);

    public bool Play(string name)
    {
        var s = this[name];
        if (s == null)
        {
            if (clip != null && clip.name == name) { AddClip(clip); s = this[name]; }
            if (s == null) return false;
        }
        foreach (var o in states) if (o != s && o.enabled) { o.enabled = false; o.time = 0; }
        // Played backwards from rest, a clip starts at its end.
        if (!s.enabled && s.speed < 0 && s.time <= 0) s.time = s.length;
        s.enabled = true;
        if (isActiveAndEnabled) AnimationStage.For(gameObject.runtime).Add(this);
        return true;
    }

    public void Stop() { foreach (var s in states) { s.enabled = false; s.time = 0; } }

    public void Stop(string name)
    {
        var s = this[name];
        if (s != null) { s.enabled = false; s.time = 0; }
    }

    public bool isPlaying { get { foreach (var s in states) if (s.enabled) return true; return false; } }
    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    public override void OnEnable()
    {
        if (isPlaying)
        {
            // Played before the object went live (a scene builder): the clip starts now.
            double now = gameObject.runtime.Time.timeAsDouble;
            foreach (var s in states) s.lastStep = now;
            AnimationStage.For(gameObject.runtime).Add(this);
        }
        if (playAutomatically && clip != null) { Stop(); Play(); }
    }

    public override void OnDisable() => Stop();

    bool IAnimated.Alive => !IsDestroyed && isActiveAndEnabled && isPlaying;

    void IAnimated.Step(double now)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            float dt = (float)(now - s.lastStep);
            s.lastStep = now;
            s.time += s.speed * dt;
            s.binding ??= new ClipBinding(gameObject);
            float at = Wrap(s);
            s.binding.Sample(s.clip, at);
            // Sampling may have hidden this very object, which stops everything.
            if (!isActiveAndEnabled) return;
        }
    }

    /// <summary>Applies the wrap mode to the state's time and returns the clip time to sample.</summary>
    static float Wrap(AnimationState s)
    {
        float len = s.length;
        switch (s.wrapMode)
        {
            case WrapMode.Loop:
                if (len <= 0) { s.time = 0; return 0; }
                s.time %= len;
                if (s.time < 0) s.time += len;
                return s.time;
            case WrapMode.PingPong:
                if (len <= 0) { s.time = 0; return 0; }
                s.time %= 2 * len;
                if (s.time < 0) s.time += 2 * len;
                return s.time <= len ? s.time : 2 * len - s.time;
            case WrapMode.ClampForever:
                s.time = Math.Clamp(s.time, 0, Math.Max(len, 0));
                return s.time;
            default:
                if (s.speed >= 0 && s.time >= len - Epsilon) { s.enabled = false; s.time = 0; return len; }
                if (s.speed < 0 && s.time <= Epsilon) { s.enabled = false; s.time = 0; return 0; }
                return s.time;
        }
    }

    // Sums of 1/60 steps miss round clip lengths by a hair; a clip that is that close has ended.
    const float Epsilon = 1e-5f;
}

/// <summary>Something evaluated once per frame by the animation stage (clips, animator state machines).</summary>
internal interface IAnimated
{
    /// <summary>False once it has nothing to do; the stage then drops it until it is added again.</summary>
    bool Alive { get; }
    void Step(double now);
}

/// <summary>
/// Evaluates playing animations once per frame. It joins the runtime's tween stages the first time an
/// animation plays, so it runs after routines and before LateUpdate, like the tweens.
/// </summary>
internal sealed class AnimationStage : IFrameStage
{
    readonly List<IAnimated> items = new();
    readonly HashSet<IAnimated> present = new(ReferenceEqualityComparer.Instance);

    public static AnimationStage For(Runtime rt)
    {
        var stages = rt.TweenStages;
        for (int i = 0; i < stages.Count; i++)
            if (stages[i] is AnimationStage s) return s;
        var made = new AnimationStage();
        stages.Add(made);
        return made;
    }

    public void Add(IAnimated a)
    {
        if (present.Add(a)) items.Add(a);
    }

    public void Step(Runtime rt)
    {
        double now = rt.Time.timeAsDouble;
        int n = items.Count; // what starts during this step is evaluated from the next frame
        for (int i = 0; i < n; i++)
        {
            var a = items[i];
            if (!a.Alive) continue;
            try { a.Step(now); }
            catch (Exception e) { rt.Log.Exception(e, a as Component); }
        }
        // Drop what has finished, keeping the order of the rest.
        int w = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i];
            if (a.Alive) items[w++] = a;
            else present.Remove(a);
        }
        items.RemoveRange(w, items.Count - w);
    }
}
