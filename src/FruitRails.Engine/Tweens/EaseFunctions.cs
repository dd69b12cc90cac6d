/*
 * Turns linear progress into shaped progress: one switch picks a formula by curve and returns 0 at
 * the start and 1 at the end, up to float rounding. The code is pure arithmetic with no state, so
 * calls can come in any order. Progress is not clamped on entry, so keeping it in range is the
 * caller's job. Results may leave [0, 1] in between, as the back and elastic curves do, so callers
 * must not rely on that range.
 */
namespace FruitRails.Engine.Tweens;

/// <summary>Penner's easing equations over t in [0, 1].</summary>
public static class EaseFunctions
{
    private const float Back1 = 1.70158f;
    private const float Back2 = Back1 * 1.525f;
    /// <summary>
    /// Scales the overshoot for the in-out form, whose halves meet at 0.5 whatever this value is.
    /// </summary>
    private const float Back3 = Back1 + 1f;
    /// <summary>
    /// With the sine fed by t * 10, one swing lasts 0.3 of the progress; Elastic2, fed by 20 * t,
    /// gives 0.225.
    /// </summary>
    private const float Elastic1 = 2f * MathF.PI / 3f;
    private const float Elastic2 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - ((1f - t) * (1f - t));
            // In-out curves switch formula at the middle, where both halves give 0.5; at t = 0.75
            // this one gives 1 - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - (Pow2(-2f * t + 2f) / 2f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow3(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - (Pow3(-2f * t + 2f) / 2f);
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - (Pow2(Pow2(-2f * t + 2f)) / 2f);
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: return 1f - (Pow2(Pow2(1f - t)) * (1f - t));
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow2(t * t) * t : 1f - (Pow2(Pow2(-2f * t + 2f)) * (-2f * t + 2f) / 2f);
            // The power never reaches 0: at t = 0 it is 2^-10, about 0.001, so the start is
            // returned exactly to avoid a jump.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Max keeps the root's argument from going negative when t strays past 1, which would
            // yield NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - Pow2(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Pow2(2f * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow2(-2f * t + 2f))) + 1f) / 2f;
            // Back3 is Back1 + 1, so the terms leave exactly 1 at t = 1; at t = 0.5 the result is
            // about -0.088.
            case Ease.InBack: return Back3 * t * t * t - Back1 * t * t;
            case Ease.OutBack: return 1f + Back3 * Pow3(t - 1f) + Back1 * Pow2(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow2(2f * t) * ((Back2 + 1f) * 2f * t - Back2) / 2f
                    : (Pow2(2f * t - 2f) * ((Back2 + 1f) * (t * 2f - 2f) + Back2) + 2f) / 2f;
            case Ease.InElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * Elastic1);
            case Ease.OutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * Elastic1) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * Elastic2)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * Elastic2) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // An undefined enum value plays as linear instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness meet at height 1. Each later one is shifted to its own
    /// lowest point, 0.75, 0.9375, then 0.984375; t = 0.5 falls in the second and gives about
    /// 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    private static float Pow2(float x) => x * x;

    /// <summary>
    /// Keeps the sign of x, which OutBack needs because its t - 1 is negative.
    /// </summary>
    private static float Pow3(float x) => x * x * x;
}
