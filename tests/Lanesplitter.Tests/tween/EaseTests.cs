/*
 * Checks the easing curves by calling Ease.Evaluate directly, with no scene or frames. AllEases
 * feeds the two rules that hold for every curve, exact ends and no jump beside them, so a new
 * EaseType value falls under both without a change here. KnownValuesInBetween then pins the shape
 * between the ends with listed points, and a new curve needs rows of its own there.
 */
using Lanesplitter.Tweening;

namespace Lanesplitter.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOneExactly(EaseType ease)
    {
        // Equality is exact, with no tolerance: a tween must land on its target itself, not a
        // rounding error away from it.
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        // Progress past the ends (a late frame, a negative delay) is clamped, never extrapolated.
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
        // NaN fails every ordinary comparison, so a clamp made of < and > alone would let it
        // through; it has to come out as 0.
        Assert.Equal(0f, Ease.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseIsContinuousNearTheEnds(EaseType ease)
    {
        // A formula slip (a wrong offset in one branch) shows up as a jump next to an end.
        Assert.InRange(Ease.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // The band is wide because some curves are steep or slightly offset here: a circular one,
        // sqrt(1 - (1 - t)²), is already about 0.0014 at t = 1e-6.
        Assert.InRange(Ease.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// In-out rows sit on both sides of 0.5 because each half has its own formula: InOutQuad gives
    /// 2 × 0.25² = 0.125 and 1 - 2 × 0.25² = 0.875. Back and elastic rows go below 0 or above 1, so
    /// results must not be clamped to that range.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.Linear, 0.5f, 0.5f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.OutQuad, 0.25f, 0.4375f)]
    [InlineData(EaseType.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.InOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseType.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.InOutCubic, 0.5f, 0.5f)]
    [InlineData(EaseType.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(EaseType.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.OutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(EaseType.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(EaseType.InQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseType.InSine, 0.5f, 0.29289322f)]
    [InlineData(EaseType.OutSine, 0.5f, 0.70710678f)]
    [InlineData(EaseType.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(EaseType.InExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutExpo, 0.1f, 0.5f)]
    [InlineData(EaseType.OutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseType.InOutExpo, 0.75f, 0.984375f)]
    [InlineData(EaseType.InCirc, 0.5f, 0.13397460f)]
    [InlineData(EaseType.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(EaseType.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(EaseType.InBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.OutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(EaseType.InOutBack, 0.5f, 0.5f)]
    [InlineData(EaseType.InOutBack, 0.75f, 1.0996818f)]
    [InlineData(EaseType.OutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.InElastic, 0.5f, -0.015625f)]
    [InlineData(EaseType.OutBounce, 0.2f, 0.3025f)]
    [InlineData(EaseType.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.InBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(EaseType.InOutBounce, 0.5f, 0.5f)]
    [InlineData(EaseType.InOutBounce, 0.75f, 0.8828125f)]
    public void KnownValuesInBetween(EaseType ease, float t, float expected)
    {
        // The margin takes up float rounding and the rounded decimals in the rows.
        Assert.InRange(Ease.Evaluate(ease, t), expected - 2e-6f, expected + 2e-6f);
    }
}
