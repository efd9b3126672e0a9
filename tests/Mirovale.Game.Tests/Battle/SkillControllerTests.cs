/*
 * Tests the timing and aim of the automatic skills in a running battle. Templates swaps the skill
 * objects for plain marked ones, which must happen before any strike; TestBattle.Combat then lets
 * the countdowns run, and the copies are found by their Probe and told apart by name. The normal
 * periods are 8 s for thunder and 10 s for the tornado, and the bonus cards halve them. Most tests
 * pass Sturdy as the profile so that the castle does not fall and end the battle early.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game.Tests.Battle;

/// <summary>The automatic thunder and tornado: their periods, the halving bonus cards, the target, Combat only.</summary>
public class SkillControllerTests
{
    /// <summary>
    /// Has no behaviour; it exists only so that FindObjectsOfType can pick out the copies. The
    /// inactive templates are not found, which lets a test expect an empty result.
    /// </summary>
    private sealed class Probe : MonoBehaviour { }

    // Plain templates that mark their copies, so a test can count strikes and read where they fell.
    private static (GameObject Thunder, GameObject Tornado) Templates(SkillController skills)
    {
        var thunder = new GameObject("ThunderProbe");
        thunder.AddComponent<Probe>();
        thunder.SetActive(false);
        var tornado = new GameObject("TornadoProbe");
        tornado.AddComponent<Probe>();
        tornado.SetActive(false);
        skills.thunderSkill.skill = thunder;
        skills.tornadoSkill.skill = tornado;
        return (thunder, tornado);
    }

    // When each skill's copies appeared, by template name, over the given seconds.
    private static Dictionary<string, List<float>> StrikeTimes(Testing.GameHost host, float seconds)
    {
        var times = new Dictionary<string, List<float>> { ["ThunderProbe"] = new(), ["TornadoProbe"] = new() };
        var seen = new HashSet<GameObject>();
        for (float t = 0; t < seconds; t += host.FrameTime)
        {
            host.Step();
            // A copy lives for many frames, so the set lets it count only when first seen. Its
            // name is the key, so a copy must bear its template's exact name or the lookup throws.
            foreach (var p in host.World.FindObjectsOfType<Probe>())
                if (seen.Add(p.gameObject)) times[p.name].Add(MathF.Round(host.World.Time.time, 1));
        }
        return times;
    }

    /// <summary>
    /// Pairs each time with the next, so three strikes give two gaps: 4, 8, 12 become 4, 4. The
    /// difference is rounded again to remove float noise.
    /// </summary>
    private static float[] Gaps(List<float> times) => times.Zip(times.Skip(1), (a, b) => MathF.Round(b - a, 1)).ToArray();

    // A castle that outlasts the enemy rangers' volleys, so the battle stays in combat as long as a test needs.
    private static void Sturdy(PlayerData p) => p.Tower.Health = 1_000_000;

    private static SkillController Skills(Testing.GameHost host) => host.World.FindObjectsOfType<SkillController>().Single();

    [Fact]
    public void After_both_halvings_the_thunder_strikes_every_4_s_and_the_tornado_every_5_s()
    {
        using var host = TestBattle.Start(6, profile: Sturdy);
        var skills = Skills(host);
        Templates(skills);
        // The card halves both the period and the countdown under way, 8 to 4 here and 10 to 5 for
        // the tornado, so the first strike comes sooner too.
        skills.ReduceCountdownSkillThunderAds();
        skills.ReduceCountdownSkillTornadoAds();
        Assert.Equal((4f, 4f, 5f, 5f), (skills.thunderSkill.timeCountDown, skills.thunderSkillTimeCountDown, skills.tornadoSkill.timeCountDown, skills.tornadoSkillTimeCountDown));
        TestBattle.Combat(host);
        float t0 = host.World.Time.time;

        // Long enough for three strikes of each: thunder at 4, 8 and 12 s, the tornado at 5, 10
        // and 15 s, with 0.2 s to spare for the last.
        var strikes = StrikeTimes(host, 15.2f);

        var thunder = strikes["ThunderProbe"];
        var tornado = strikes["TornadoProbe"];
        Assert.Equal([4f, 4f], Gaps(thunder));
        Assert.Equal([5f, 5f], Gaps(tornado));
        Assert.InRange(thunder[0] - t0, 3.9f, 4.1f);
        Assert.InRange(tornado[0] - t0, 4.9f, 5.1f);
    }

    [Fact]
    public void The_tornado_starts_at_its_lane_and_the_icons_fill_toward_the_strike()
    {
        using var host = TestBattle.Start(6, profile: Sturdy);
        var skills = Skills(host);
        Templates(skills);
        TestBattle.Combat(host);
        host.StepSeconds(5f);
        // The fill is the elapsed share of the period: 5 / 10 = 0.5 for the tornado and 5 / 8 =
        // 0.625 for the thunder.
        Assert.InRange(skills.loadingTornado!.fillAmount, 0.45f, 0.55f);
        Assert.InRange(skills.loadingThunder!.fillAmount, 0.6f, 0.66f);
        Assert.True(skills.Thunder!.GetBool(SkillController.IsAttack) == false);
        // The thunder icon's attack state comes on between 5 and 6 s, ahead of the strike at 8 s.
        host.StepSeconds(1f);
        Assert.True(skills.Thunder.GetBool(SkillController.IsAttack));

        // Brings combat to 10.2 s, just past the first tornado.
        host.StepSeconds(4.2f);
        var tornado = host.World.FindObjectsOfType<Probe>().Single(p => p.name == "TornadoProbe");
        Assert.Equal(SkillController.TornadoStart, tornado.transform.position);
        Assert.Same(GameManager.Instance!.PoolSpawn, tornado.transform.parent);
    }

    [Fact]
    public void The_automatic_skills_wait_outside_combat()
    {
        using var host = TestBattle.Start(6, profile: Sturdy);
        var skills = Skills(host);
        Templates(skills);
        // Longer than either period, so a countdown that ran in Start would have struck; the same
        // wait is repeated in GameOver.
        host.StepSeconds(12f);
        Assert.Equal((SkillController.ThunderPeriod, SkillController.TornadoPeriod), (skills.thunderSkillTimeCountDown, skills.tornadoSkillTimeCountDown));
        GameManager.GameMode = GameMode.GameOver;
        host.StepSeconds(12f);
        Assert.Empty(host.World.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void With_no_enemy_on_the_field_the_thunder_falls_on_the_middle_at_height_25()
    {
        // A castle level, so the empty field is no victory.
        using var host = TestBattle.Start(10, profile: Sturdy);
        // The field is cleared before combat, so the first strike already finds no unit to aim at.
        foreach (var u in TestBattle.Units(host, TeamType.Team2)) Objects.Destroy(u.gameObject);
        var skills = Skills(host);
        Templates(skills);
        TestBattle.Combat(host);
        host.StepSeconds(8.1f);
        var strike = host.World.FindObjectsOfType<Probe>().Single(p => p.name == "ThunderProbe");
        Assert.Equal(new Vector3(0f, 25f, 0f), strike.transform.position);
        Assert.Equal(SkillController.NoTarget, skills.ThunderTarget());
    }

    [Fact]
    public void The_thunder_falls_over_an_enemy_unit()
    {
        using var host = TestBattle.Start(6, profile: Sturdy);
        var skills = Skills(host);
        TestBattle.Combat(host);
        // The target may differ from call to call, so it is asked for repeatedly. The host is not
        // stepped in between, so positions can be compared exactly.
        for (int i = 0; i < 20; i++)
        {
            var p = skills.ThunderTarget();
            Assert.Contains(TestBattle.Units(host, TeamType.Team2), u => u.transform.position == p);
        }
    }

    [Fact]
    public void The_icons_stand_at_the_player_castle_anchors_a_step_toward_the_camera()
    {
        using var host = TestBattle.Start(1);
        var skills = Skills(host);
        var anchor = skills.castleController!.thunderPosUI!.transform.position;
        // The thunder icon is compared in world space, one unit toward -z from its anchor. The
        // tornado icon is a child of its anchor, so its offset below is local.
        Assert.Equal(anchor - new Vector3(0, 0, 1f), skills.ThunderObUI!.transform.position);
        Assert.Same(skills.castleController.tornadoPosUI!.transform, skills.Tornado!.transform.parent);
        Assert.Equal(new Vector3(0, -0.5f, 0), skills.Tornado.transform.localPosition);
    }
}
