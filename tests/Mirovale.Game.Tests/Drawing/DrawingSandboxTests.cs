using System.Numerics;
using Mirovale.Content.Testing;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>The drawing sandbox: an enemy army on the field, the player's drawn with the pointer.</summary>
public class DrawingSandboxTests
{
    [Fact]
    public void Strokes_in_the_drawing_sandbox_raise_an_army_that_fights_the_enemy()
    {
        using var battle = SandboxBattle.Start("draw vs 6 Knight L1");
        var host = battle.Host;
        // The loading screen covers the field until the battle scene is in.
        Assert.True(host.StepUntil(() => LevelLoader.Instance?.loadingScreen?.activeSelf != true, 600));
        host.Step(2);
        Assert.Equal(0, battle.Alive(TeamType.Team1));
        Assert.False(GamePlayController.isTutorial);
        var ink = GamePlayController.Instance!.InkController!;
        Assert.Equal("400", ink.text!.text);

        host.World.MakeCurrent();
        var cam = Camera.main!;
        var screen = Enumerable.Range(0, 9).Select(i => cam.WorldToScreenPoint(new Vector3(-3f + i * 0.75f, 0, -3f))).Select(p => new Vector2(p.X, p.Y)).ToArray();
        host.Drag(screen);
        host.Step();
        var rangers = GamePlayController.Instance.SoldierPool!.Children.Select(c => c.GetComponent<Human>()).OfType<Human>().ToList();
        Assert.Equal(8, rangers.Count);
        Assert.All(rangers, r => Assert.Equal(SoldierType.Ranger, r.soldier.soldierType));
        Assert.Equal(400 - 7 * 20, ink.MaxInk);

        // Given time, the drawn army engages: the enemy loses units (and the ink gets the credit).
        host.StepSeconds(25f);
        Assert.True(battle.Alive(TeamType.Team2) < 6, $"{battle.Alive(TeamType.Team2)} enemies left");
    }
}
