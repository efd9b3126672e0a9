namespace Mirovale.Content.Sounds;

/// <summary>
/// The small toolkit the game's sounds are made with: oscillators, noise, envelopes, filters, all
/// writing into float buffers at one sample rate. Everything is deterministic (noise is seeded), so a
/// sound is the same on every run.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const float Tau = MathF.PI * 2f;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Fast decay envelope: 1 at t = 0, 1/e after <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>Attack-decay: linear rise over <paramref name="attack"/>, then exponential decay.</summary>
    public static float AttackDecay(float t, float attack, float tau) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Attack, hold at 1, release to 0 at <paramref name="length"/>; smooth (raised cosine) edges.</summary>
    public static float Swell(float t, float attack, float release, float length)
    {
        if (t <= 0f || t >= length) return 0f;
        if (t < attack) return 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack);
        if (t > length - release) return 0.5f - 0.5f * MathF.Cos(MathF.PI * (length - t) / release);
        return 1f;
    }

    /// <summary>A band-limited sawtooth step (polyBLEP), phase in [0, 1), dt = f / rate.</summary>
    public static float Saw(float phase, float dt)
    {
        float v = 2f * phase - 1f;
        return v - PolyBlep(phase, dt);
    }

    public static float Square(float phase, float dt)
    {
        float v = phase < 0.5f ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float p2 = phase + 0.5f;
        if (p2 >= 1f) p2 -= 1f;
        return v - PolyBlep(p2, dt);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Peak-normalises to <paramref name="peak"/> (silence stays silence).</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return buffer;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    /// <summary>Short linear fades at both ends so a one-shot never clicks.</summary>
    public static float[] Fade(float[] buffer, float inSeconds = 0.003f, float outSeconds = 0.02f)
    {
        int a = Math.Min(buffer.Length, Frames(inSeconds));
        int b = Math.Min(buffer.Length, Frames(outSeconds));
        for (int i = 0; i < a; i++) buffer[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buffer[buffer.Length - 1 - i] *= i / (float)b;
        return buffer;
    }

    /// <summary>Folds everything past <paramref name="loopFrames"/> back onto the start, for a seamless loop.</summary>
    public static float[] WrapTail(float[] buffer, int loopFrames)
    {
        var loop = new float[loopFrames];
        for (int i = 0; i < buffer.Length; i++) loop[i % loopFrames] += buffer[i];
        return loop;
    }

    public static float SoftClip(float x) => MathF.Tanh(x);
}

/// <summary>A sine by recurrence (no sine call per sample): s[n+1] = 2 cos(w) s[n] - s[n-1].</summary>
internal struct SineOsc
{
    private double _k, _s1, _s2;

    public SineOsc(float hz, float phase = 0f)
    {
        double w = 2.0 * Math.PI * hz / Synth.Rate;
        _k = 2.0 * Math.Cos(w);
        _s1 = Math.Sin(phase - w);
        _s2 = Math.Sin(phase - 2.0 * w);
    }

    public float Next()
    {
        double s = _k * _s1 - _s2;
        _s2 = _s1;
        _s1 = s;
        return (float)s;
    }
}

/// <summary>Seeded white noise in [-1, 1] (xorshift).</summary>
internal struct Noise
{
    private uint _s;

    public Noise(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) * (2f / 16777215f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>Chamberlin state-variable filter: low-pass, band-pass and high-pass at once.</summary>
internal struct Svf
{
    private float _low, _band, _hz, _f;

    public float Low, Band, High;

    /// <summary>One sample through the filter at cutoff <paramref name="hz"/> and resonance damping <paramref name="damp"/> (2 = none, small = ringing).</summary>
    public void Step(float input, float hz, float damp)
    {
        if (hz != _hz)
        {
            _hz = hz;
            _f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, Synth.Rate / 6.5f) / Synth.Rate);
        }
        float f = _f;
        _low += f * _band;
        float high = input - _low - damp * _band;
        _band += f * high;
        Low = _low;
        Band = _band;
        High = high;
    }
}

/// <summary>One-pole low-pass.</summary>
internal struct OnePole
{
    private float _y, _hz, _a;

    public float Step(float x, float hz)
    {
        if (hz != _hz)
        {
            _hz = hz;
            _a = 1f - MathF.Exp(-Synth.Tau * hz / Synth.Rate);
        }
        _y += _a * (x - _y);
        return _y;
    }
}
