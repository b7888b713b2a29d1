namespace Tarvell.Engine.Core;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Swings toward the end value and settles back on the start (a punch).</summary>
    Punch,
    /// <summary>Decaying jitter around the start, ending on it.</summary>
    Shake,
}

/// <summary>
/// The Penner easing curves on normalised time 0..1. Each maps 0 to 0 and 1 to 1, except
/// <see cref="Ease.Punch"/> and <see cref="Ease.Shake"/>, which start and end at 0.
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    /// <param name="overshootOrAmplitude">
    /// Back: how far it overshoots (NaN = 1.70158, about 10 %). Elastic: the amplitude (values
    /// under 1 mean 1). Punch and shake: how strongly they swing (NaN = 1).
    /// </param>
    /// <param name="period">
    /// Elastic: length of one oscillation as a fraction of the duration (NaN or 0 = 0.3, 0.45 for
    /// in-out). Punch and shake: oscillations over the duration (NaN = 2 and 10).
    /// For back easings the game passes its single easing figure under the name "period"; back has
    /// no oscillation, so that figure is taken as the overshoot when no overshoot is given
    /// (see <see cref="BackOvershoot"/>).
    /// </param>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        if (ease is not (Ease.Punch or Ease.Shake))
        {
            if (t <= 0f) return 0f;
            if (t >= 1f) return 1f;
        }
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; var u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InBack: { var s = BackOvershoot(overshootOrAmplitude, period); return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { var s = BackOvershoot(overshootOrAmplitude, period); var u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                var s = BackOvershoot(overshootOrAmplitude, period) * 1.525f;
                var u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, ElasticPeriod(period, 0.3f));
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshootOrAmplitude, ElasticPeriod(period, 0.3f));
            case Ease.InOutElastic:
            {
                var p = ElasticPeriod(period, 0.45f);
                return t < 0.5f
                    ? 0.5f * InElastic(2f * t, overshootOrAmplitude, p)
                    : 1f - 0.5f * InElastic(2f - 2f * t, overshootOrAmplitude, p);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.Punch: return Punch(t, overshootOrAmplitude, period);
            case Ease.Shake: return Shake(t, overshootOrAmplitude, period, 0);
            default: return t;
        }
    }

    /// <summary>
    /// The overshoot of a back easing. An explicit overshoot wins; otherwise a "period" given with a
    /// back easing is its overshoot (0.35 gives a gentle pop of well under 1 %); with neither, 1.70158.
    /// </summary>
    public static float BackOvershoot(float overshoot, float period)
    {
        if (!float.IsNaN(overshoot)) return overshoot;
        if (!float.IsNaN(period)) return period;
        return DefaultOvershoot;
    }

    private static float ElasticPeriod(float period, float fallback) =>
        float.IsNaN(period) || period <= 0f ? fallback : period;

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        float s = a == 1f ? period / 4f : period / (2f * MathF.PI) * MathF.Asin(1f / a);
        t -= 1f;
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>A decaying sine: 0 at both ends, first swing toward +1.</summary>
    public static float Punch(float t, float strength = float.NaN, float oscillations = float.NaN)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float k = float.IsNaN(strength) ? 1f : strength;
        float n = float.IsNaN(oscillations) || oscillations <= 0f ? 2f : oscillations;
        return k * (1f - t) * MathF.Sin(2f * MathF.PI * n * t);
    }

    /// <summary>Deterministic decaying jitter in [-1, 1]: 0 at both ends; <paramref name="seed"/> picks the pattern.</summary>
    public static float Shake(float t, float strength, float vibrato, int seed)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float k = float.IsNaN(strength) ? 1f : strength;
        float n = float.IsNaN(vibrato) || vibrato < 1f ? 10f : vibrato;
        float x = t * n;
        int i = (int)x;
        float f = x - i;
        float a = i == 0 ? 0f : Noise(seed, i);
        float b = Noise(seed, i + 1);
        float smooth = f * f * (3f - 2f * f);
        return k * (1f - t) * (a + (b - a) * smooth);
    }

    private static float Noise(int seed, int i)
    {
        uint h = (uint)(seed * 374761393 + i * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
