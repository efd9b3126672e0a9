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

    public static TheoryData<string, Func<Stroke>, SoldierType> Shapes => new()
    {
        { "a file toward the enemy", () => Stroke.Line(8, new(0, 0, -5), new(0, 0, 1)), SoldierType.Knight },
        { "a file across the field", () => Stroke.Line(8, new(-3, 0, -2), new(3, 0, -2)), SoldierType.Ranger },
        { "a V", () => Stroke.V(10, 60f, 4f), SoldierType.Cavalier },
        { "a round loop", () => Stroke.Circle(20, radius: 2.5f), SoldierType.Meteorite },
        { "an arc", () => Stroke.Arc(12, 150f), SoldierType.Boss },
    };

    // The card beside the pointer tells, frame by frame, what the stroke would make if released:
    // at the release it must match what appears on the field.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_live_preview_names_what_the_release_makes(string shape, Func<Stroke> make, SoldierType expected)
    {
        using var arena = new DrawArena();
        arena.SetInk(99999, 99999);
        var preview = arena.Controller.GetComponent<StrokePreview>()!;
        var screen = make().Rendered.Select(p => arena.Screen(p + new Vector3(0, 0, -1))).ToArray();
        arena.Host.Press(screen[0].X, screen[0].Y);
        StrokePlan last = default;
        for (int i = 1; i < screen.Length; i++)
        {
            arena.Host.MoveTo(screen[i].X, screen[i].Y);
            last = arena.Draw.PreviewPlan();
            Assert.True(preview.card!.gameObject.activeSelf, shape);
        }
        Assert.Equal(expected, last.Kind);
        Assert.Equal(StrokePreview.KindName(last.Kind, arena.Profile), preview.kindText!.text);
        arena.Host.Release();
        arena.Host.Step();
        Assert.False(preview.card!.gameObject.activeSelf);
        var kind = last.Kind!.Value;
        if (Line.IsSkill(kind))
        {
            var skill = Assert.Single(arena.Skills());
            Assert.Equal(kind, skill.soldierType);
        }
        else
        {
            var units = arena.PlayerUnits();
            Assert.Equal(last.Count, units.Count);
            Assert.All(units, u => Assert.Equal(kind == SoldierType.Boss ? SoldierType.Boss : kind, u.soldier.soldierType));
        }
    }
}
