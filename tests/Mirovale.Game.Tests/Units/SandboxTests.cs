using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Units;

public class SandboxTests
{
    [Fact]
    public void Twenty_knights_beat_twenty_weaker_knights()
    {
        using var battle = SandboxBattle.Start("20 Knight L10 vs 20 Knight L5");
        Assert.Equal(20, battle.Alive(TeamType.Team1));
        Assert.Equal(20, battle.Alive(TeamType.Team2));
        var winner = battle.FightUntilOneSideFalls(120f);
        foreach (var l in battle.Host.LogLines.Take(40)) Console.WriteLine(l.Message);
        Console.WriteLine($"alive {battle.Alive(TeamType.Team1)} vs {battle.Alive(TeamType.Team2)} at {battle.World.Time.time}");
        Assert.Equal(TeamType.Team1, winner);
    }
}
