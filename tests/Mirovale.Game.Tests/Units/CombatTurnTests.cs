using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>
/// The rotation a combat step turns a unit toward is worked out once for a pair of positions and
/// kept while neither moves. Over steps where the unit, its target, both or neither move, where the
/// target is swapped for another standing on the same spot, or stands on the unit itself, the
/// turn's end must be bit for bit the rotation worked out afresh from the positions that step saw.
/// </summary>
public class CombatTurnTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_turn_toward_the_target_is_the_one_worked_out_afresh_from_the_positions_of_the_step(int seed)
    {
        using var arena = new UnitArena();
        // Made before the units, so its fixed step comes first in each pass.
        var mover = new GameObject("mover").AddComponent<StepMover>();
        arena.Frames(1);
        var unit = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero);
        var first = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(6, 0, 0));
        var second = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(-6, 0, 3));
        foreach (var k in new[] { unit, first, second }) k.speedMovement = 0f;
        mover.Set(seed, unit, first, second);
        var tweens = StepTweens.Of(arena.World);

        var seen = new HashSet<StepMover.Move>();
        for (int step = 0; step < 400; step++)
        {
            arena.Frames(1);
            if (!mover.Moved) continue;
            var dir = mover.TargetAt - mover.UnitAt;
            float len = dir.Length();
            dir = len > 0.00001f ? dir / len : Vector3.Zero;
            var expected = StepTweens.TurnEnd(MathUtil.LookRotation(dir, Vector3.UnitY));
            var end = tweens.TurnEndOf(unit);
            Assert.True(end.HasValue, $"step {step}: no turn after {mover.Last}");
            Assert.True(MathUtil.SameBits(expected, end!.Value), $"step {step} after {mover.Last}: {end} instead of {expected}");
            seen.Add(mover.Last);
        }
        Assert.Equal(Enum.GetValues<StepMover.Move>().Length, seen.Count);
        Assert.False(arena.AnyException);
    }

    /// <summary>Moves a unit and its target by a seeded plan just before their combat step, and notes the positions that step sees.</summary>
    private sealed class StepMover : MonoBehaviour
    {
        public enum Move { None, Unit, Target, Both, SwapToSameSpot, OntoUnit }

        private System.Random _random = new(0);
        private Human? _unit;
        private Human[] _targets = [];
        private int _current;

        public bool Moved { get; private set; }
        public Move Last { get; private set; }
        public Vector3 UnitAt { get; private set; }
        public Vector3 TargetAt { get; private set; }

        public void Set(int seed, Human unit, params Human[] targets)
        {
            _random = new System.Random(seed);
            _unit = unit;
            _targets = targets;
        }

        protected override void FixedUpdate()
        {
            Moved = false;
            if (_unit is null) return;
            var target = _targets[_current];
            Last = (Move)_random.Next(Enum.GetValues<Move>().Length);
            switch (Last)
            {
                case Move.Unit: _unit.transform.position = Somewhere(); break;
                case Move.Target: target.transform.position = Somewhere(); break;
                case Move.Both:
                    _unit.transform.position = Somewhere();
                    target.transform.position = Somewhere();
                    break;
                case Move.SwapToSameSpot:
                    _current = (_current + 1) % _targets.Length;
                    _targets[_current].transform.position = target.transform.position;
                    target = _targets[_current];
                    break;
                case Move.OntoUnit: target.transform.position = _unit.transform.position; break;
            }
            _unit.target = target.gameObject;
            _unit.behaviour = BehaviourUnits.ChaseEnemy;
            UnitAt = _unit.transform.position;
            TargetAt = target.transform.position;
            Moved = true;
        }

        private Vector3 Somewhere() => new((float)(_random.NextDouble() * 20 - 10), 0f, (float)(_random.NextDouble() * 20 - 10));
    }
}
