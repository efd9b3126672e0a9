/*
 * Checks the generated sound clips by measuring their samples: loudness, range, length, loop joins
 * and rough pitch. Clips are looked up with the SoundType value as an index into SoundBank.All, so
 * the bank must keep the enum's order; the first test guards that, and the others rely on it.
 */
using Mirovale.Content.Sounds;
using Mirovale.Game;

namespace Mirovale.Content.Tests;

public class SoundBankTests
{
    public static TheoryData<SoundType> AllSounds => new(Enum.GetValues<SoundType>());

    [Fact]
    public void Every_sound_has_one_clip_of_its_name_in_order()
    {
        Assert.Equal(Enum.GetNames<SoundType>(), SoundBank.All.Select(c => c.name));
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_clip_is_audible_finite_unclipped_and_as_long_as_it_says(SoundType type)
    {
        var clip = SoundBank.All[(int)type];
        var samples = clip.GetFloatSamples();
        // The samples property counts per channel, so the array holds that number times the
        // channels.
        Assert.Equal(clip.samples * clip.channels, samples.Length);
        Assert.All(samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // Root mean square measures loudness over the whole clip, so a lone click in silence does
        // not pass as audible.
        double rms = Math.Sqrt(samples.Average(v => (double)v * v));
        Assert.True(rms > 0.02, $"{type} is nearly silent (rms {rms:0.0000})");
        Assert.InRange(clip.length, 0.05f, 30f);
    }

    [Fact]
    public void The_menu_music_is_a_loop_of_at_least_20_seconds_that_joins_without_a_click()
    {
        var clip = SoundBank.All[(int)SoundType.BGM_Menu_LOOP];
        Assert.True(clip.length >= 20f);
        AssertSeamless(clip.GetFloatSamples());
    }

    [Fact]
    public void The_drawing_scratch_loops_without_a_click()
    {
        AssertSeamless(SoundBank.All[(int)SoundType.Ingame_Drawing_LOOP].GetFloatSamples());
    }

    // The jump from the last sample to the first is no bigger than the clip's usual sample-to-sample steps.
    private static void AssertSeamless(float[] s)
    {
        float seam = MathF.Abs(s[0] - s[^1]);
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The limit is the step 99.9% of the way up the sorted list, so a few sharp jumps inside
        // the clip cannot excuse a bad join: of 100,000 steps, about 100 lie above it.
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"seam {seam} against the 99.9th percentile step {steps[(int)(steps.Length * 0.999)]}");
    }

    [Theory]
    [InlineData(SoundType.UI_Button, 0.2f)]
    [InlineData(SoundType.UI_Countdown, 0.3f)]
    [InlineData(SoundType.BGM_WIN, 4f)]
    [InlineData(SoundType.BGM_LOSE, 4f)]
    public void Interface_sounds_and_stingers_are_short(SoundType type, float atMost) =>
        Assert.True(SoundBank.All[(int)type].length <= atMost);

    [Fact]
    public void The_horn_is_low_and_the_countdown_tick_high()
    {
        // Zero crossings per second as a rough pitch: a horn around 200 Hz, the tick around 880 Hz.
        Assert.InRange(Crossings(SoundType.Ingame_WarHorn2) / 2f, 120f, 600f);
        Assert.InRange(Crossings(SoundType.UI_Countdown) / 2f, 700f, 1100f);
    }

    /// <summary>
    /// Sign changes per second, with zero counted as positive. A wave crosses zero twice a cycle,
    /// so callers halve the result: an 880 Hz tone gives about 1760, halved to 880.
    /// </summary>
    private static float Crossings(SoundType type)
    {
        var clip = SoundBank.All[(int)type];
        var s = clip.GetFloatSamples();
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n / clip.length;
    }

    [Fact]
    public void Every_thunder_zap_and_both_footsteps_are_distinct()
    {
        string[] names = ["Ingame_Thunder_Zap_1", "Ingame_Thunder_Zap_2", "Ingame_Thunder_Zap_3", "Ingame_Boss_Footstep_1", "Ingame_Boss_Footstep_2"];
        // Identical clips would give equal sums over their first 20,000 samples. Single also fails
        // if a name is missing or appears twice.
        var sums = names.Select(n => SoundBank.All.Single(c => c.name == n).GetFloatSamples().Take(20000).Sum(v => MathF.Abs(v))).ToArray();
        Assert.Equal(sums.Length, sums.Distinct().Count());
    }
}
