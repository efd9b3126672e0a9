/*
 * Checks how the ink amount changes during a battle and how the label, bar, hint and bottle show
 * it. The scene tests build their own DrawArena, which loads a battle and puts it in the combat
 * phase; they then usually force amount and capacity with SetInk, act on InkController or draw a
 * stroke, and read the result back. Time matters: refills and the bottle's pulse advance as the
 * host steps, so a test sets timeUpdateInk or the frame time before it counts on a refill.
 * Kill_credits_by_kind reads a static table and needs no scene.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>The ink budget: start, refill, kill credits, the label, the ad and the gate-mode display.</summary>
public class InkTests
{
    /// <summary>
    /// Level 5 is the last endless level and level 6 the first with a budget of 400. Endless here
    /// means an amount and capacity of 99999, not the 9999999 that SetMaxInk and the gate mode
    /// give, so code that compares amounts meets both numbers.
    /// </summary>
    [Theory]
    [InlineData(1, 99999, "∞")]
    [InlineData(5, 99999, "∞")]
    [InlineData(6, 400, "400")]
    [InlineData(40, 400, "400")]
    public void The_first_five_levels_have_endless_ink(int level, int ink, string label)
    {
        using var arena = new DrawArena(level: level);
        Assert.Equal(ink, arena.Ink.MaxInk);
        Assert.Equal(ink, arena.Ink.maxInkTemp);
        Assert.Equal(label, arena.Ink.text!.text);
        Assert.Equal(1f, arena.Ink.inkImageLoad!.fillAmount);
    }

    [Fact]
    public void Ink_refills_by_the_regeneration_once_a_second_up_to_the_capacity()
    {
        using var arena = new DrawArena();
        arena.Host.FrameTime = 0.1f;
        arena.SetInk(200, 400);
        arena.Ink.timeUpdateInk = 1f;
        // Nine frames of 0.1 s leave about 0.1 s on the timer, so nothing is added yet. The next
        // two frames take it past zero with a frame to spare for float rounding, and still hold a
        // single refill.
        arena.Host.Step(9);
        Assert.Equal(200, arena.Ink.MaxInk);
        arena.Host.Step(2);
        Assert.Equal(201, arena.Ink.MaxInk);
        // One long frame gives one refill and a fresh second, not the remainder.
        arena.Host.FrameTime = 1f / 3f;
        // With 0.01 s left, a frame of a third of a second overshoots by about 0.32 s. That excess
        // is dropped: the timer reads exactly 1 again, not 0.68.
        arena.Ink.timeUpdateInk = 0.01f;
        arena.Host.Step();
        Assert.Equal(202, arena.Ink.MaxInk);
        Assert.Equal(1f, arena.Ink.timeUpdateInk);
        // At the capacity, three seconds of refills must leave the amount unchanged.
        arena.SetInk(400, 400);
        arena.Host.StepSeconds(3f);
        Assert.Equal(400, arena.Ink.MaxInk);
        Assert.Equal("400", arena.Ink.text!.text);
    }

    [Fact]
    public void A_stroke_of_eleven_points_costs_200_and_the_ink_grows_back()
    {
        using var arena = new DrawArena();
        arena.SetInk(400, 400);
        // Twelve samples 0.5 apart record eleven points, because the first drag point is skipped.
        // The press point is free, so ten are paid at 20 each: 400 - 200 = 200.
        arena.Stroke(Enumerable.Range(0, 12).Select(i => new Vector3(0, 0, -4 + i * 0.5f)).ToArray());
        Assert.Equal(200, arena.Ink.MaxInk);
        // Restarting the timer after the stroke makes the 1.05 s contain exactly one refill,
        // whatever the stroke's own frames used up.
        arena.Ink.timeUpdateInk = 1f;
        arena.Host.StepSeconds(1.05f);
        Assert.Equal(201, arena.Ink.MaxInk);
    }

    [Fact]
    public void The_gate_mode_starts_with_endless_ink_and_never_refills()
    {
        using var arena = new DrawArena(level: 12, kind: GamePlayMode.GateMode);
        Assert.True(arena.Ink.IsMax);
        Assert.Equal(9999999, arena.Ink.MaxInk);
        Assert.Equal("∞", arena.Ink.text!.text);
        // The amount goes below the capacity so that a refill, if one ran, would have room to
        // show.
        arena.SetInk(100, 400);
        arena.Host.StepSeconds(3f);
        Assert.Equal(100, arena.Ink.MaxInk);
    }

    [Theory]
    [InlineData(SoldierType.Knight, 4)]
    [InlineData(SoldierType.Knight1, 999)]
    [InlineData(SoldierType.Ranger, 5)]
    [InlineData(SoldierType.Ranger1, 999)]
    [InlineData(SoldierType.Cavalier, 8)]
    [InlineData(SoldierType.Boss, 15)]
    [InlineData(SoldierType.Meteorite, 999)]
    [InlineData(SoldierType.Thunder, 999)]
    public void Kill_credits_by_kind(SoldierType kind, int ink) => Assert.Equal(ink, InkController.GetvalueReturnInk(kind));

    /// <summary>
    /// The credits come from the table above: 395 + 8 for a Cavalier would be 403 and is cut to
    /// 400, while 100 + 15 for a Boss fits.
    /// </summary>
    [Theory]
    [InlineData(395, 400, SoldierType.Cavalier, 400)]
    [InlineData(100, 400, SoldierType.Boss, 115)]
    [InlineData(0, 400, SoldierType.Knight, 4)]
    public void A_kill_credit_never_passes_the_capacity_and_pulses_the_bottle(int amount, int capacity, SoldierType kind, int after)
    {
        using var arena = new DrawArena();
        arena.SetInk(amount, capacity);
        arena.Ink.UpdateInk(kind);
        Assert.Equal(after, arena.Ink.MaxInk);
        var bottle = arena.Ink.inkBottleImage!.transform;
        // The bottle must be swollen 0.3 s after the credit and back at its normal scale by 0.7 s,
        // so a change to the pulse's length or size has to keep to both moments.
        arena.Host.StepSeconds(0.3f);
        Assert.True(bottle.localScale.X > 1.4f, $"bottle at {bottle.localScale.X}");
        arena.Host.StepSeconds(0.4f);
        Assert.Equal(1f, bottle.localScale.X, 3);
    }

    [Fact]
    public void Crediting_kills_in_a_long_battle_allocates_nothing_once_warmed()
    {
        using var arena = new DrawArena(level: 40);
        // At the capacity every credit shows the same number, so only the pulse's restarts are measured.
        arena.SetInk(400, 400);
        var allocated = new List<(int Kill, long Bytes)>();
        for (int kill = 0; kill < 40; kill++)
        {
            // The counter covers this thread alone and is read right around the credit, so neither
            // the frames stepped below nor the list's own growth is counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            arena.Ink.UpdateInk(kill % 3 == 0 ? SoldierType.Cavalier : SoldierType.Knight);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            arena.Host.Step(kill % 2 == 0 ? 3 : 40); // a pulse cut short, then one played out
            // The first ten kills are the warm-up and may allocate; from the eleventh on, a single
            // byte fails the test.
            if (kill >= 10 && bytes > 0) allocated.Add((kill, bytes));
        }
        Assert.Empty(allocated);
    }

    [Theory]
    [InlineData(100, -500, 0)]
    [InlineData(100, 1000, 400)]
    [InlineData(100, 50, 150)]
    public void Adding_ink_stays_between_0_and_the_capacity(int amount, int add, int after)
    {
        using var arena = new DrawArena();
        arena.SetInk(amount, 400);
        arena.Ink.UpdateInk(add);
        Assert.Equal(after, arena.Ink.MaxInk);
        // The bar shows the amount as a share of the capacity, for example 150 / 400 = 0.375.
        Assert.Equal(after / 400f, arena.Ink.inkImageLoad!.fillAmount, 4);
    }

    /// <summary>
    /// The limit is the price of one recorded point, 20: an amount of exactly 20 still pays for a
    /// point, so it keeps the base colour and the hint.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void Below_one_stroke_point_the_label_turns_red_and_the_hint_hides(int amount, bool enough)
    {
        using var arena = new DrawArena();
        var baseColor = arena.Ink.colorBase;
        arena.SetInk(amount, 400);
        arena.Ink.SetText(amount);
        Assert.Equal(enough ? baseColor : new Color(1f, 0f, 0f, 1f), arena.Ink.text!.color);
        Assert.Equal(enough, arena.Ink.suggestText!.gameObject.activeSelf);
        Assert.Equal(amount.ToString(), arena.Ink.text.text);
    }

    [Fact]
    public void Endless_ink_shows_the_infinity_sign_whatever_is_drawn()
    {
        using var arena = new DrawArena();
        arena.Ink.SetMaxInk();
        Assert.True(arena.Ink.IsMax);
        Assert.Equal(9999999, arena.Ink.MaxInk);
        // Thirty samples 0.4 apart would cost 28 * 20 = 560 on a finite budget, more than the 400
        // this level starts with, so running out would show in the label.
        arena.Stroke(Enumerable.Range(0, 30).Select(i => new Vector3(0, 0, -6 + i * 0.4f)).ToArray());
        Assert.Equal("∞", arena.Ink.text!.text);
        Assert.Equal(arena.Ink.colorBase, arena.Ink.text.color);
    }

    /// <summary>
    /// The rows are an ad watched to the end, one closed early, and none ready. The time scale must
    /// be back at 1 in all three, while the endless ink and the analytics event come with the first
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_ink_ad_makes_the_ink_endless_only_when_watched_and_the_battle_always_resumes(bool ready, bool watched, bool granted)
    {
        using var arena = new DrawArena();
        var ads = TestServices.Ads(arena.World);
        ads.Ready = ready;
        ads.WatchToTheEnd = watched;
        arena.Host.Step();
        arena.SetInk(100, 400);
        arena.Ink.WatchAdsInk();
        arena.Host.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(granted, arena.Ink.IsMax);
        Assert.Equal(granted ? 9999999 : 100, arena.Ink.MaxInk);
        Assert.Equal(granted, arena.Host.Analytics.Contains("Mirovale_WatchAdsInk"));
    }

    [Fact]
    public void Without_an_ad_service_the_ink_button_leaves_the_battle_running()
    {
        using var arena = new DrawArena();
        Objects.Destroy(ApplovinBridge.instance!.gameObject);
        // A frame runs between the destroy and the button call, so WatchAdsInk meets the scene
        // with the bridge already gone.
        arena.Host.Step();
        arena.Ink.WatchAdsInk();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(arena.Ink.IsMax);
    }

    [Theory]
    [InlineData(49, "Draw", 0.98f)]
    [InlineData(50, "Draw Boss", 1f)]
    public void The_gate_mode_counter_shows_on_the_hint_and_the_bar(int total, string hint, float fill)
    {
        using var arena = new DrawArena(kind: GamePlayMode.GateMode);
        var gate = GamePlayGateMode.Instance!;
        // Zeroing the counter makes the total depend on this call alone. The bar is the share of
        // 50 soldiers: 49 / 50 = 0.98, and at 50 the hint changes to the boss.
        gate.totalSoldierSpawn = 0;
        gate.UpdateSoldierSpawn(total);
        Assert.Equal(hint, arena.Ink.suggestText!.text);
        Assert.True(arena.Ink.suggestText.gameObject.activeSelf);
        Assert.Equal(fill, arena.Ink.inkImageLoad!.fillAmount, 4);
    }
}
