using System.Numerics;

namespace Lanesplitter.Tweening;

using Lanesplitter.Engine;

/// <summary>
/// The tweening package: values that glide over a time.
///
/// Start a tween with one call and configure it by chaining on the handle it returns:
/// <code>
/// Tween.MoveTo(panel, Vector3.Zero, 1f).Ease(EaseType.InOutBack).Local().OnComplete(this, nameof(tweenComplete));
/// Tween.RotateTo(gb, new Vector3(-30, 0, 0), 0.5f).OnComplete(gameObject, "normalPosition");
/// Tween.Value(gameObject, 0, coins, 1f).Ease(EaseType.InOutCubic).Delay(1.2f)
///      .OnUpdate(this, nameof(changeCoinText)).OnComplete(this, nameof(startDistanceCount));
/// </code>
///
/// Kinds (each over <c>time</c> seconds):
/// - <see cref="MoveTo"/>: position to a point (world space unless <c>.Local()</c>).
/// - <see cref="RotateTo"/>: rotation to Euler angles in degrees (world unless <c>.Local()</c>), the short way round.
/// - <see cref="ScaleTo"/>: local scale to a size.
/// - <see cref="ShakePosition"/>: a random offset of up to ±amount per axis each frame, shrinking to nothing;
///   ends where it started (world unless <c>.Local()</c>).
/// - <see cref="PunchPosition"/>, <see cref="PunchRotation"/> (degrees, about the object's own axes),
///   <see cref="PunchScale"/>: a decaying wobble by an amount that ends where it started.
///   Shakes and punches add an offset, so motion from elsewhere during them is kept; a shake or punch
///   that is stopped or replaced takes its offset away, so repeated punches never add up.
/// - <see cref="ColorTo"/>, <see cref="FadeTo"/>: the colour, or only the alpha, of the object's widget
///   (Text, Image), else its 3-D text, else its renderer's material (changed in place).
/// - <see cref="Value"/>: a float from a to b, handed to the update call every frame.
///
/// Settings: <c>.Ease(type)</c> (default <see cref="EaseType.OutExpo"/>; shakes and punches have their own
/// shape and ignore it), <c>.Delay(seconds)</c> (default 0), <c>.Local()</c> / <c>.World()</c> (default world).
/// Calls: <c>.OnComplete(name)</c> sends a message to the tweened object; <c>.OnComplete(gameObject, name)</c>
/// sends it to another object (every behaviour there with that method; none needed);
/// <c>.OnComplete(component, name)</c> calls that component's method (an unknown name logs an error);
/// <c>.OnUpdate(component, name)</c> calls a method every frame the tween moves, with the current value
/// (value tweens) or eased progress 0..1 (others); a parameterless method is fine too. Delegates work as well.
///
/// Rules:
/// - Time is scaled game time: time scale 0 holds tweens (and their delays) where they are.
/// - A tween started during a frame counts from the next frame, like calls by name: started at time T
///   with delay d over time D, it completes in the first frame at or after T + d + D, and the completion
///   runs in that frame right after the final value is set.
/// - Start values are taken when the tween begins, after its delay.
/// - When a tween begins it stops any tween of the same kind on the same object that has already begun
///   (without its completion). Value tweens never replace each other. Different kinds run side by side.
/// - Tweens of an inactive object wait; tweens end silently when their object is destroyed (so with the
///   scene, unless the object survives scene loads).
/// - The frame stage runs after routines and before LateUpdate (see Runtime). Handles are small structs;
///   a handle of a finished tween is inert.
/// </summary>
public static class Tween
{
    public static TweenHandle MoveTo(GameObject go, Vector3 position, float time) => Start(go, TweenKind.Move, time, position);
    public static TweenHandle RotateTo(GameObject go, Vector3 eulerAngles, float time) => Start(go, TweenKind.Rotate, time, eulerAngles);
    public static TweenHandle ScaleTo(GameObject go, Vector3 scale, float time) => Start(go, TweenKind.Scale, time, scale);
    public static TweenHandle ShakePosition(GameObject go, Vector3 amount, float time) => Start(go, TweenKind.Shake, time, amount);
    public static TweenHandle PunchPosition(GameObject go, Vector3 amount, float time) => Start(go, TweenKind.PunchPosition, time, amount);
    public static TweenHandle PunchRotation(GameObject go, Vector3 amountDegrees, float time) => Start(go, TweenKind.PunchRotation, time, amountDegrees);
    public static TweenHandle PunchScale(GameObject go, Vector3 amount, float time) => Start(go, TweenKind.PunchScale, time, amount);

    public static TweenHandle ColorTo(GameObject go, Color color, float time)
    {
        var h = Start(go, TweenKind.Color, time, default);
        h.t!.targetColor = color;
        return h;
    }

    public static TweenHandle FadeTo(GameObject go, float alpha, float time)
    {
        var h = Start(go, TweenKind.Color, time, default);
        h.t!.fade = true;
        h.t.to = alpha;
        return h;
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>; <paramref name="owner"/> is the object it lives and dies with.</summary>
    public static TweenHandle Value(GameObject owner, float from, float to, float time)
    {
        var h = Start(owner, TweenKind.Value, time, default);
        h.t!.from = from;
        h.t.to = to;
        return h;
    }

    /// <summary>Stops every tween of the object (or only those of one kind) where it is, without completion calls.</summary>
    public static void Stop(GameObject go, TweenKind? kind = null)
    {
        if (go == null) return;
        TweenRunner.For(go.runtime).Stop(go, kind);
    }

    public static bool IsTweening(GameObject go) => go != null && TweenRunner.For(go.runtime).IsTweening(go);

    /// <summary>Tweens running or waiting on the current runtime.</summary>
    public static int Count => TweenRunner.For(Runtime.Require).Count;

    static TweenHandle Start(GameObject go, TweenKind kind, float time, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(go);
        var t = TweenRunner.For(go.runtime).Start(go, kind, time);
        t.target = target;
        return new TweenHandle(t);
    }
}

/// <summary>A started tween, for chaining its settings; inert once the tween has ended.</summary>
public readonly struct TweenHandle
{
    internal readonly Tweener? t;
    readonly int generation;

    internal TweenHandle(Tweener t) { this.t = t; generation = t.generation; }

    Tweener? Live => t != null && t.generation == generation && !t.dead ? t : null;

    /// <summary>Still running or waiting for its delay.</summary>
    public bool IsRunning => Live != null;

    public TweenHandle Ease(EaseType ease) { if (Live is { } x) x.ease = ease; return this; }

    /// <summary>Seconds of scaled time before it begins. Only before it has begun.</summary>
    public TweenHandle Delay(float seconds)
    {
        if (Live is { } x && !x.begun) x.delay = seconds > 0 && float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    public TweenHandle Local() { if (Live is { } x && !x.begun) x.local = true; return this; }
    public TweenHandle World() { if (Live is { } x && !x.begun) x.local = false; return this; }

    /// <summary>When done, sends <paramref name="message"/> to the tweened object.</summary>
    public TweenHandle OnComplete(string message) => Live is { } x ? OnComplete(x.go, message) : this;

    /// <summary>When done, sends <paramref name="message"/> to every behaviour of <paramref name="target"/> that has it.</summary>
    public TweenHandle OnComplete(GameObject target, string message)
    {
        if (Live is { } x) { x.completeObject = target; x.completeMessage = message; }
        return this;
    }

    /// <summary>When done, calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    public TweenHandle OnComplete(Component target, string method)
    {
        if (Live is { } x) x.completeBinding = new Binding(target, method);
        return this;
    }

    public TweenHandle OnComplete(Action done) { if (Live is { } x) x.onComplete += done; return this; }

    /// <summary>Every frame the tween moves, calls <paramref name="method"/> with the value (value tweens) or the eased progress.</summary>
    public TweenHandle OnUpdate(Component target, string method)
    {
        if (Live is not { } x) return this;
        var call = CallByName.FindFloat(target, method);
        if (call == null)
        {
            target.gameObject.runtime.Log.Error($"Trying to call method {target.GetType().Name}.{method} by name, but no such method exists.");
            return this;
        }
        x.onUpdate += v => { if (!target.IsDestroyed) call(v); };
        return this;
    }

    public TweenHandle OnUpdate(Action<float> update) { if (Live is { } x) x.onUpdate += update; return this; }

    /// <summary>Stops it where it is, without its completion (a shake or punch takes its offset away).</summary>
    public void Stop() { Live?.Kill(); }
}
