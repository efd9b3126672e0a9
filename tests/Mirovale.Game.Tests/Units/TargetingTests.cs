using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>The target finder: order, strict comparisons, the early stop, the gate mode and the menu.</summary>
public class TargetingTests
{
    private static Soldier Still(SoldierType kind = SoldierType.Knight) =>
        new(1, 1, 1000, 0, 1, kind == SoldierType.Ranger ? 50 : 1, kind);

    /// <summary>Our unit set up but not yet active, then enemies in the given order, then our unit goes live.</summary>
    private static (Human Us, Human[] Enemies) Field(UnitArena arena, SoldierType us, params (SoldierType Kind, Vector3 At)[] enemies)
    {
        var unit = arena.Spawn<Human>(us, TeamType.Team1, Vector3.Zero, Still(us), activate: false);
        var list = enemies.Select(e => arena.Spawn<Human>(e.Kind, TeamType.Team2, e.At, Still(e.Kind))).ToArray();
        unit.gameObject.SetActive(true);
        arena.Frames(1);
        return (unit, list);
    }

    [Theory]
    // Two at the same distance: the one met first stays the target.
    [InlineData(10f, 10f, 0)]
    // An enemy closer than 5 ends the search at once, even if a nearer one comes later.
    [InlineData(4f, 2f, 0)]
    // Beyond 5 the search goes on and the nearest wins.
    [InlineData(6f, 2f, 1)]
    [InlineData(8f, 7.5f, 1)]
    public void The_nearest_enemy_met_first_wins_and_one_within_5_ends_the_search(float first, float second, int expected)
    {
        using var arena = new UnitArena();
        var (us, enemies) = Field(arena, SoldierType.Knight,
            (SoldierType.Knight, new Vector3(first, 0, 0)), (SoldierType.Knight, new Vector3(0, 0, second)));
        Assert.True(us.target == enemies[expected].gameObject);
    }

    [Theory]
    // 6 is met first (the best so far, not within 5); the second improves on it: within 5 the search
    // stops there, beyond it goes on to the third at 1.
    [InlineData(4f, 1)]
    [InlineData(5f, 2)]
    [InlineData(7f, 2)]
    public void The_early_stop_comes_only_with_an_improvement_within_5(float second, int expected)
    {
        using var arena = new UnitArena();
        var (us, enemies) = Field(arena, SoldierType.Knight,
            (SoldierType.Knight, new Vector3(6, 0, 0)), (SoldierType.Knight, new Vector3(0, 0, second)), (SoldierType.Knight, new Vector3(-1, 0, 0)));
        Assert.True(us.target == enemies[expected].gameObject);
    }

    [Fact]
    public void The_chosen_enemy_is_put_into_its_chase_state()
    {
        using var arena = new UnitArena();
        var (us, enemies) = Field(arena, SoldierType.Knight, (SoldierType.Knight, new Vector3(0, 0, 30)));
        Assert.True(us.target == enemies[0].gameObject);
        enemies[0].behaviour = BehaviourUnits.Stop;
        us.target = null;
        arena.Frames(1);
        Assert.Equal(BehaviourUnits.ChaseEnemy, enemies[0].behaviour);
    }

    [Theory]
    // An enemy within 5 stops the search before the ambience check; one beyond lets it run:
    // with no melee unit on the field the battle ambience stops.
    [InlineData(4f, true)]
    [InlineData(6f, false)]
    public void The_early_stop_skips_the_ambience_check(float distance, bool stillPlaying)
    {
        using var arena = new UnitArena();
        var ambience = AudioManager.Instance!.soundDictionary[SoundType.Ambience_Footman_Battle];
        ambience.Play();
        var (us, _) = Field(arena, SoldierType.Ranger, (SoldierType.Ranger, new Vector3(0, 0, distance)));
        Assert.NotNull(us.target);
        Assert.Equal(stillPlaying, ambience.isPlaying);
    }

    [Fact]
    public void No_search_while_stunned()
    {
        using var arena = new UnitArena();
        var unit = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, Still());
        arena.Frames(1);
        unit.behaviour = BehaviourUnits.SkillEffect;
        arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(0, 0, 20), Still());
        arena.Frames(1);
        Assert.True(unit.target == null);
    }

    [Fact]
    public void In_the_gate_mode_enemy_units_are_never_chosen()
    {
        using var arena = new UnitArena(kind: GamePlayMode.GateMode);
        var (us, _) = Field(arena, SoldierType.Knight, (SoldierType.Knight, new Vector3(0, 0, 3)));
        arena.Frames(3);
        Assert.True(us.target == null);
    }

    [Theory]
    [InlineData(SoldierType.Knight, TeamType.Team1, true)]
    [InlineData(SoldierType.Cavalier, TeamType.Team1, true)]
    [InlineData(SoldierType.Ranger, TeamType.Team1, false)]
    [InlineData(SoldierType.Knight, TeamType.Team2, false)]
    public void In_the_menu_a_player_melee_unit_without_enemies_walks_back_to_the_start_point(SoldierType kind, TeamType team, bool walks)
    {
        using var arena = new UnitArena(mode: GameMode.Menu);
        var start = new GameObject("StartPosMenu") { tag = FindTarget.StartPosMenuTag };
        start.transform.position = new Vector3(0, 0, -10);
        var unit = arena.Spawn<Human>(kind, team, Vector3.Zero, Still(kind));
        arena.Frames(1);
        Assert.Equal(walks, unit.target == start);

        if (!walks) return;
        // Within 3 of it the unit calls for a new wave and lets go of the point.
        unit.transform.position = new Vector3(0, 0, -8);
        arena.Frames(1);
        Assert.True(unit.target == null);
    }

    [Fact]
    public void In_the_menu_an_enemy_is_chosen_before_the_start_point()
    {
        using var arena = new UnitArena(mode: GameMode.Menu);
        var start = new GameObject("StartPosMenu") { tag = FindTarget.StartPosMenuTag };
        start.transform.position = new Vector3(0, 0, -10);
        var (us, enemies) = Field(arena, SoldierType.Knight, (SoldierType.Knight, new Vector3(0, 0, 40)), (SoldierType.Knight, new Vector3(0, 0, 30)));
        Assert.True(us.target == enemies[1].gameObject);
        Assert.Equal(BehaviourUnits.ChaseEnemy, enemies[1].behaviour);
    }
}
