/*
 * Renders the menu loop and the two stingers into sample buffers, from note tables and four small
 * synth voices. Each public method allocates one buffer, and the voices add their notes into it
 * with +=, so notes can overlap. A voice turns its start time into a frame index and limits its
 * length to what is left of the buffer, so a late note is cut short and never writes past the end.
 * The amplitudes only balance the notes against each other, because Normalize scales the finished
 * mix.
 */
using static Mirovale.Content.Sounds.Synth;

namespace Mirovale.Content.Sounds;

/// <summary>The menu music loop and the win and lose stingers.</summary>
internal static class Music
{
    // Eight bars of 4/4 at 80 beats a minute: 24 s, in C major.
    private const float Beat = 0.75f;
    private const float Bar = Beat * 4f;
    /// <summary>
    /// SoundBank takes the clip length from this value and MenuLoop cuts its result to the same
    /// number of frames, so the two agree when Beat changes.
    /// </summary>
    public const float MenuLoopSeconds = Bar * 8f;

    private static readonly int[] BassRoots = [48, 45, 41, 43, 48, 40, 41, 43];
    /// <summary>
    /// One triad per bar, matched by index with BassRoots. Notes run from low to high, since the
    /// arpeggio lifts the first one an octave to get a step above the other two.
    /// </summary>
    private static readonly int[][] Triads =
    [
        [60, 64, 67], [57, 60, 64], [60, 65, 69], [59, 62, 67],
        [60, 64, 67], [59, 64, 67], [60, 65, 69], [62, 67, 71],
    ];
    private static readonly int[] ArpPattern = [0, 1, 2, 3, 2, 1, 0, 1];
    // A tune over the second half: (bar, beat, note, beats long).
    private static readonly (int Bar, float Beat, int Note, float Beats)[] Tune =
    [
        (4, 0, 76, 2), (4, 2, 79, 2), (5, 0, 76, 2), (5, 2, 71, 2),
        (6, 0, 72, 2), (6, 2, 77, 2), (7, 0, 74, 3.5f),
    ];

    public static float[] MenuLoop()
    {
        int loop = Frames(MenuLoopSeconds);
        // The last note to end is the bass at 22.5 s: it lasts 0.7 * 5 = 3.5 s and stops at 26 s,
        // inside the 27 s buffer.
        var buf = new float[loop + Frames(3f)]; // room for the last notes' tails, folded back onto the start
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * Bar;
            var triad = Triads[bar];
            // Each chord lasts 0.4 s into the next bar, so its release overlaps the next chord's
            // rise.
            foreach (var n in triad) Pad(buf, t0, Bar + 0.4f, Midi(n), 0.05f);
            Pluck(buf, t0, Midi(BassRoots[bar]), 0.22f, 0.9f, bass: true);
            Pluck(buf, t0 + 2 * Beat, Midi(BassRoots[bar]), 0.16f, 0.7f, bass: true);
            for (int e = 0; e < 8; e++)
            {
                int idx = ArpPattern[e];
                // In bar 0, index 3 gives 60 + 12 + 12 = 84 and index 1 gives 64 + 12 = 76.
                int note = (idx == 3 ? triad[0] + 12 : triad[idx]) + 12;
                Pluck(buf, t0 + e * Beat * 0.5f, Midi(note), e % 2 == 0 ? 0.11f : 0.08f, 0.35f, bass: false);
            }
        }
        foreach (var (bar, beat, note, beats) in Tune) Bell(buf, bar * Bar + beat * Beat, beats * Beat, Midi(note), 0.12f);
        // Folding comes first because the added tails can raise the peak that Normalize measures.
        // A Fade here would leave a dip at the loop point.
        return Normalize(WrapTail(buf, loop), 0.6f);
    }

    /// <summary>A short bright rising fanfare.</summary>
    public static float[] Win()
    {
        var buf = new float[Frames(3.2f)];
        int[] notes = [60, 64, 67, 72];
        for (int i = 0; i < notes.Length; i++) Brass(buf, i * 0.16f, 0.3f, Midi(notes[i]), 0.25f);
        foreach (var n in new[] { 72, 76, 79, 84 }) Brass(buf, 0.72f, 2.2f, Midi(n), 0.16f);
        Bell(buf, 0.72f, 2.4f, Midi(96), 0.06f);
        return Fade(Normalize(buf, 0.7f));
    }

    /// <summary>A short falling minor phrase that ends low.</summary>
    public static float[] Lose()
    {
        var buf = new float[Frames(3.2f)];
        int[] notes = [67, 66, 65];
        for (int i = 0; i < notes.Length; i++) Brass(buf, i * 0.42f, 0.45f, Midi(notes[i]), 0.2f, bright: 0.5f);
        // The chord would end at 1.3 + 1.8 + 0.3 = 3.4 s, so the 3.2 s buffer cuts it during its
        // release and Fade takes the last 20 ms down to zero.
        foreach (var n in new[] { 48, 51, 55, 60 }) Brass(buf, 1.3f, 1.8f, Midi(n), 0.12f, bright: 0.35f);
        return Fade(Normalize(buf, 0.6f));
    }

    // Soft plucked tone: a few harmonics under a quick decay.
    private static void Pluck(float[] buf, float start, float hz, float amp, float tau, bool bass)
    {
        int s0 = Frames(start);
        int n = Math.Min(buf.Length - s0, Frames(tau * 5f));
        var h1 = new SineOsc(hz);
        var h2 = new SineOsc(2f * hz);
        var h3 = new SineOsc(3f * hz);
        float a2 = bass ? 0.25f : 0.35f, a3 = bass ? 0f : 0.08f;
        int attack = Frames(0.006f);
        float env = 1f, fall = MathF.Exp(-1f / (tau * Rate));
        for (int i = 0; i < n; i++)
        {
            float v = h1.Next() + a2 * h2.Next() + a3 * h3.Next();
            // env is multiplied only once the attack is over, so the decay starts from 1 and meets
            // the top of the rise without a jump.
            float e = i < attack ? i / (float)attack : (env *= fall);
            buf[s0 + i] += amp * v * e;
        }
    }

    // Warm pad: three slightly detuned saws, low-passed, swelling in and out.
    private static void Pad(float[] buf, float start, float length, float hz, float amp)
    {
        int s0 = Frames(start);
        int n = Math.Min(buf.Length - s0, Frames(length));
        float[] detune = [0.997f, 1f, 1.004f];
        float p0 = 0.1f, p1 = 0.5f, p2 = 0.8f;
        var lp = new OnePole();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float d0 = hz * detune[0] / Rate, d1 = hz * detune[1] / Rate, d2 = hz * detune[2] / Rate;
            float v = Saw(p0, d0) + Saw(p1, d1) + Saw(p2, d2);
            // Saw needs its phase in [0, 1). One subtraction is enough while a step stays below 1.
            p0 += d0; if (p0 >= 1f) p0 -= 1f;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            buf[s0 + i] += amp * lp.Step(v, 900f) * Swell(t, 0.8f, 1.0f, length);
        }
    }

    // Bell-like tune voice: sine with a soft octave and a faint inharmonic shimmer.
    private static void Bell(float[] buf, float start, float length, float hz, float amp)
    {
        int s0 = Frames(start);
        int n = Math.Min(buf.Length - s0, Frames(length + 1.2f));
        var h1 = new SineOsc(hz);
        var h2 = new SineOsc(2f * hz);
        var h3 = new SineOsc(2.76f * hz);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = h1.Next() + 0.2f * h2.Next() + 0.06f * h3.Next() * Decay(t, 0.3f);
            // The release factor is 1 at t = length, so it joins the running decay without a step.
            float env = AttackDecay(t, 0.02f, 1.1f) * (t < length ? 1f : Decay(t - length, 0.25f));
            buf[s0 + i] += amp * v * env;
        }
    }

    // Brass-like voice for the stingers: saw through an opening low-pass, with a little vibrato.
    private static void Brass(float[] buf, float start, float length, float hz, float amp, float bright = 1f)
    {
        int s0 = Frames(start);
        int n = Math.Min(buf.Length - s0, Frames(length + 0.3f));
        float phase = 0f;
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = hz * (1f + 0.004f * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1f, t * 3f));
            float dt = f / Rate;
            float v = Saw(phase, dt);
            phase += dt; if (phase >= 1f) phase -= 1f;
            float env = Swell(t, 0.03f, 0.25f, length + 0.3f);
            // With full env and bright 1 the cutoff climbs to 3000 Hz in 0.125 s; bright 0.35
            // stops it at 1440 Hz.
            svf.Step(v, (600f + 2400f * bright * MathF.Min(1f, t * 8f)) * (0.6f + 0.4f * env), 1.2f);
            buf[s0 + i] += amp * svf.Low * env;
        }
    }
}
