using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>
/// The turns and fades units restart every step, kept as plain state, against the engine tweens
/// they replace, restarted on the same irregular schedule over uneven frames: bit for bit the same
/// rotations and volumes, including frames with two restarts, long gaps that let a turn finish, and
/// a unit destroyed mid-turn.
/// </summary>
public class StepTweenTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_restarted_turn_and_fade_follow_the_engine_tweens_exactly(int seed)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var random = new System.Random(seed);
        var unit = arena.Spawn<Human>(SoldierType.Knight, TeamType.Team1, Vector3.Zero);
        // The twin stands under the same container, so its rotations go through the same sums.
        var twin = new GameObject("twin");
        twin.transform.SetParent(unit.transform.parent, false);
        twin.transform.rotation = unit.transform.rotation;
        var source = new GameObject("source").AddComponent<AudioSource>();
        var twinSource = new GameObject("twin source").AddComponent<AudioSource>();
        source.volume = twinSource.volume = 1f;
        var tweens = StepTweens.Of(arena.World);
        Tween turn = default, fade = default;

        for (int frame = 0; frame < 600; frame++)
        {
            // 0, 1 or 2 restarts in a frame, with pauses that let a turn or a fade run out.
            int restarts = frame % 150 > 100 ? 0 : random.Next(3);
            for (int r = 0; r < restarts; r++)
            {
                var look = MathUtil.LookRotation(Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() * 0.2f, random.NextSingle() - 0.5f)), Vector3.UnitY);
                tweens.Turn(unit, look);
                turn.Kill();
                turn = twin.transform.TweenRotate(look, 1f);
                float to = random.NextSingle();
                tweens.FadeVolume(source, to, 5f);
                fade.Kill();
                fade = twinSource.TweenVolume(to, 5f);
            }
            arena.Host.StepFrames(random.Next(4) == 0 ? 0.05f : 1f / 60f);
            Assert.True(twin.transform.rotation == unit.transform.rotation, $"frame {frame} restarts {restarts} active {turn.IsActive} elapsed {turn.Elapsed}");
            Assert.Equal(twinSource.volume, source.volume);
        }
        Assert.False(arena.AnyException);
    }

    [Fact]
    public void A_unit_destroyed_mid_turn_ends_its_turn_and_the_others_go_on()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var a = arena.Spawn<Human>(SoldierType.Knight, TeamType.Team1, Vector3.Zero);
        var b = arena.Spawn<Human>(SoldierType.Knight, TeamType.Team1, new Vector3(2, 0, 0));
        var tweens = StepTweens.Of(arena.World);
        var back = MathUtil.Euler(0, 180, 0);
        tweens.Turn(a, back);
        tweens.Turn(b, back);
        arena.Frames(5);
        Objects.Destroy(a.gameObject);
        arena.Frames(1);
        Assert.True(tweens.IsTurning(b));
        arena.Seconds(1.2f);
        Assert.False(tweens.IsTurning(b));
        Assert.True(MathUtil.Angle(b.transform.rotation, back) < 0.01f);
        Assert.False(arena.AnyException);
    }
}
