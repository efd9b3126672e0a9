using System.Numerics;
using Mirovale.Content.Sandbox;
using Mirovale.Content.Testing;

namespace Mirovale.Game.Tests.Units;

/// <summary>
/// Large sandbox battles fought for 480 frames end in exactly the state recorded here. Work that
/// makes battles faster must not change what happens in them; a change that must (a float sum taken
/// in a new order) records the new values together with its twenty-seed comparison of outcomes.
/// </summary>
public class BattleHashTests
{
    private const int Frames = 480;

    public static TheoryData<int, ulong> Recorded() => new()
    {
        { 100, 0xF4BADE2C75F8F9BEUL },
        { 500, 0x03D2DB5A4EB40C32UL },
        { 1000, 0xB7D20695208063F9UL },
    };

    [Theory]
    [MemberData(nameof(Recorded))]
    public void A_mixed_battle_reaches_the_recorded_state(int perSide, ulong expected)
    {
        using var battle = SandboxBattle.Start(SandboxSetup.Mixed(perSide));
        battle.Host.Step(Frames);
        Assert.Equal(expected.ToString("X16"), BattleStateHash.Of(battle.World).ToString("X16"));
        // The recorded fight includes arrows that flew before, back from the pool.
        Assert.True(ProjectilePool.Of(battle.World).HandedOutAgain > 0, "no projectile was handed out again");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_recorded_state_does_not_depend_on_the_thread_count(int threads)
    {
        using var battle = SandboxBattle.Start(SandboxSetup.Mixed(500), simulationThreads: threads);
        Assert.Equal(threads, battle.World.Workers.Threads);
        battle.Host.Step(Frames);
        Assert.Equal("03D2DB5A4EB40C32", BattleStateHash.Of(battle.World).ToString("X16"));
    }

    [Fact]
    public void The_same_battle_twice_hashes_alike_and_a_moved_unit_changes_it()
    {
        ulong Fight(bool nudge)
        {
            using var battle = SandboxBattle.Start(SandboxSetup.Mixed(50));
            battle.Host.Step(120);
            if (nudge)
            {
                var unit = battle.Battle.Team1[0].transform;
                unit.position += new Vector3(0f, 0f, 1e-3f);
            }
            return BattleStateHash.Of(battle.World);
        }
        Assert.Equal(Fight(false), Fight(false));
        Assert.NotEqual(Fight(false), Fight(true));
    }
}
