using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>Health, death, ink credit and the blizzard stun.</summary>
public class DamageTests
{
    // Basic mode: any death of an enemy credits ink. Gate mode: only a kill by an attacker of a kind.
    // The player's units never do; without a battle controller (the menu battle) nothing is credited.
    [Theory]
    [InlineData(GamePlayMode.Basic, false, TeamType.Team2, true, true)]
    [InlineData(GamePlayMode.Basic, true, TeamType.Team2, true, true)]
    [InlineData(GamePlayMode.Basic, false, TeamType.Team1, true, false)]
    [InlineData(GamePlayMode.Basic, true, TeamType.Team1, true, false)]
    [InlineData(GamePlayMode.GateMode, false, TeamType.Team2, true, false)]
    [InlineData(GamePlayMode.GateMode, true, TeamType.Team2, true, true)]
    [InlineData(GamePlayMode.Basic, true, TeamType.Team2, false, false)]
    public void Ink_is_credited_by_mode_entry_and_side(GamePlayMode mode, bool byKind, TeamType team, bool battle, bool credited)
    {
        using var arena = new UnitArena(kind: mode);
        var ink = battle ? arena.BattleController() : null;
        var knight = arena.Spawn<Knight>(SoldierType.Knight, team, Vector3.Zero, UnitArena.Knight(health: 10));
        arena.Frames(1);
        if (byKind) knight.TakeDamage(10, SoldierType.Cavalier);
        else knight.TakeDamage(10);
        arena.Frames(1);
        // A knight's credit is 4 ink.
        if (ink is not null) Assert.Equal(UnitArena.StartInk + (credited ? 4 : 0), ink.MaxInk);
        // Basic mode removes the dead; the gate mode switches them off.
        if (mode == GamePlayMode.Basic) Assert.True(knight == null);
        else Assert.False(knight.gameObject.activeSelf);
    }

    [Fact]
    public void A_unit_hurt_but_alive_stays_and_credits_nothing()
    {
        using var arena = new UnitArena();
        var ink = arena.BattleController();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, Vector3.Zero, UnitArena.Knight(health: 10));
        arena.Frames(1);
        knight.TakeDamage(9, SoldierType.Knight);
        knight.TakeDamage(0);
        arena.Frames(1);
        Assert.True(knight != null);
        Assert.Equal(1f, knight.currentHealth);
        Assert.Equal(UnitArena.StartInk, ink.MaxInk);
    }

    [Fact]
    public void Hits_after_the_killing_one_in_the_same_frame_neither_credit_nor_show_a_second_death()
    {
        using var arena = new UnitArena();
        var ink = arena.BattleController();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, Vector3.Zero, UnitArena.Knight(health: 10));
        arena.Frames(1);
        var pool = ObjectPool.Instance!.poolDictionary["FxDead"];
        var before = pool.Peek();
        knight.TakeDamage(10, SoldierType.Knight);
        knight.TakeDamage(10, SoldierType.Knight);
        knight.TakeDamage(5);
        Assert.Equal(UnitArena.StartInk + 4, ink.MaxInk);
        // One death puff taken from the pool: its head moved on by exactly one.
        Assert.NotSame(before, pool.Peek());
        Assert.Same(before, pool.Last());
        arena.Frames(1);
        Assert.True(knight == null);
    }

    [Fact]
    public void The_death_puff_is_shown_at_ground_height_under_the_unit()
    {
        using var arena = new UnitArena();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(2, 0.7f, 5), UnitArena.Knight(health: 1));
        arena.Frames(1);
        var puff = ObjectPool.Instance!.poolDictionary["FxDead"].Peek();
        knight.Dead();
        Assert.True(puff.activeSelf);
        Assert.Equal(new Vector3(2, 0, 5), puff.transform.position);
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(0.4f, 1f)]
    public void A_tower_boss_shrinks_with_its_first_half_of_health_only(float healthLeft, float expectedScale)
    {
        using var arena = new UnitArena(kind: GamePlayMode.GateMode);
        var boss = arena.Spawn<BossSolider>(SoldierType.Boss, TeamType.Team2, Vector3.Zero, new Soldier(1, 10, 100, 2, 1, 2, SoldierType.Boss), BossType.Demon);
        arena.Frames(1);
        boss.scaleSize = 1f;
        boss.TakeDamage((int)(100 * (1 - healthLeft)));
        arena.Seconds(1.2f);
        Assert.InRange(boss.transform.localScale.X, expectedScale - 0.01f, expectedScale + 0.01f);
    }

    [Fact]
    public void A_boss_drawn_by_the_player_never_shrinks()
    {
        using var arena = new UnitArena(kind: GamePlayMode.GateMode);
        var boss = arena.Spawn<BossSolider>(SoldierType.Boss, TeamType.Team1, Vector3.Zero, new Soldier(1, 10, 100, 2, 1, 2, SoldierType.Boss), BossType.Demon);
        arena.Frames(1);
        boss.TakeDamage(40);
        arena.Seconds(1.2f);
        Assert.Equal(Vector3.One, boss.transform.localScale);
    }

    [Fact]
    public void The_blizzard_stuns_for_two_seconds_and_a_second_hit_runs_its_own_stun()
    {
        using var arena = new UnitArena(); // no enemy on the field: nothing gives the knight a target
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, Vector3.Zero, UnitArena.Knight());
        arena.Frames(1);
        knight.target = knight.gameObject;
        knight.Blizzard();
        Assert.Equal(BehaviourUnits.Stop, knight.behaviour);
        Assert.Equal(0f, knight.Agent!.speed);
        Assert.Null(knight.target);
        Assert.True(knight.Rb!.isKinematic);

        arena.Seconds(1f);
        knight.Blizzard(); // the second hit, halfway through
        arena.Seconds(1.1f);
        // The first stun is over: back to looking for a target, moving, the body free again.
        Assert.Equal(BehaviourUnits.FindTarget, knight.behaviour);
        Assert.Equal(knight.speedMovement, knight.Agent.speed);
        Assert.False(knight.Rb.isKinematic);

        // Whatever happens meanwhile, the second stun ends on its own a second later.
        knight.behaviour = BehaviourUnits.Attack;
        knight.Agent.speed = 0f;
        arena.Seconds(1f);
        Assert.Equal(BehaviourUnits.FindTarget, knight.behaviour);
        Assert.Equal(knight.speedMovement, knight.Agent.speed);
    }
}
