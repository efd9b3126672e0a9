/*
 * Steps the end-of-battle screen frame by frame and samples its moving parts, since a single look
 * could miss a peak or a segment. The multiplier test wins a battle first, because the bar sits on
 * the victory panel; the other two only start one and work on the panels directly. Each test then
 * lets the motion finish and checks the state it rests in.
 */
using Mirovale.Engine;
using Mirovale.Engine.Rendering;
using Mirovale.Game.Tests.Battle;
using static Mirovale.Game.Tests.Endgame.EndgameArena;

namespace Mirovale.Game.Tests.Endgame;

/// <summary>The victory panel's moving parts: the multiplier bar's sweep and stop, and the rank title's two animations.</summary>
public class MultiplierBarTests
{
    [Fact]
    public void The_indicator_sweeps_over_every_segment_offers_each_multiplier_and_stays_where_it_is_stopped()
    {
        using var host = TestBattle.Start(6, profile: p => p.ListBoss.ForEach(b => b.IsUnlocking = false));
        Win(host);
        var screen = EndScreen;
        var bar = screen.bonnusSelect!;
        var offered = new HashSet<float>();
        var shown = new HashSet<string>();
        for (int f = 0; f < 150; f++)
        {
            host.Step();
            offered.Add(bar.xPoint);
            shown.Add(Text(screen.UIVictory, "partBtn/WatchADBtn/goldTxt"));
        }
        // Set equality works both ways: a segment never reached fails, and so does a multiplier
        // outside these four.
        Assert.Equal(new HashSet<float> { 2f, 3f, 4f, 5f }, offered);
        Assert.Contains((screen.goldEarn * 5).ToString(), shown);
        Assert.Equal(screen.goldEarn.ToString(), Text(screen.UIVictory, "partBtn/Bonus/TotalCoin/TotalCoinTxt"));

        bar.StopBtn();
        var at = bar.transform.position;
        float stoppedOn = bar.xPoint;
        host.StepSeconds(1.5f);
        Assert.Equal(at, bar.transform.position);
        Assert.Equal(stoppedOn, bar.xPoint);
        Assert.True(bar.textBonus!.gameObject.activeSelf);
        Assert.Equal("x" + stoppedOn, bar.textBonus.text);
        // The label stays active but has faded to nothing, so its visibility shows in the alpha
        // and not in activeSelf.
        Assert.Equal(0f, bar.textBonus.color.a, 2);
    }

    [Fact]
    public void The_rank_title_appears_then_loops_each_time_it_is_shown()
    {
        using var host = TestBattle.Start(6);
        // The victory panel is still hidden here, so the search has to include inactive objects.
        var title = EndScreen.UIVictory!.GetComponentInChildren<UIAnimRankTitle>(includeInactive: true)!;
        var skeleton = title.skeleton!;
        Assert.NotNull(title.skeletonData);
        // The second round proves that showing the panel again restarts the title from its
        // one-shot animation instead of leaving it in the loop.
        for (int showing = 0; showing < 2; showing++)
        {
            EndScreen.UIVictory.SetActive(true);
            host.Step();
            Assert.Equal(UIAnimRankTitle.Appear, skeleton.GetCurrent(0)!.animation.name);
            Assert.False(skeleton.GetCurrent(0)!.loop);
            host.StepSeconds(UIAnimRankTitle.LoopAfter + 0.1f);
            Assert.Equal(UIAnimRankTitle.Loop, skeleton.GetCurrent(0)!.animation.name);
            Assert.True(skeleton.GetCurrent(0)!.loop);
            EndScreen.UIVictory.SetActive(false);
            host.Step();
        }
    }

    [Fact]
    public void The_defeat_panels_upgrade_shortcut_swells_and_settles_when_the_screen_starts()
    {
        using var host = TestBattle.Start(6);
        var visit = EndScreen.UIDefead!.transform.Find("part2/VisitBtn")!;
        var seen = new List<float>();
        // No defeat is reported: the swell runs from the start of the screen, so sampling begins
        // at once to catch the peak.
        for (int f = 0; f < 60; f++) { host.Step(); seen.Add(visit.localScale.X); }
        Assert.True(seen.Max() > 1.4f, string.Join(",", seen));
        host.StepSeconds(0.6f);
        Assert.Equal(1f, visit.localScale.X, 2);
    }
}
