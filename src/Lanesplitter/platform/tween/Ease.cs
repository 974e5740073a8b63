namespace Lanesplitter.Tweening;

/// <summary>
/// Shapes of a tween's progress. "In" eases start slowly, "Out" eases end slowly, "InOut" do both.
/// <see cref="OutExpo"/> is the package default.
/// </summary>
public enum EaseType
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Robert Penner's easing equations, normalised: progress t in 0..1 maps to 0..1 (Back and Elastic
/// overshoot in between). Evaluate clamps t and returns exactly 0 and 1 at the ends, so a finished
/// tween lands precisely on its target whatever rounding the formula does.
/// </summary>
public static class Ease
{
    const float Pi = MathF.PI;
    const float HalfPi = MathF.PI / 2f;
    const float Back = 1.70158f;             // ~10 % overshoot
    const float BackInOut = Back * 1.525f;
    const float ElasticPeriod = 0.3f;
    const float ElasticInOutPeriod = 0.3f * 1.5f;

    public static float Evaluate(EaseType ease, float t)
    {
        if (!(t > 0f)) return 0f; // NaN counts as the start
        if (t >= 1f) return 1f;
        return ease switch
        {
            EaseType.Linear => t,
            EaseType.InQuad => t * t,
            EaseType.OutQuad => -t * (t - 2f),
            EaseType.InOutQuad => t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f,
            EaseType.InCubic => t * t * t,
            EaseType.OutCubic => OutPow3(t),
            EaseType.InOutCubic => t < 0.5f ? 4f * t * t * t : 0.5f * InOutTail3(t),
            EaseType.InQuart => t * t * t * t,
            EaseType.OutQuart => 1f - Pow4(1f - t),
            EaseType.InOutQuart => t < 0.5f ? 8f * Pow4(t) : 1f - 8f * Pow4(1f - t),
            EaseType.InQuint => t * t * t * t * t,
            EaseType.OutQuint => 1f - Pow5(1f - t),
            EaseType.InOutQuint => t < 0.5f ? 16f * Pow5(t) : 1f - 16f * Pow5(1f - t),
            EaseType.InSine => 1f - MathF.Cos(t * HalfPi),
            EaseType.OutSine => MathF.Sin(t * HalfPi),
            EaseType.InOutSine => -0.5f * (MathF.Cos(Pi * t) - 1f),
            EaseType.InExpo => MathF.Pow(2f, 10f * (t - 1f)),
            EaseType.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            EaseType.InOutExpo => t < 0.5f
                ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
                : 0.5f * (2f - MathF.Pow(2f, -20f * t + 10f)),
            EaseType.InCirc => 1f - MathF.Sqrt(1f - t * t),
            EaseType.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            EaseType.InOutCirc => t < 0.5f
                ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f),
            EaseType.InBack => t * t * ((Back + 1f) * t - Back),
            EaseType.OutBack => OutBackAt(t),
            EaseType.InOutBack => InOutBackAt(t),
            EaseType.InElastic => -ElasticWave(t - 1f, ElasticPeriod) * MathF.Pow(2f, 10f * (t - 1f)),
            EaseType.OutElastic => MathF.Pow(2f, -10f * t) * ElasticWave(t, ElasticPeriod) + 1f,
            EaseType.InOutElastic => InOutElasticAt(t),
            EaseType.InBounce => 1f - OutBounceAt(1f - t),
            EaseType.OutBounce => OutBounceAt(t),
            EaseType.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounceAt(1f - 2f * t)) : 0.5f * OutBounceAt(2f * t - 1f) + 0.5f,
            _ => t,
        };
    }

    static float Pow4(float x) => x * x * x * x;
    static float Pow5(float x) => x * x * x * x * x;

    static float OutPow3(float t) { float u = t - 1f; return u * u * u + 1f; }

    // Second half of in-out cubic, written on 2t − 2 as Penner does.
    static float InOutTail3(float t) { float u = 2f * t - 2f; return u * u * u + 2f; }

    static float OutBackAt(float t)
    {
        float u = t - 1f;
        return u * u * ((Back + 1f) * u + Back) + 1f;
    }

    static float InOutBackAt(float t)
    {
        float u = 2f * t;
        if (u < 1f) return 0.5f * (u * u * ((BackInOut + 1f) * u - BackInOut));
        u -= 2f;
        return 0.5f * (u * u * ((BackInOut + 1f) * u + BackInOut) + 2f);
    }

    // With amplitude 1 the phase shift is a quarter period.
    static float ElasticWave(float t, float period) => MathF.Sin((t - period / 4f) * (2f * Pi) / period);

    static float InOutElasticAt(float t)
    {
        float u = 2f * t - 1f;
        if (u < 0f) return -0.5f * MathF.Pow(2f, 10f * u) * ElasticWave(u, ElasticInOutPeriod);
        return 0.5f * MathF.Pow(2f, -10f * u) * ElasticWave(u, ElasticInOutPeriod) + 1f;
    }

    static float OutBounceAt(float t)
    {
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
