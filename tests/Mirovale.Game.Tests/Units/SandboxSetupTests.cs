/*
 * Checks how a battle set-up text becomes squads for two sides. Parse returns the set-up with an
 * empty error, or null with a reason, of which the tests match a fragment. Accepted set-ups are
 * compared squad by squad or through ToString, which writes a preset out in full.
 */
using Mirovale.Content.Sandbox;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

public class SandboxSetupTests
{
    [Fact]
    public void A_set_up_text_names_squads_per_side()
    {
        var s = SandboxSetup.Parse("20 Knight L10, 5 ranger1 L3, 2 DragonLord vs 1 Cavalier", out var error)!;
        Assert.Equal("", error);
        // Kinds are read without regard to case, a boss's name becomes the kind Boss with its
        // BossType, and a missing level counts as 1.
        Assert.Equal([new Squad(SoldierType.Knight, 20, 10), new Squad(SoldierType.Ranger1, 5, 3), new Squad(SoldierType.Boss, 2, 1, BossType.DragonLord)], s.Team1);
        Assert.Equal([new Squad(SoldierType.Cavalier, 1, 1)], s.Team2);
        // Preset names are not case-sensitive; an empty text is the melee preset.
        Assert.Equal("20 Knight L10 vs 20 Knight L5", SandboxSetup.Parse("MELEE", out _)!.ToString());
        Assert.Equal("20 Knight L10 vs 20 Knight L5", SandboxSetup.Parse("", out _)!.ToString());
    }

    [Theory]
    [InlineData("20 Knight L10", "two sides")]
    [InlineData("Knight vs 3 Knight", "COUNT KIND")]
    [InlineData("0 Knight vs 3 Knight", "COUNT KIND")]
    [InlineData("2 Knight L0 vs 3 Knight", "the level")]
    [InlineData("2 Meteorite vs 3 Knight", "unknown kind")]
    [InlineData("2 Boss vs 3 Knight", "unknown kind")]
    [InlineData("2 Knight vs ,", "at least one squad")]
    public void Mistakes_are_refused_with_a_reason(string text, string reason)
    {
        Assert.Null(SandboxSetup.Parse(text, out var error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("draw", "draw vs 15 Knight L5, 6 Ranger L5, 4 Cavalier L5")]
    [InlineData("Draw vs 3 Knight L2", "draw vs 3 Knight L2")]
    public void The_player_side_may_be_left_to_drawing(string text, string setup)
    {
        var s = SandboxSetup.Parse(text, out var error)!;
        Assert.Equal("", error);
        Assert.True(s.Drawing);
        Assert.Empty(s.Team1);
        // With "draw" alone the enemy side is filled in with default squads; an enemy side that is
        // given is kept.
        Assert.Equal(setup, s.ToString());
    }
}
