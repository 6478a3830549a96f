/*
 * Turns linear progress into eased progress by a pure calculation without shared state. Evaluate
 * settles both ends itself and picks a formula for the rest, so the private curves see just values
 * strictly between 0 and 1.
 */
namespace Korvo.Platform.Tweens;

/// <summary>Named ease curves (Penner's, plus the classic "spring").</summary>
public enum Ease
{
    Linear,
    Spring,
    EaseOutBack,
    EaseInBack,
    EaseInOutBack,
    EaseOutBounce,
    EaseInBounce,
    EaseInOutBounce,
    EaseOutExpo,
    EaseInExpo,
    EaseInOutExpo,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
    EaseInSine,
    EaseOutSine,
    EaseInOutSine,
}

/// <summary>Evaluates eases: f(0) = 0 and f(1) = 1 exactly; spring and back overshoot in between.</summary>
public static class Eases
{
    /// <summary>Overshoot of the back eases.</summary>
    public const float BackConstant = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // These two exits make the ends exact, which the formulas alone do not: EaseOutExpo at 1
        // would give 1 - 2^-10, about 0.999, and EaseInExpo at 0 about 0.001.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // The bounce variants are built from OutBounce by mirroring. For EaseInOutBounce at 0.25,
        // OutBounce(0.5) is 0.765625, so the result is (1 - 0.765625) / 2, about 0.117. An
        // undefined enum value runs linearly.
        return ease switch
        {
            Ease.Linear => t,
            Ease.Spring => Spring(t),
            Ease.EaseOutBack => OutBack(t),
            Ease.EaseInBack => InBack(t),
            Ease.EaseInOutBack => InOutBack(t),
            Ease.EaseOutBounce => OutBounce(t),
            Ease.EaseInBounce => 1f - OutBounce(1f - t),
            Ease.EaseInOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
            Ease.EaseOutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.EaseInExpo => MathF.Pow(2f, 10f * (t - 1f)),
            Ease.EaseInOutExpo => t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Ease.EaseInQuad => t * t,
            Ease.EaseOutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
            Ease.EaseInCubic => t * t * t,
            Ease.EaseOutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.EaseInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            Ease.EaseInSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.EaseOutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.EaseInOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            _ => t,
        };
    }

    private static float Spring(float t)
    {
        // The remaining part of the way; its power damps the sine, so the swing dies out towards
        // 1.
        var u = 1f - t;
        return ((MathF.Sin(MathF.PI * t * (0.2f + (2.5f * t * t * t))) * MathF.Pow(u, 2.2f)) + t) * (1f + (1.2f * u));
    }

    private static float OutBack(float t)
    {
        const float s = BackConstant;
        var u = t - 1f;
        // The square term outweighs the negative cube near the end: at t = 0.5 the result is 1 -
        // 0.338 + 0.425, about 1.088.
        return 1f + ((s + 1f) * u * u * u) + (s * u * u);
    }

    private static float InBack(float t)
    {
        const float s = BackConstant;
        // Mirror of OutBack, so it dips below 0 first: about -0.088 at t = 0.5.
        return ((s + 1f) * t * t * t) - (s * t * t);
    }

    private static float InOutBack(float t)
    {
        // Both halves use this larger overshoot and meet at 0.5 when t is 0.5.
        const float s = BackConstant * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2f * t, 2f) * (((s + 1f) * 2f * t) - s) / 2f
            : ((MathF.Pow((2f * t) - 2f, 2f) * (((s + 1f) * ((t * 2f) - 2f)) + s)) + 2f) / 2f;
    }

    private static float OutBounce(float t)
    {
        // Equals d squared, so the first parabola reaches 1 exactly at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Re-centres t on the lowest point of this arc. At either edge it is 0.5 / d away,
            // which adds 0.25 to 0.75 and joins the neighbouring arcs at 1. The later arcs work
            // the same way with smaller dips.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
