namespace Mirovale.Engine.Tweening;

/// <summary>
/// The easing curves. Every curve maps 0 to 0; all but the Flash curves with an even flash count map
/// 1 to 1. Back and Elastic leave [0, 1] on the way (that is their point).
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary><see cref="Evaluate"/> of <see cref="Ease.OutQuad"/>, for per-unit code that eases every frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float OutQuad(float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        return OutQuadOf(t >= 1f ? 1f : t);
    }

    private static float OutQuadOf(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>
    /// The curve at <paramref name="t"/> (clamped to [0, 1]). <paramref name="amplitude"/> is the
    /// overshoot of Back, the amplitude of Elastic (at least 1) and the flash count of Flash;
    /// <paramref name="period"/> is the period of Elastic. NaN or non-positive picks the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float amplitude = float.NaN, float period = float.NaN)
    {
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) t = 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return OutQuadOf(t);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack: return InBack(t, Overshoot(amplitude));
            case Ease.OutBack: return 1f - InBack(1f - t, Overshoot(amplitude));
            case Ease.InOutBack:
            {
                float s = Overshoot(amplitude) * 1.525f;
                return t < 0.5f ? 0.5f * InBack(2f * t, s) : 1f - 0.5f * InBack(2f - 2f * t, s);
            }
            case Ease.InElastic: return InElastic(t, amplitude, ElasticPeriod(period, DefaultElasticPeriod));
            case Ease.OutElastic: return 1f - InElastic(1f - t, amplitude, ElasticPeriod(period, DefaultElasticPeriod));
            case Ease.InOutElastic:
            {
                float p = ElasticPeriod(period, DefaultElasticPeriod * 1.5f);
                return t < 0.5f ? 0.5f * InElastic(2f * t, amplitude, p) : 1f - 0.5f * InElastic(2f - 2f * t, amplitude, p);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashCurve(ease, t, amplitude);
            default: return t;
        }
    }

    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    // Symmetric in-out of the power curves: the first half is the "in" curve squeezed, the second mirrored.
    private static float InOut(float t, int power) =>
        t < 0.5f ? 0.5f * Pow(2f * t, power) : 1f - 0.5f * Pow(2f - 2f * t, power);

    private static float Overshoot(float a) => float.IsFinite(a) && a >= 0f ? a : DefaultOvershoot;

    private static float ElasticPeriod(float p, float fallback) => float.IsFinite(p) && p > 0f ? p : fallback;

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = float.IsFinite(amplitude) && amplitude > 1f ? amplitude : 1f;
        // The phase shift makes the curve pass through 1 at t = 1 for any amplitude.
        float shift = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * (2f * MathF.PI) / period));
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

    /// <summary>
    /// A triangle wave that crosses from start to end and back <paramref name="count"/> times in
    /// total; each crossing follows the linear, in, out or in-out shape. An odd whole count ends at
    /// the end value, an even one back at the start; a fractional count ends part-way.
    /// </summary>
    private static float FlashCurve(Ease ease, float t, float count)
    {
        float n = float.IsFinite(count) && count > 0f ? count : 1f;
        float x = t * n;
        int k = (int)MathF.Floor(x);
        if (t >= 1f) k = (int)MathF.Ceiling(n) - 1;
        float f = x - k;
        float shaped = ease switch
        {
            Ease.InFlash => f * f,
            Ease.OutFlash => 1f - (1f - f) * (1f - f),
            Ease.InOutFlash => InOut(f, 2),
            _ => f,
        };
        return (k & 1) == 0 ? shaped : 1f - shaped;
    }
}
