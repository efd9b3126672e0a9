/*
 * Places a unit against a box, a friend or nothing at all and checks what contact, movement and
 * animation calls do to it. The contact tests run in the Start phase, where no combat step runs,
 * so a recorded hit or a changed target must come from the touch itself. They share one order:
 * spawn the unit, run a frame to set it up, add a Dummy overlapping it, then run two frames and
 * read the Dummy's hits and the unit's state. The remaining tests watch cavalry, whose horse and
 * rider have separate animators, and the rule for replaying the idle animation.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>Body contact: what a unit does when an enemy touches it, per kind and battle kind; sounds per phase.</summary>
public class ContactTests
{
    // Knights and bosses hurt what they bump into in the gate mode (a tower, say), at the moment of
    // contact, with the gate mode's flat values (1 and 6 at soldier level 1); cavalry never do; in
    // the basic mode contact only starts the fight.
    [Theory]
    [InlineData(SoldierType.Knight, GamePlayMode.GateMode, 1)]
    [InlineData(SoldierType.Knight, GamePlayMode.Basic, 0)]
    [InlineData(SoldierType.Cavalier, GamePlayMode.GateMode, 0)]
    [InlineData(SoldierType.Boss, GamePlayMode.GateMode, 6)]
    [InlineData(SoldierType.Boss, GamePlayMode.Basic, 0)]
    public void Touching_an_enemy_starts_the_fight_and_in_the_gate_mode_hurts_it_at_once(SoldierType kind, GamePlayMode mode, int hurts)
    {
        using var arena = new UnitArena(mode: GameMode.Start, kind: mode);
        var record = new Soldier(1, 7.8f, 100, 2, 1, 1, kind);
        var unit = arena.Spawn<Human>(kind, TeamType.Team1, Vector3.Zero, record, BossType.Demon);
        arena.Frames(1);
        // A solid box with edges of 1 centred at z = 0.2 reaches from z = -0.3 to 0.7, so it
        // overlaps the unit standing at the origin.
        var tower = Dummy.At(arena.World, new Vector3(0, 0.8f, 0.2f), size: 1f, trigger: false);
        arena.Frames(2);
        // Exactly one hit is expected although two frames pass: contact hurts when it begins, not
        // on each frame it lasts. The null kind shows that the hit came through the TakeDamage
        // overload without a soldier type.
        Assert.Equal(hurts > 0 ? [(hurts, (SoldierType?)null)] : Array.Empty<(int, SoldierType?)>(), tower.Hits);
        Assert.Equal(BehaviourUnits.Attack, unit.behaviour);
        Assert.True(unit.target == tower.gameObject);
    }

    // Rangers keep their distance and do not react to touch; a stunned boss ignores it until it recovers.
    [Theory]
    [InlineData(SoldierType.Ranger)]
    [InlineData(SoldierType.Boss)]
    public void Some_units_do_not_react_to_touch(SoldierType kind)
    {
        using var arena = new UnitArena(mode: GameMode.Start, kind: GamePlayMode.GateMode);
        var record = new Soldier(1, 7.8f, 100, kind == SoldierType.Ranger ? 0 : 2, 1, kind == SoldierType.Ranger ? 50 : 1, kind);
        var unit = arena.Spawn<Human>(kind, TeamType.Team1, Vector3.Zero, record, BossType.Demon);
        arena.Frames(1);
        if (kind == SoldierType.Boss)
        {
            // The stun has to be set after the set-up frame and before the tower appears. Its
            // delay of 10 s far outlasts the two frames that follow, so the boss cannot recover
            // during the test.
            unit.behaviour = BehaviourUnits.SkillEffect;
            unit.skillDelay = 10f;
        }
        var tower = Dummy.At(arena.World, new Vector3(0, 0.8f, 0.2f), size: 1f, trigger: false);
        arena.Frames(2);
        Assert.Empty(tower.Hits);
        Assert.False(unit.target == tower.gameObject, "the touched enemy did not become the target");
    }

    [Fact]
    public void A_friend_touching_changes_nothing()
    {
        using var arena = new UnitArena(mode: GameMode.Start, kind: GamePlayMode.GateMode);
        var unit = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, UnitArena.Knight());
        arena.Frames(1);
        var friend = Dummy.At(arena.World, new Vector3(0, 0.8f, 0.2f), TeamType.Team1, size: 1f);
        arena.Frames(2);
        Assert.Empty(friend.Hits);
        // ChaseEnemy is what the untouched unit is already doing; contact with an enemy would have
        // made it Attack.
        Assert.Equal(BehaviourUnits.ChaseEnemy, unit.behaviour);
    }

    [Theory]
    [InlineData(GameMode.Combat, true)]
    [InlineData(GameMode.Menu, false)]
    public void Galloping_cavalry_sound_only_outside_the_menu(GameMode mode, bool gallops)
    {
        using var arena = new UnitArena(mode: mode);
        var rider = arena.Spawn<Cavalry>(SoldierType.Cavalier, TeamType.Team1, Vector3.Zero, new Soldier(1, 5, 100, 2, 1, 1.2f, SoldierType.Cavalier));
        var far = new GameObject("Far");
        far.transform.position = new Vector3(0, 0, 30);
        arena.Frames(1);
        // The target is 30 away, far beyond the rider's reach of 1.2, so the horse keeps running
        // during the check. Both modes must show the same animations; only the sound may differ.
        rider.target = far;
        rider.behaviour = BehaviourUnits.ChaseEnemy;
        arena.Frames(2);
        Assert.True(rider.Animator!.IsInState(Human.Running));
        Assert.True(rider.animPerson!.IsInState(Cavalry.CavalryIdle));
        Assert.Equal(gallops, AudioManager.Instance!.soundDictionary[SoundType.Ingame_Horse_Gallop].isPlaying);
    }

    [Fact]
    public void A_rider_strike_halts_the_horse_and_running_lets_it_go_again()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var rider = arena.Spawn<Cavalry>(SoldierType.Cavalier, TeamType.Team1, Vector3.Zero, new Soldier(35, 5, 100, 2, 1, 1.2f, SoldierType.Cavalier));
        arena.Frames(1);
        Assert.Equal("pike", rider.Weapon!.name);
        // The damage component must hold the very weapon object the rider carries, not an equal
        // one.
        Assert.Same(rider.weapon, rider.cavalryDamage!.weapon);
        rider.SetAnimationAttack(Cavalry.CavalryPikeAttack);
        // The strike stops the horse by setting its agent's speed to 0. The running animation
        // below restores it from speedMovement, so a strike never followed by running would leave
        // the horse standing.
        Assert.Equal(0f, rider.Agent!.speed);
        Assert.True(rider.animPerson!.IsInState(Cavalry.CavalryPikeAttack));
        rider.SetAnimationAttack(Cavalry.CavalryRuning);
        Assert.Equal(rider.speedMovement, rider.Agent.speed);
    }

    [Fact]
    public void An_idle_unit_without_a_target_is_not_replayed_but_one_with_a_target_is()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, UnitArena.Knight());
        arena.Frames(1);
        knight.SetAnimation(Human.Idle);
        // Played on the animator directly, behind the unit's back: the unit still takes itself to
        // be idle while the animator shows a punch. That tells a skipped SetAnimation call from
        // one that really plays.
        knight.Animator!.Play(Human.Punching);
        knight.SetAnimation(Human.Idle);
        Assert.True(knight.Animator.IsInState(Human.Punching), "idle already and no target: nothing played");
        // Any target will do here, so the knight's own object serves.
        knight.target = knight.gameObject;
        knight.SetAnimation(Human.Idle);
        Assert.True(knight.Animator.IsInState(Human.Idle));
    }
}
