/*
 * Pins down the shape of the easing curves by sampling Easing.Evaluate over time 0 to 1. Ordinary
 * curves must run from 0 to 1, while Punch and Shake must return to 0 and are tested apart. The
 * two optional arguments are overshoot or amplitude, then period, and NaN stands for one that is
 * not given. Peak and Crossings do the sampling for the back and elastic tests.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class EasingTests
{
    public static TheoryData<Ease> Curves()
    {
        var data = new TheoryData<Ease>();
        // These two end at 0, so the end-at-one test would fail for them.
        foreach (var e in Enum.GetValues<Ease>())
            if (e is not (Ease.Punch or Ease.Shake)) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void EveryCurveStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Times outside 0 to 1 must be held at the ends, so a late last frame cannot push a value
        // past its goal.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
        // Continuous near the ends: no jump on the first or last frame.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutBounce)]
    public void InOutCurvesPassTheMiddleAtHalfTime(Ease ease) =>
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void OutBackOvershootsByAboutTenPercentByDefaultAndInBackDipsBelowZero()
    {
        float peak = Peak(Ease.OutBack, float.NaN, float.NaN);
        Assert.InRange(peak, 1.09f, 1.11f);
        // Leaves out both ends, where the curve is 0 and 1; the dip lies between them.
        float dip = Enumerable.Range(1, 999).Min(i => Easing.Evaluate(Ease.InBack, i / 1000f));
        Assert.InRange(dip, -0.11f, -0.09f);
    }

    [Fact]
    public void APeriodGivenForABackEasingIsItsOvershoot()
    {
        // The dialogs' "back ease-out, period 0.35" must pop gently, not by the default ten percent.
        float withPeriod = Peak(Ease.OutBack, float.NaN, 0.35f);
        // The same 0.35 in the overshoot's place must give the same peak.
        float withOvershoot = Peak(Ease.OutBack, 0.35f, float.NaN);
        Assert.Equal(withOvershoot, withPeriod, 5);
        Assert.InRange(withPeriod, 1.001f, 1.01f);
        // An explicit overshoot wins over the period.
        Assert.Equal(Peak(Ease.OutBack, 2f, float.NaN), Peak(Ease.OutBack, 2f, 0.35f), 5);
    }

    [Fact]
    public void ElasticAmplitudeBelowOneStillOvershootsAndPeriodSetsTheWobble()
    {
        float peak = Peak(Ease.OutElastic, 0.1f, 0.5f);
        Assert.True(peak > 1.05f, $"peak {peak}");
        // A shorter period swings across the end value more often in the same time.
        int crossingsShort = Crossings(Ease.OutElastic, 0.1f, 0.15f);
        int crossingsLong = Crossings(Ease.OutElastic, 0.1f, 0.5f);
        Assert.True(crossingsShort > crossingsLong, $"{crossingsShort} vs {crossingsLong}");
    }

    [Fact]
    public void BounceNeverOvershoots()
    {
        // The upper bound leaves a little room for float rounding.
        for (int i = 0; i <= 1000; i++)
            Assert.InRange(Easing.Evaluate(Ease.OutBounce, i / 1000f), 0f, 1.0001f);
    }

    [Theory]
    [InlineData(Ease.Punch)]
    [InlineData(Ease.Shake)]
    public void PunchAndShakeSwingAndSettleBackOnTheStart(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, 1f), 5);
        float widest = Enumerable.Range(1, 999).Max(i => MathF.Abs(Easing.Evaluate(ease, i / 1000f)));
        Assert.InRange(widest, 0.3f, 1f);
    }

    [Fact]
    public void PunchFirstSwingsTowardTheEndValue() =>
        Assert.True(Easing.Evaluate(Ease.Punch, 0.1f) > 0.5f);

    /// <summary>
    /// Includes time 1, so a curve that ends at 1 never peaks lower; only a result above 1 shows an
    /// overshoot.
    /// </summary>
    private static float Peak(Ease ease, float a, float p) =>
        Enumerable.Range(0, 10001).Max(i => Easing.Evaluate(ease, i / 10000f, a, p));

    private static int Crossings(Ease ease, float a, float p)
    {
        int n = 0;
        float prev = Easing.Evaluate(ease, 0f, a, p) - 1f;
        for (int i = 1; i < 10000; i++)
        {
            float v = Easing.Evaluate(ease, i / 10000f, a, p) - 1f;
            // A sample exactly on the end value is not counted itself: -0.1, 0, 0.1 counts once,
            // at 0.1.
            if (MathF.Sign(v) != MathF.Sign(prev) && v != 0f) n++;
            prev = v;
        }
        return n;
    }
}
