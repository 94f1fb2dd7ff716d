
/*
 * Checks the easing curves by number. A table gives each Ease its value at 0.5, and a theory
 * checks that value together with both ends. A second test compares the table's keys with the
 * enum, so a new Ease member fails here until it gets a row. The Back curves are also sampled,
 * since their midpoints do not show how far they overshoot.
 */
namespace Upright.Tests.Engine.Tweens;

public class EasingTests
{
    public static TheoryData<Ease, float> HalfwayValues => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 0.29289322f },
        { Ease.OutSine, 0.70710678f },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.OutBounce, 0.765625f },
        { Ease.OutElastic, 1.015625f },
        { Ease.Unset, 0.75f },
    };

    [Theory]
    [MemberData(nameof(HalfwayValues))]
    public void EaseStartsAtZeroEndsAtOneAndPassesItsHalfwayValue(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        // Five decimals absorb rounding in the middle; the two ends must match exactly.
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void EveryEaseIsInTheTable()
    {
        var covered = HalfwayValues.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), covered);
    }

    [Fact]
    public void BackEasesLeaveTheUnitRange()
    {
        // Samples 0.01 to 0.99, leaving out the ends.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InBack, t)) < -0.09f);
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1.09f);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InOutBack, t)) < 0f);
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.InOutBack, t)) > 1f);
    }
}
