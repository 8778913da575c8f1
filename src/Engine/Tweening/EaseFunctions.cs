/*
 * Turns linear progress into eased progress with static functions that hold no state. The short
 * Evaluate passes NaN and 0 to the full one, which fills in defaults, fixes both ends and switches
 * on the ease. Elastic and bounce are written once as out curves; their in forms are the mirror 1
 * - f(1 - t), and their in-out forms join two half-size copies at 0.5.
 */
namespace Engine.Tweening;

/// <summary>The easing curves, mapping progress t in 0..1 to an eased fraction (0 at 0, 1 at 1).</summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the back curves (about 10 % past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;
    /// <summary>Period of the elastic in and out curves, as a fraction of the duration.</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>Evaluates <paramref name="ease"/> at <paramref name="t"/> with the curves' default shapes.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, 0f);

    /// <summary>Evaluates <paramref name="ease"/> at <paramref name="t"/>. <paramref name="overshootOrAmplitude"/>
    /// is the back curves' overshoot or the elastic curves' amplitude (below 1 counts as 1; NaN picks the
    /// default); <paramref name="period"/> is the elastic period (0 or less picks the default).</summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // Makes the ends exact, which some formulas miss: InExpo at 0 would give 2^-10, about
        // 0.001.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // NaN marks "not given", so an explicit 0 is kept: a back curve with overshoot 0 becomes a
        // plain cubic.
        bool dflt = float.IsNaN(overshootOrAmplitude);
        float overshoot = dflt ? DefaultOvershoot : overshootOrAmplitude;
        float amplitude = dflt ? 1f : overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 2f * t - 2f; return 0.5f * u * u * u + 1f; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Dips below 0 before rising: with the default overshoot, t = 0.5 gives about -0.088.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would halve the overshoot; the larger
                // factor keeps it at about 10 % for the default.
                float s = overshoot * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return 0.5f * (u * u * ((s + 1f) * u - s)); }
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }
            case Ease.InElastic: return 1f - OutElasticCore(1f - t, amplitude, period > 0f ? period : DefaultPeriod);
            case Ease.OutElastic: return OutElasticCore(t, amplitude, period > 0f ? period : DefaultPeriod);
            case Ease.InOutElastic:
            {
                // The default is longer here because each half runs through its curve in half the
                // time: 0.45 of a half is 0.225 of the whole. A given period is used unstretched.
                float p = period > 0f ? period : DefaultPeriod * 1.5f;
                return t < 0.5f
                    ? 0.5f * (1f - OutElasticCore(1f - 2f * t, amplitude, p))
                    : 0.5f * OutElasticCore(2f * t - 1f, amplitude, p) + 0.5f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default: return t;
        }
    }

    /// <summary>
    /// A sine around 1 whose swing shrinks by 2^(-10t). The end checks return exact values, because
    /// at t = 1 a trace of the swing would remain.
    /// </summary>
    private static float OutElasticCore(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // An amplitude below 1 would ask for the arcsine of a number above 1, which is NaN.
        float a = amplitude < 1f ? 1f : amplitude;
        // Shifts the sine so that it equals -1/a at t = 0 and the curve begins at 0. With
        // amplitude 1 the shift is a quarter period.
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    /// <summary>
    /// Four parabolas of equal steepness. The first reaches 1 at t = 1/2.75, since 7.5625 is 2.75
    /// squared; the others are centred on their own low points of 0.75, 0.9375 and 0.984375 and
    /// meet at 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
