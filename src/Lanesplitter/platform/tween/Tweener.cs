using System.Numerics;

namespace Lanesplitter.Tweening;

using Lanesplitter.Engine;

/// <summary>What a tween drives. A tween that begins stops the running one of the same kind on its object.</summary>
public enum TweenKind { Move, Rotate, Scale, Shake, PunchPosition, PunchRotation, PunchScale, Color, Value }

/// <summary>
/// One running tween. Instances are pooled by the runner; <see cref="TweenHandle"/> holds one with the
/// generation it was issued for, so a stale handle never touches a recycled tween.
/// </summary>
internal sealed class Tweener
{
    public int generation;
    public TweenKind kind;
    public GameObject go = null!;
    public float duration, delay;
    public EaseType ease;
    public bool local;
    public bool fade;          // colour tweens: alpha only
    public int createdFrame;
    public double elapsed;     // scaled seconds since it was started, delay included
    public bool begun, dead;
    public bool moved;         // its clock advanced (or it began) this frame

    public Vector3 target;     // move/scale target, rotate Euler target, shake/punch amount
    public Color targetColor;
    public float from, to;     // value tweens; fade target in 'to'

    // Captured when the tween begins.
    Vector3 startV;
    Quaternion startQ, targetQ;
    Color startColor;
    ColorTarget colorTarget;
    // Additive tweens (shake, punch): the value underneath the offset, the offset last added, and what
    // was last written, so motion from elsewhere in between is followed rather than undone.
    Vector3 baseV, offsetV, writtenV;
    Quaternion baseQ, offsetQ, writtenQ;

    public Action<float>? onUpdate;
    public Action? onComplete;
    public Binding? completeBinding;
    public GameObject? completeObject;
    public string? completeMessage;

    public void Reset()
    {
        generation++;
        go = null!;
        begun = dead = fade = local = false;
        elapsed = 0;
        onUpdate = null; onComplete = null; completeBinding = null; completeObject = null; completeMessage = null;
        colorTarget = default;
    }

    Transform tr => go.transform;

    public void Begin()
    {
        begun = true;
        switch (kind)
        {
            case TweenKind.Move:
                startV = local ? tr.localPosition : tr.position;
                break;
            case TweenKind.Rotate:
                startQ = local ? tr.localRotation : tr.rotation;
                targetQ = Euler.FromEuler(target);
                break;
            case TweenKind.Scale:
                startV = tr.localScale;
                break;
            case TweenKind.Shake:
            case TweenKind.PunchPosition:
                baseV = writtenV = local ? tr.localPosition : tr.position;
                offsetV = Vector3.Zero;
                break;
            case TweenKind.PunchScale:
                baseV = writtenV = tr.localScale;
                offsetV = Vector3.Zero;
                break;
            case TweenKind.PunchRotation:
                baseQ = writtenQ = tr.localRotation;
                offsetQ = Quaternion.Identity;
                break;
            case TweenKind.Color:
                colorTarget = ColorTarget.Of(go);
                startColor = colorTarget.Get();
                break;
        }
    }

    /// <summary>Sets the driven value for linear progress <paramref name="p"/> (0..1); 1 is the exact end.</summary>
    public void Apply(float p, TweenRunner runner)
    {
        float e = Ease.Evaluate(ease, p);
        switch (kind)
        {
            case TweenKind.Move:
            {
                var v = p >= 1f ? target : startV + (target - startV) * e;
                if (local) tr.localPosition = v; else tr.position = v;
                break;
            }
            case TweenKind.Rotate:
            {
                var q = p >= 1f ? targetQ : Quaternion.Slerp(startQ, targetQ, e);
                if (local) tr.localRotation = q; else tr.rotation = q;
                break;
            }
            case TweenKind.Scale:
                tr.localScale = p >= 1f ? target : startV + (target - startV) * e;
                break;
            case TweenKind.Color:
                colorTarget.Set(fade ? startColor.WithAlpha(Lerp(startColor.a, to, e)) : Color.Lerp(startColor, targetColor, e));
                break;
            case TweenKind.Value:
                break;
            case TweenKind.Shake:
            {
                // A fresh random offset each frame, shrinking to nothing by the end.
                float k = 1f - p;
                var o = p >= 1f ? Vector3.Zero : new Vector3(target.X * runner.NextSigned(), target.Y * runner.NextSigned(), target.Z * runner.NextSigned()) * k;
                AddPositionOffset(o);
                break;
            }
            case TweenKind.PunchPosition:
                AddPositionOffset(target * Punch(p));
                break;
            case TweenKind.PunchScale:
            {
                var cur = tr.localScale;
                if (cur != writtenV) baseV = cur - offsetV;
                offsetV = target * Punch(p);
                tr.localScale = baseV + offsetV;
                writtenV = tr.localScale;
                break;
            }
            case TweenKind.PunchRotation:
            {
                var cur = tr.localRotation;
                if (cur != writtenQ) baseQ = cur * Quaternion.Inverse(offsetQ);
                offsetQ = Euler.FromEuler(target * Punch(p));
                tr.localRotation = p >= 1f ? baseQ : baseQ * offsetQ;
                writtenQ = tr.localRotation;
                break;
            }
        }
        if (onUpdate != null) onUpdate(kind == TweenKind.Value ? (p >= 1f ? to : from + (to - from) * e) : e);
    }

    /// <summary>Ends it now, without completion. A shake or punch takes its offset away first.</summary>
    public void Kill()
    {
        if (dead) return;
        dead = true;
        if (!begun || go == null || go.IsDestroyed) return;
        switch (kind)
        {
            case TweenKind.Shake:
            case TweenKind.PunchPosition:
                if (local) tr.localPosition -= offsetV; else tr.position -= offsetV;
                break;
            case TweenKind.PunchScale:
                tr.localScale -= offsetV;
                break;
            case TweenKind.PunchRotation:
                tr.localRotation *= Quaternion.Inverse(offsetQ);
                break;
        }
    }

    void AddPositionOffset(Vector3 o)
    {
        var cur = local ? tr.localPosition : tr.position;
        if (cur != writtenV) baseV = cur - offsetV;
        offsetV = o;
        if (local) { tr.localPosition = baseV + o; writtenV = tr.localPosition; }
        else { tr.position = baseV + o; writtenV = tr.position; }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>A decaying sine: 0 at both ends, a first swing of about 60 % of the amount, then smaller ones.</summary>
    static float Punch(float p)
    {
        if (p <= 0f || p >= 1f) return 0f;
        const float period = 0.3f;
        return MathF.Pow(2f, -10f * p) * MathF.Sin(p * (2f * MathF.PI) / period);
    }

    public void Complete(Log log)
    {
        try
        {
            onComplete?.Invoke();
            completeBinding?.Call();
            if (completeObject != null && completeMessage != null && !completeObject.IsDestroyed)
                completeObject.SendMessage(completeMessage);
        }
        catch (Exception e) { log.Exception(e, null); }
    }
}
