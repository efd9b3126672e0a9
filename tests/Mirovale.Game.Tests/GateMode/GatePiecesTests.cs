/*
 * Checks the things a unit can walk into on a gate map: multiplying gates, stone blocks and death
 * zones. Units are placed by TestGate.Knight and moved by TestGate.Walk, which sets them on each
 * point and runs a few physics steps so that entering and leaving are noticed. Outcomes are mostly
 * read by counting the active units of a side under the soldier parent, so an original unit counts
 * along with its clones. Pieces that the maps do not offer in the needed form are built by hand
 * and given one step to set themselves up.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game.Tests.GateMode;

public class GatePiecesTests
{
    // Map 1: one X2 gate across the road at z = 0; map 2: X2 at x = -5 and X3 at x = 5; map 9: two X2 gates at z = -6 and 6.
    private static readonly Vector3 Before = new(0, 0, -3), Inside = new(0, 0, 0), After = new(0, 0, 3);

    /// <summary>
    /// Three stops: 3 units before the gate, in it, and 3 units past it. The last one matters,
    /// because the cloning is tied to leaving the gate.
    /// </summary>
    private static Vector3[] Through(float x, float z) => [new(x, 0, z - 3), new(x, 0, z), new(x, 0, z + 3)];

    [Theory]
    [InlineData(1, 0f, 2)]
    [InlineData(2, -5f, 2)]
    [InlineData(2, 5f, 3)]
    public void A_knight_walking_out_of_a_gate_becomes_as_many_as_its_label_says(int map, float x, int total)
    {
        using var host = TestGate.Start(map);
        var knight = TestGate.Knight(new Vector3(x, 0, -3));
        TestGate.Walk(host, knight, Through(x, 0));
        Assert.Equal(total, TestGate.Soldiers(TeamType.Team1).Count);
        // Map 2 has two gates side by side, so the right one is picked by its x position.
        Assert.Equal("X" + total, host.World.FindObjectsOfType<GateX>().Single(g => MathF.Abs(g.transform.position.X - x) < 0.1f).text!.text);
    }

    [Fact]
    public void Walking_back_out_of_the_same_gate_and_the_gates_own_clones_make_no_more()
    {
        using var host = TestGate.Start(1);
        var knight = TestGate.Knight(Before);
        // This path leaves the gate three times: forwards, backwards and forwards again. Only the
        // first exit may add a knight.
        TestGate.Walk(host, knight, Inside, After, Inside, Before, Inside, After);
        var all = TestGate.Soldiers(TeamType.Team1);
        Assert.Equal(2, all.Count);
        var clone = all.Single(h => h != knight);
        TestGate.Walk(host, clone, Before, Inside, After);
        Assert.Equal(2, TestGate.Soldiers(TeamType.Team1).Count);
    }

    [Fact]
    public void Two_X2_gates_in_a_row_turn_one_knight_into_four()
    {
        using var host = TestGate.Start(9);
        var knight = TestGate.Knight(new Vector3(0, 0, -9));
        TestGate.Walk(host, knight, Through(0, -6));
        // The first gate leaves two knights, and each becomes two at z = 6. Soldiers returns a new
        // list, so clones made during the loop do not disturb it and are not walked themselves.
        foreach (var unit in TestGate.Soldiers(TeamType.Team1)) TestGate.Walk(host, unit, Through(0, 6));
        Assert.Equal(4, TestGate.Soldiers(TeamType.Team1).Count);
    }

    [Fact]
    public void A_boss_passes_a_gate_without_being_cloned()
    {
        using var host = TestGate.Start(1);
        var template = BossController.Instance!.getBoss(BossType.GiantStick)!;
        var go = Objects.Instantiate(template, GamePlayController.Instance!.SoldierPool);
        var boss = go.GetComponent<Human>()!;
        // The team is set and applied before the object becomes active, in the same order as
        // TestGate.Knight.
        boss.teamType = TeamType.Team1;
        boss.UpdateTeam();
        go.SetActive(true);
        TestGate.Walk(host, boss, Before, Inside, After);
        // The boss stands under the soldier parent and is counted too, so a single unit means that
        // no clone was made.
        Assert.Single(TestGate.Soldiers(TeamType.Team1));
    }

    [Fact]
    public void A_knight_that_dies_inside_a_gate_is_not_cloned()
    {
        using var host = TestGate.Start(1);
        var knight = TestGate.Knight(Before);
        // The walk stops inside the gate, so the knight dies having entered but not left.
        TestGate.Walk(host, knight, Inside);
        knight.TakeDamage(1000);
        host.Step(3);
        Assert.Empty(TestGate.Soldiers(TeamType.Team1));
    }

    [Fact]
    public void A_gate_set_to_multiply_by_six_works_as_x3()
    {
        using var host = TestGate.Start(1);
        var go = new GameObject("GateX");
        var label = go.AddComponent<Engine.UI.WorldText>();
        // The field x holds the extra copies, one less than the label shows. A value of 5 would
        // mean X6, but setup turns it into 2, which is X3.
        var gate = go.AddComponent<GateX>(g => { g.x = 5; g.text = label; });
        host.Step();
        Assert.Equal(2, gate.x);
        Assert.Equal("X3", label.text);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: level 20 still gives the plain knight, 21 the
    /// stronger one.
    /// </summary>
    [Theory]
    [InlineData(20, "Knight")]
    [InlineData(21, "Knight1")]
    public void Gates_clone_the_stronger_knight_above_soldier_level_20(int soldierLevel, string template)
    {
        using var host = TestGate.Start(1, profile: p => p.SoliderUpgrade.Level = soldierLevel);
        var gate = host.World.FindObjectsOfType<GateX>().Single();
        var knight = TestGate.Knight(Before);
        TestGate.Walk(host, knight, Inside, After);
        var clone = TestGate.Soldiers(TeamType.Team1).Single(h => h != knight);
        var expected = template == "Knight1" ? gate.Soldier1! : gate.Soldier0!;
        // Only the start of the name is compared, so a suffix on the clone's name does no harm.
        Assert.StartsWith(expected.name, clone.name);
        // The clone carries the id of the gate that made it.
        Assert.Equal(gate.currentId, clone.IdGateSpawned);
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 0)]
    public void A_stone_block_of_30_swallows_eight_knights_of_damage_4_and_then_releases_30(bool canSpawn, int released)
    {
        using var host = TestGate.Start(1);
        var at = new Vector3(-5, 0, -14);
        var go = new GameObject("StoneBlock");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        // With its centre raised by 1, the box stands on the ground and reaches from z = -15 to
        // -13. Knights start at z = -18, clear of it.
        box.size = new Vector3(2, 2, 2);
        box.center = new Vector3(0, 1, 0);
        var block = go.AddComponent<StoneBlock>(b => { b.HP = 30; b.CanSpawn = canSpawn; b.currentTeam = TeamType.Team1; });
        host.Step();
        int swallowed = 0;
        // Seven knights take 7 x 4 = 28 of the 30 health and the eighth breaks the block. The
        // limit of 12 ends the loop if the block never breaks.
        while (block != null && swallowed < 12)
        {
            var knight = TestGate.Knight(at + new Vector3(0, 0, -4));
            host.Step(); // its start step sets it up from the gate-mode table; then it carries damage 4
            knight.soldier.damage = 4;
            TestGate.Walk(host, knight, at);
            swallowed++;
        }
        Assert.Equal(8, swallowed);
        Assert.True(block == null, "the block broke");
        // The swallowed knights are gone, so the count is made up of released ones only: 30, equal
        // to the block's starting health, or none when spawning is off.
        Assert.Equal(released, TestGate.Soldiers(TeamType.Team1).Count);
    }

    [Fact]
    public void A_stone_block_ignores_the_other_side()
    {
        using var host = TestGate.Start(3);
        var block = host.World.FindObjectsOfType<StoneBlock>().Single();
        var enemy = TestGate.Knight(block.transform.position + new Vector3(0, 0, -4), team: TeamType.Team2);
        TestGate.Walk(host, enemy, block.transform.position);
        // 12 is the health this map gives the block, so an enemy's touch has cost it nothing.
        Assert.Equal(12, block.HP);
        Assert.True(enemy.gameObject.activeSelf);
    }

    [Fact]
    public void A_death_zone_kills_the_players_units_only()
    {
        using var host = TestGate.Start(6);
        var zone = host.World.FindObjectsOfType<GateDie>().First().transform.position;
        var mine = TestGate.Knight(zone + new Vector3(0, 0, -5));
        // Half a unit to the side keeps the two knights apart while both still cross the zone.
        var theirs = TestGate.Knight(zone + new Vector3(0.5f, 0, -5), team: TeamType.Team2);
        TestGate.Walk(host, mine, zone);
        TestGate.Walk(host, theirs, zone + new Vector3(0.5f, 0, 0));
        Assert.True(mine == null, "the player's knight died");
        Assert.True(theirs != null && theirs.gameObject.activeSelf, "the enemy knight passed");
    }
}
