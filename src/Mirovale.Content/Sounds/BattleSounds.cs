/*
 * Computes the battle sounds as sample arrays, with no recorded audio. A typical method sizes a
 * buffer in seconds through Frames, fills it sample by sample from oscillators and filtered noise
 * shaped by an envelope, mixes short hits on top, and finishes with Normalize and then Fade.
 * Filters and phases carry state from one sample to the next, so the loops must run in order.
 * Noise seeds are constants or arguments, not clock values, and separate seeds keep layers from
 * sounding alike.
 */
using static Mirovale.Content.Sounds.Synth;

namespace Mirovale.Content.Sounds;

/// <summary>The battlefield's sounds: ambience, impacts, skills, the horn, the stroke's scratch.</summary>
internal static class BattleSounds
{
    /// <summary>Footmen fighting: a crowd murmur under ringing sword clashes.</summary>
    public static float[] FootmanBattle()
    {
        var buf = new float[Frames(3f)];
        var noise = new Noise(11);
        var svf = new Svf();
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // The murmur's filter drifts between 300 and 600 Hz, 0.7 times a second, so the crowd
            // does not sound like a steady hiss.
            svf.Step(noise.Next(), 450f + 150f * MathF.Sin(Tau * 0.7f * t), 1.4f);
            buf[i] = 0.35f * svf.Band * Swell(t, 0.2f, 0.4f, 3f);
        }
        var pick = new Noise(12);
        for (int k = 0; k < 11; k++)
        {
            float at = 0.1f + pick.Unit() * 2.6f;
            // Every hit draws from the same source in a fixed order: time, pitch, loudness. Adding
            // or moving a draw changes all the hits that follow.
            Clang(buf, at, 1800f + pick.Unit() * 1400f, 0.25f + 0.2f * pick.Unit(), (uint)(100 + k));
        }
        return Fade(Normalize(buf, 0.55f), 0.05f, 0.2f);
    }

    // A metallic hit: inharmonic ringing partials and a noise click.
    private static void Clang(float[] buf, float start, float hz, float amp, uint seed)
    {
        int s0 = Frames(start);
        // A hit near the end is cut to what the buffer still holds: one starting at 2.7 s in a 3 s
        // buffer gets 0.3 s instead of 0.5. A start past the end gives a negative count, and the
        // loop then writes nothing.
        int n = Math.Min(buf.Length - s0, Frames(0.5f));
        var noise = new Noise(seed);
        // The ratios are not whole multiples, which makes the ring sound like metal and not like a
        // musical note. The top partial of a 3200 Hz hit lies at 8832 Hz, so Rate must stay above
        // twice that.
        float[] ratios = [1f, 1.47f, 2.09f, 2.76f];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            // Higher partials die sooner: the decay times run 0.12, 0.075, 0.055 and 0.043 s.
            for (int r = 0; r < ratios.Length; r++) v += MathF.Sin(Tau * hz * ratios[r] * t) * Decay(t, 0.12f / (1 + r * 0.6f));
            v = 0.3f * v + noise.Next() * Decay(t, 0.006f);
            // Adds to the buffer, so overlapping hits and the background mix instead of replacing
            // each other.
            buf[s0 + i] += amp * v;
        }
    }

    /// <summary>A battle cry: many voices on an "ah" vowel swelling and fading.</summary>
    public static float[] InfantryRoars()
    {
        float len = 4f;
        var buf = new float[Frames(len)];
        const int voices = 9;
        var phases = new float[voices];
        var pitches = new float[voices];
        var seed = new Noise(21);
        for (int v = 0; v < voices; v++) pitches[v] = 110f + seed.Unit() * 90f;
        var f1 = new Svf();
        var f2 = new Svf();
        var noise = new Noise(22);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float s = 0f;
            for (int v = 0; v < voices; v++)
            {
                // Every voice climbs 8% in the first 0.8 s and then holds. The 1% vibrato runs at
                // a different speed per voice, from 4 to 7.2 Hz, so the nine never lock into one
                // tone.
                float f = pitches[v] * (1f + 0.08f * MathF.Min(1f, t / 0.8f)) * (1f + 0.01f * MathF.Sin(Tau * (4f + v * 0.4f) * t));
                float dt = f / Rate;
                s += Saw(phases[v], dt);
                // The phase counts cycles from 0 to 1. Subtracting 1 keeps the remainder, where a
                // reset to 0 would shift the pitch and click.
                phases[v] += dt; if (phases[v] >= 1f) phases[v] -= 1f;
            }
            // Dividing by the number of voices keeps the level the same if that number changes,
            // and so keeps the balance with the added breath noise.
            s = s / voices + 0.3f * noise.Next();
            // Two filters side by side pick out bands near 750 and 1200 Hz, the resonances that
            // make a buzz sound like "ah".
            f1.Step(s, 750f, 0.5f);
            f2.Step(s, 1200f, 0.6f);
            buf[i] = (f1.Band + 0.6f * f2.Band) * Swell(t, 0.5f, 2.2f, len);
        }
        return Fade(Normalize(buf, 0.6f));
    }

    /// <summary>Wind with gusts and a thin whistle.</summary>
    public static float[] SnowStorm() => Wind(5f, 31, gustRate: 0.35f, baseHz: 500f, sweep: 700f, whistle: 0.25f);

    /// <summary>A fast, swirling wind.</summary>
    public static float[] Tornado() => Wind(4f, 41, gustRate: 1.6f, baseHz: 300f, sweep: 900f, whistle: 0.1f);

    /// <summary>
    /// Shared by SnowStorm and Tornado, which differ only in the numbers they pass.
    /// </summary>
    private static float[] Wind(float len, uint seed, float gustRate, float baseHz, float sweep, float whistle)
    {
        var buf = new float[Frames(len)];
        var noise = new Noise(seed);
        var svf = new Svf();
        var hi = new Svf();
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // Gust strength from 0 to 1. A slower sine pushes the phase of the main one back and
            // forth, so the gusts come unevenly.
            float gust = 0.5f + 0.5f * MathF.Sin(Tau * gustRate * t + MathF.Sin(Tau * gustRate * 0.37f * t) * 2f);
            float n = noise.Next();
            svf.Step(n, baseHz + sweep * gust, 0.9f);
            hi.Step(n, 1800f + 600f * gust, 0.08f);
            // Loudness follows the gust but keeps a floor of 0.4, so the wind drops between gusts
            // without going silent. The whistle filters the same noise sample, so both parts move
            // together.
            buf[i] = (svf.Band + whistle * 0.3f * hi.Band) * (0.4f + 0.6f * gust) * Swell(t, 0.4f, 0.8f, len);
        }
        return Fade(Normalize(buf, 0.55f));
    }

    /// <summary>A deep growl: a low rough voice with a slow pitch wobble.</summary>
    public static float[] Growl(float len, float hz, float rough, float vowelHz, uint seed, float rise = 0f)
    {
        var buf = new float[Frames(len)];
        var noise = new Noise(seed);
        var formant = new Svf();
        var low = new OnePole();
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // Rises from 0 to 1 at the middle of the sound and falls back. It drives both pitch
            // and vowel: with rise 0.5 the pitch peaks at 1.5 times hz, and with 0 only the wobble
            // is left.
            float arc = MathF.Sin(MathF.PI * MathF.Min(1f, t / len));
            float f = hz * (1f + rise * arc) * (1f + 0.06f * MathF.Sin(Tau * 7f * t) + 0.04f * noise.Next());
            float dt = f / Rate;
            float v = Saw(phase, dt) * (1f + rough * noise.Next());
            phase += dt; if (phase >= 1f) phase -= 1f;
            formant.Step(v, vowelHz * (0.8f + 0.4f * arc), 0.7f);
            float body = low.Step(v, 300f);
            // The gain of 2.2 drives the signal into the soft clip, which adds grit. The swell
            // comes after it, so quiet parts keep the same roughness.
            buf[i] = SoftClip(2.2f * (formant.Band + 0.7f * body)) * Swell(t, 0.08f, len * 0.45f, len);
        }
        return Fade(Normalize(buf, 0.7f));
    }

    /// <summary>A grinding rumble of stone with cracks.</summary>
    public static float[] StoneGrowl()
    {
        float len = 1.7f;
        var buf = new float[Frames(len)];
        var noise = new Noise(51);
        var low = new Svf();
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float dt = (55f + 10f * MathF.Sin(Tau * 3f * t)) / Rate;
            low.Step(noise.Next(), 160f, 0.5f);
            float v = 1.6f * low.Band + 0.4f * Saw(phase, dt);
            phase += dt; if (phase >= 1f) phase -= 1f;
            buf[i] = SoftClip(1.5f * v) * Swell(t, 0.12f, 0.7f, len);
        }
        var crack = new Noise(52);
        // The cracks start between 0.05 and 1.45 s and last 0.08 s, so they all fit into the 1.7 s
        // buffer. They are added after the soft clip, which leaves Normalize to bring the sum back
        // to level.
        for (int k = 0; k < 9; k++) Crack(buf, 0.05f + crack.Unit() * 1.4f, 0.4f, (uint)(60 + k));
        return Fade(Normalize(buf, 0.7f));
    }

    // A short dry crackle (falling stones, debris).
    private static void Crack(float[] buf, float start, float amp, uint seed)
    {
        int s0 = Frames(start);
        int n = Math.Min(buf.Length - s0, Frames(0.08f));
        var noise = new Noise(seed);
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            svf.Step(noise.Next(), 2500f, 0.6f);
            buf[s0 + i] += amp * svf.High * Decay(t, 0.012f);
        }
    }

    /// <summary>A heavy footstep: a low thump and a crunch.</summary>
    public static float[] Footstep(float hz, uint seed)
    {
        float len = 0.6f;
        var buf = new float[Frames(len)];
        var noise = new Noise(seed);
        var lp = new OnePole();
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = hz * (1f + 1.2f * Decay(t, 0.03f));
            // The phase is summed step by step, here in radians, because the frequency falls
            // during the sound. Computing sin(Tau * f * t) from the current f would bend the pitch
            // wrongly.
            phase += Tau * f / Rate;
            float thump = MathF.Sin(phase) * AttackDecay(t, 0.004f, 0.12f);
            float crunch = lp.Step(noise.Next(), 900f) * Decay(t, 0.05f);
            buf[i] = SoftClip(1.8f * thump + 1.2f * crunch);
        }
        // The fade-in is only 0.001 s, so the step keeps its sharp start.
        return Fade(Normalize(buf, 0.75f), 0.001f, 0.05f);
    }

    /// <summary>A galloping rhythm: hoof clops in threes (da-da-dum), repeating.</summary>
    public static float[] Gallop()
    {
        float len = 2.4f;
        var buf = new float[Frames(len)];
        float cycle = 0.4f;
        float[] offsets = [0f, 0.09f, 0.18f];
        float[] strength = [0.7f, 0.8f, 1f];
        uint seed = 70;
        // Stopping 0.2 s early leaves room for a whole group of three. Cycles start at 0, 0.4 and
        // so on up to 2.0, which makes six groups and 18 clops; the last one ends at about 2.27 s.
        for (float c = 0f; c < len - 0.2f; c += cycle)
            for (int k = 0; k < offsets.Length; k++)
                Clop(buf, c + offsets[k], strength[k], seed++);
        return Fade(Normalize(buf, 0.6f));
    }

    private static void Clop(float[] buf, float start, float amp, uint seed)
    {
        int s0 = Frames(start);
        int n = Math.Min(buf.Length - s0, Frames(0.09f));
        var noise = new Noise(seed);
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            svf.Step(noise.Next(), 700f, 0.4f);
            // The knock is damped here and again in the mix below, so it fades sooner than the
            // noise around it.
            float knock = MathF.Sin(Tau * 320f * t) * Decay(t, 0.015f);
            buf[s0 + i] += amp * (svf.Band * 1.5f + knock) * Decay(t, 0.02f);
        }
    }

    /// <summary>A big boom: a falling low tone under a long roaring noise burst.</summary>
    public static float[] Explosion(float len, uint seed, float debris)
    {
        var buf = new float[Frames(len)];
        var noise = new Noise(seed);
        var lp = new Svf();
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 40f + 90f * Decay(t, 0.15f);
            phase += Tau * f / Rate;
            // The roar starts bright and closes down towards 200 Hz while the tone sinks towards
            // 40 Hz, which makes the blast seem to roll away.
            lp.Step(noise.Next(), 200f + 3000f * Decay(t, 0.12f), 0.9f);
            float v = 1.3f * MathF.Sin(phase) * AttackDecay(t, 0.003f, 0.35f) + 1.4f * lp.Low * AttackDecay(t, 0.002f, 0.45f);
            buf[i] = SoftClip(1.6f * v);
        }
        var pick = new Noise(seed + 1);
        // Truncates to a whole number of cracks: debris 0.5 gives 7, and anything under about 0.07
        // gives none. With none, the loop body does not run, so its division by count is not
        // reached.
        int count = (int)(debris * 14f);
        // Later cracks in the count are quieter, from 0.3 down to about 0.04 for the last of
        // seven, though their times are random. Their seeds start at seed + 10, apart from the two
        // used above.
        for (int k = 0; k < count; k++) Crack(buf, 0.15f + pick.Unit() * (len * 0.6f), 0.3f * (1f - k / (float)count), seed + 10 + (uint)k);
        return Fade(Normalize(buf, 0.8f), 0.001f, 0.2f);
    }

    /// <summary>A rushing whoosh: noise through a band that rises, then falls away.</summary>
    public static float[] Whoosh()
    {
        float len = 1.3f;
        var buf = new float[Frames(len)];
        var noise = new Noise(81);
        var svf = new Svf();
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float x = t / len;
            // The power of 0.7 moves the peak forward to about 37% of the length, near 0.48 s, so
            // the whoosh rises faster than it falls.
            float env = MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f));
            svf.Step(noise.Next(), 300f + 2500f * env, 0.6f);
            buf[i] = svf.Band * env * env;
        }
        return Fade(Normalize(buf, 0.6f));
    }

    /// <summary>An electric zap: crackling bursts over a harsh buzz, then a short rumble.</summary>
    public static float[] ThunderZap(float len, float buzzHz, uint seed)
    {
        var buf = new float[Frames(len)];
        var noise = new Noise(seed);
        var gate = new Noise(seed + 7);
        var rumble = new Svf();
        float phase = 0f;
        float open = 1f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // Redraws the gate every 220 samples, either fully open or down to 0.15, which breaks
            // the hiss into bursts. The step is in samples, so a different Rate changes the
            // crackle's speed.
            if (i % 220 == 0) open = gate.Unit() < 0.55f ? 1f : 0.15f;
            float dt = (buzzHz * (1f + 0.3f * Decay(t, 0.05f))) / Rate;
            float buzz = Square(phase, dt);
            phase += dt; if (phase >= 1f) phase -= 1f;
            float crackle = noise.Next() * open;
            rumble.Step(noise.Next(), 120f, 0.7f);
            float zap = (0.6f * crackle + 0.35f * buzz) * AttackDecay(t, 0.002f, len * 0.25f);
            // The rumble comes in more slowly and decays over a longer time than the zap, so it is
            // what remains at the end.
            buf[i] = SoftClip(1.4f * (zap + 1.8f * rumble.Band * AttackDecay(t, 0.05f, len * 0.4f)));
        }
        return Fade(Normalize(buf, 0.7f));
    }

    /// <summary>A war horn: a brassy note that swells up to pitch and holds.</summary>
    public static float[] WarHorn()
    {
        float len = 2.2f;
        var buf = new float[Frames(len)];
        float p1 = 0f, p2 = 0.3f;
        var svf = new Svf();
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // The note slides from about 184 Hz up to 196 Hz in a quarter second. The vibrato
            // grows over the first second, so the attack stays steady.
            float f = 196f * (0.94f + 0.06f * MathF.Min(1f, t / 0.25f)) * (1f + 0.006f * MathF.Sin(Tau * 5f * t) * MathF.Min(1f, t));
            // The second saw is 0.3% sharp, which beats against the first about 0.6 times a second
            // and thickens the tone.
            float d1 = f / Rate, d2 = f * 1.003f / Rate;
            float v = Saw(p1, d1) + 0.7f * Saw(p2, d2);
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float env = Swell(t, 0.25f, 0.5f, len);
            // The filter opens with the envelope, from 500 to 1900 Hz, so the horn gets brighter
            // as it gets louder.
            svf.Step(v, 500f + 1400f * env, 1.0f);
            buf[i] = SoftClip(1.3f * svf.Low) * env;
        }
        return Fade(Normalize(buf, 0.7f));
    }

    /// <summary>A pen scratching across paper, in even strokes; loops seamlessly.</summary>
    public static float[] DrawingScratch()
    {
        float len = 1.2f;
        int loop = Frames(len);
        var buf = new float[loop];
        var noise = new Noise(91);
        var svf = new Svf();
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // Four strokes per loop; whole cycles so the end meets the start.
            float stroke = 0.5f - 0.5f * MathF.Cos(Tau * 4f * t / len);
            float grain = 0.7f + 0.3f * MathF.Sin(Tau * 37f * t);
            svf.Step(noise.Next(), 2600f + 1200f * stroke, 0.5f);
            buf[i] = svf.Band * (0.25f + 0.75f * stroke) * grain;
        }
        // No Fade here, unlike the other sounds: fading the ends would leave a dip at every repeat
        // of the loop.
        return Normalize(buf, 0.45f);
    }
}
