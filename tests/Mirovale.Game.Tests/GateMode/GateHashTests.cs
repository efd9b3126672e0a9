using Mirovale.Content.Testing;
using Mirovale.Engine;

namespace Mirovale.Game.Tests.GateMode;

/// <summary>
/// Gate map 25 played by the scripted player with a fully upgraded army passes through the state
/// recorded here at each checkpoint: a stone block breaking and releasing its knights, the enemy
/// giants growing and shrinking on their way (a new agent size for the navigation each time), and
/// the first stage change that clears about 435 units at once. Work that makes gate mode faster must
/// not change what happens in it.
/// </summary>
public class GateHashTests
{
    private static readonly float[] Lanes = [-5f, 0f, 5f];

    // Frames since the fight began, each with the state hash and the units alive then.
    public static TheoryData<int, string, int> Checkpoints() => new()
    {
        { 240, "A3733FE62FF3E7C2", 119 },
        { 900, "590CF3ADEB0FC6A6", 355 },
        { 1300, "2125B9F0454D4F46", 20 },
    };

    [Fact]
    public void Map_25_passes_through_the_recorded_states()
    {
        using var battle = GateBattle.Start(25, profile: TestProfiles.FullyUpgraded);
        int start = battle.World.Time.frameCount;
        var seen = new List<string>();
        var points = Checkpoints();
        int next = 0;
        var at = points.Select(p => (int)p[0]).ToArray();
        battle.Play(60f, Lanes, until: () => next >= at.Length, each: () =>
        {
            if (next < at.Length && battle.World.Time.frameCount - start == at[next])
            {
                int alive = battle.Alive(TeamType.Team1) + battle.Alive(TeamType.Team2);
                seen.Add($"{at[next]}: {BattleStateHash.Of(battle.World):X16} {alive}");
                next++;
            }
        });
        var expected = points.Select(p => $"{p[0]}: {p[1]} {p[2]}").ToList();
        Assert.Equal(expected, seen);
    }
}
