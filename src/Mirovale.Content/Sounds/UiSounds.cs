/*
 * Renders the short interface clips from sine formulas and envelopes. Button and Beep fill their
 * whole buffer with one tone, while Chime adds a note at a given start, so Upgrade and CoinReward
 * can layer several. Each mix then goes through Normalize and Fade. SoundBank states the same clip
 * lengths in seconds, so change both together.
 */
using static Mirovale.Content.Sounds.Synth;

namespace Mirovale.Content.Sounds;

/// <summary>Interface sounds: the button pop, countdown ticks, upgrade sparkle, coin jingle.</summary>
internal static class UiSounds
{
    /// <summary>A soft, short pop with a falling pitch.</summary>
    public static float[] Button()
    {
        var buf = new float[Frames(0.09f)];
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 1100f - 500f * MathF.Min(1f, t / 0.05f);
            // The pitch falls from 1100 to 600 Hz in 50 ms, so the phase is summed sample by
            // sample; multiplying the changing f by t would give a different pitch curve.
            phase += Tau * f / Rate;
            buf[i] = MathF.Sin(phase) * AttackDecay(t, 0.002f, 0.02f);
        }
        return Fade(Normalize(buf, 0.6f), 0.001f, 0.01f);
    }

    /// <summary>One clock-like tick beep.</summary>
    public static float[] Countdown() => Beep(0.16f, 880f, 0.05f);

    /// <summary>The final, higher and longer beep.</summary>
    public static float[] CountdownEnd() => Beep(0.5f, 1320f, 0.18f);

    private static float[] Beep(float seconds, float hz, float tau)
    {
        var buf = new float[Frames(seconds)];
        float w = Tau * hz / Rate;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            buf[i] = (MathF.Sin(w * i) + 0.25f * MathF.Sin(2f * w * i)) * AttackDecay(t, 0.003f, tau);
        }
        return Fade(Normalize(buf, 0.6f));
    }

    /// <summary>A quick rising arpeggio with a sparkle on top.</summary>
    public static float[] Upgrade()
    {
        var buf = new float[Frames(0.8f)];
        int[] notes = [72, 76, 79, 84, 88];
        for (int k = 0; k < notes.Length; k++) Chime(buf, k * 0.07f, Midi(notes[k]), 0.25f, 0.18f);
        return Fade(Normalize(buf, 0.6f));
    }

    /// <summary>Two bright coin notes (B5 then E6).</summary>
    public static float[] CoinReward()
    {
        var buf = new float[Frames(0.55f)];
        Chime(buf, 0f, Midi(83), 0.3f, 0.08f);
        // With tau 0.3 this note asks for 1.8 s but has only 0.47 s left, so Chime cuts it at the
        // buffer's end while it still sounds, and Fade smooths the edge.
        Chime(buf, 0.08f, Midi(88), 0.3f, 0.3f);
        return Fade(Normalize(buf, 0.6f));
    }

    private static void Chime(float[] buf, float start, float hz, float amp, float tau)
    {
        int s0 = Frames(start);
        int n = Math.Min(buf.Length - s0, Frames(tau * 6f));
        float w = Tau * hz / Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = MathF.Sin(w * i) + 0.3f * MathF.Sin(3f * w * i) * Decay(t, tau * 0.3f);
            buf[s0 + i] += amp * v * AttackDecay(t, 0.002f, tau);
        }
    }
}
