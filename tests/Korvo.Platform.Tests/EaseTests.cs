/*
 * Checks the easing curves at their end points, at hand-computed points and over a sweep of
 * samples for overshoot.
 */
using Korvo.Platform.Tweens;

namespace Korvo.Platform.Tests;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Enumerates the enum, so a newly added ease gets the end-point test without an edit here.
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsExactlyAtOne(Ease ease)
    {
        // Compared without a tolerance, so rounding at either end fails the test.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
    }

    /// <summary>
    /// EaseOutExpo at 0.5 is 1 - 2^-5 = 0.96875. The In curves mirror the Out ones: 1 - 0.765625 =
    /// 0.234375 for bounce and 1 - 1.0876975 = -0.0876975 for back.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.EaseOutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.Spring, 0.5f, 1.05102f)]
    [InlineData(Ease.EaseOutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.EaseInBack, 0.5f, -0.0876975f)]
    public void KnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void SpringAndBackOvershootWhileInBackDipsBelowZero()
    {
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Eases.Evaluate(Ease.Spring, t)) > 1.05f);
        Assert.InRange(samples.Max(t => Eases.Evaluate(Ease.EaseOutBack, t)), 1.09f, 1.11f);
        Assert.InRange(samples.Min(t => Eases.Evaluate(Ease.EaseInBack, t)), -0.11f, -0.09f);
        Assert.All(samples, t => Assert.InRange(Eases.Evaluate(Ease.EaseOutBounce, t), 0f, 1f));
    }
}
