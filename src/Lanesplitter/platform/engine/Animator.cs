namespace Lanesplitter.Engine;

/// <summary>
/// A tiny state machine that plays clips, for dialogs that open and close: named states (the first one
/// added is the entry state), bool parameters, and transitions either when a bool has a value or when
/// the state's clip has played to its end. Behaviours attached to a state hear when it is entered and
/// left. Scene data builds it:
/// <code>
/// var anim = dialog.AddComponent&lt;Animator&gt;();
/// var closed = anim.AddState("closed");
/// var open = anim.AddState("open", openClip);
/// var close = anim.AddState("close", closeClip).AddBehaviour(new AdScreenStateBehaviour());
/// closed.When("Open", true, open);
/// open.When("Open", false, close);
/// close.When("Open", true, open).AtEnd(closed);
/// </code>
/// Evaluated once per frame in the tween stage on scaled time, like <see cref="Animation"/>: first the
/// current state's clip advances and is sampled, then at most one transition is taken (the first that
/// holds, in the order added) and the new state's clip is sampled at its start. A bool set during Update
/// is acted on in the same frame.
/// Disabling the component (or deactivating its object) resets it: the entry state, every bool false,
/// with no exit calls; it enters the entry state again when next enabled.
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    readonly List<AnimatorState> states = new();
    readonly List<(string name, bool value)> bools = new();
    AnimatorState? current;
    double lastStep;
    bool entered;
    int resets; // bumped by every reset, so a transition interrupted by one stops there

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Runs on unscaled time: a dialog that may open over a paused game still animates.</summary>
    public bool updateUnscaled;

    double Clock => updateUnscaled ? gameObject.runtime.Time.unscaledTimeAsDouble : gameObject.runtime.Time.timeAsDouble;

    /// <summary>The state being played, or null before the first is added.</summary>
    public AnimatorState? currentState => current;

    /// <summary>Seconds of scaled time spent in the current state (× its speed).</summary>
    public float stateTime { get; private set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(this, name, clip);
        states.Add(s);
        if (current == null)
        {
            current = s;
            if (isActiveAndEnabled) Activate(); // made after the component went live
        }
        return s;
    }

    public AnimatorState? GetState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    public bool IsInState(string name) => current != null && current.name == name;

    /// <summary>Sets a bool parameter (made on first use; every bool starts false).</summary>
    public void SetBool(string name, bool value)
    {
        for (int i = 0; i < bools.Count; i++)
            if (bools[i].name == name) { bools[i] = (name, value); return; }
        bools.Add((name, value));
    }

    public bool GetBool(string name)
    {
        for (int i = 0; i < bools.Count; i++) if (bools[i].name == name) return bools[i].value;
        return false;
    }

    public override void OnEnable() => Activate();

    void Activate()
    {
        if (current == null) return;
        AnimationStage.For(gameObject.runtime).Add(this);
        lastStep = Clock;
        if (!entered) Enter(current);
    }

    public override void OnDisable()
    {
        resets++;
        bools.Clear();
        current = states.Count > 0 ? states[0] : null;
        stateTime = 0;
        entered = false;
    }

    bool IAnimated.Alive => !IsDestroyed && isActiveAndEnabled;

    void IAnimated.Step(double now)
    {
        var s = current;
        if (s == null) return;
        if (updateUnscaled) now = Clock;
        if (!entered) { Enter(s); if (!isActiveAndEnabled) return; }
        stateTime += s.speed * (float)(now - lastStep);
        lastStep = now;
        s.Sample(stateTime);
        if (!isActiveAndEnabled || current != s) return;
        var next = s.NextState(this);
        if (next != null) Switch(next);
    }

    void Switch(AnimatorState next)
    {
        int at = resets;
        var old = current!;
        entered = false;
        for (int i = 0; i < old.behaviours.Count; i++)
        {
            try { old.behaviours[i].OnStateExit(this, old); }
            catch (Exception e) { gameObject.runtime.Log.Exception(e, this); }
            if (resets != at) return; // an exit call hid the object: the machine has been reset
        }
        current = next;
        Enter(next);
    }

    void Enter(AnimatorState s)
    {
        int at = resets;
        entered = true;
        stateTime = 0;
        lastStep = Clock;
        s.Restart();
        s.Sample(0);
        for (int i = 0; i < s.behaviours.Count; i++)
        {
            try { s.behaviours[i].OnStateEnter(this, s); }
            catch (Exception e) { gameObject.runtime.Log.Exception(e, this); }
            if (resets != at) return;
        }
    }
}

/// <summary>A state of an <see cref="Animator"/>: the clip it plays, its transitions and behaviours.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public readonly Animator animator;
    public AnimationClip? clip;
    /// <summary>Playback speed of the clip (no negative playback here).</summary>
    public float speed = 1f;
    internal readonly List<StateMachineBehaviour> behaviours = new();
    readonly List<(string? param, bool value, AnimatorState to)> transitions = new();
    ClipBinding? binding;

    internal AnimatorState(Animator animator, string name, AnimationClip? clip)
    {
        this.animator = animator; this.name = name; this.clip = clip;
    }

    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;

    /// <summary>Leave for <paramref name="to"/> as soon as bool <paramref name="param"/> equals <paramref name="value"/>.</summary>
    public AnimatorState When(string param, bool value, AnimatorState to)
    {
        transitions.Add((param, value, to));
        return this;
    }

    /// <summary>Leave for <paramref name="to"/> once the clip has played to its end (at once without a clip).</summary>
    public AnimatorState AtEnd(AnimatorState to)
    {
        transitions.Add((null, false, to));
        return this;
    }

    public AnimatorState AddBehaviour(StateMachineBehaviour b)
    {
        behaviours.Add(b);
        return this;
    }

    float length => clip?.length ?? 0;

    internal void Restart() => binding?.Invalidate();

    internal void Sample(float time)
    {
        if (clip == null) return;
        binding ??= new ClipBinding(animator.gameObject);
        float len = clip.length;
        float at = clip.wrapMode switch
        {
            WrapMode.Loop when len > 0 => time % len,
            WrapMode.PingPong when len > 0 => PingPong(time, len),
            _ => Math.Clamp(time, 0, Math.Max(len, 0)),
        };
        binding.Sample(clip, at);
    }

    static float PingPong(float t, float len)
    {
        t %= 2 * len;
        return t <= len ? t : 2 * len - t;
    }

    internal AnimatorState? NextState(Animator a)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var (param, value, to) = transitions[i];
            if (param != null) { if (a.GetBool(param) == value) return to; }
            else if (a.stateTime >= length - 1e-5f) return to;
        }
        return null;
    }
}

/// <summary>
/// Code attached to an animator state (scene data adds it with <see cref="AnimatorState.AddBehaviour"/>).
/// Exit is heard when a transition leaves the state, not when the animator is reset by being disabled.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state) { }
    public virtual void OnStateExit(Animator animator, AnimatorState state) { }
}
