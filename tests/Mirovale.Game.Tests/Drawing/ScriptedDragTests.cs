using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>Strokes drawn with the pointer on the battlefield of a loaded battle scene.</summary>
public class ScriptedDragTests
{
    [Fact]
    public void A_drag_toward_the_enemy_spawns_a_file_of_knights_on_its_points()
    {
        using var arena = new DrawArena();
        // Eleven samples 0.5 apart along z: the press and the first drag point are free, the record skips p1.
        var points = Enumerable.Range(0, 11).Select(i => new Vector3(0f, 0f, -4f + i * 0.5f)).ToArray();
        int inkBefore = arena.Ink.MaxInk;
        arena.DrawStroke(points);
        arena.Host.Step();
        var units = arena.PlayerUnits();
        Assert.Equal(10, units.Count);
        Assert.All(units, u => Assert.Equal(SoldierType.Knight, u.soldier.soldierType));
        Assert.All(units, u => Assert.Equal(TeamType.Team1, u.teamType));
        Assert.Equal(inkBefore - 9 * 20, arena.Ink.MaxInk);
    }
}
