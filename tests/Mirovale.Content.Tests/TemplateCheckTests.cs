using Mirovale.Content.Effects;
using Mirovale.Content.Units;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Tests;

/// <summary>The check of the unit and effect templates that runs when the home scene is built.</summary>
public class TemplateCheckTests
{
    private static (GameHost Host, UnitTemplateSet Units, Dictionary<string, GameObject?> Effects) Build()
    {
        var host = new GameHost();
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        var units = UnitTemplates.Build(shelf.transform);
        var effects = EffectTemplates.PoolTags.ToDictionary(t => t, t => (GameObject?)EffectTemplates.Build(t, shelf.transform));
        return (host, units, effects);
    }

    [Fact]
    public void The_game_s_templates_pass()
    {
        var (host, units, effects) = Build();
        using var _ = host;
        Assert.Empty(TemplateCheck.Run(units, effects));
    }

    [Fact]
    public void Every_fault_is_reported_at_once_with_its_template_s_name()
    {
        var (host, units, effects) = Build();
        using var _ = host;
        units.Knight.GetComponent<Human>()!.SlotWeapon!.transform.Find("gay")!.name = "stick";
        var knight1 = units.Knight1.GetComponent<Knight>()!;
        knight1.SlotWeapon!.transform.Find("Sword")!.GetComponent<MleeWeapon>()!.particleCollider!.transform.SetParent(knight1.SlotWeapon.transform, false);
        units.Cavalier.transform.Find("Team2/ngua_giap_sat3")!.name = "saddle";
        units.Ranger1.GetComponent<Human>()!.SlotHat = null;
        effects.Remove(Bullet.FxBomb);
        effects["NoHop"] = null;

        var faults = TemplateCheck.Run(units, effects);
        Assert.Contains("Knight: no weapon 'gay' under SlotWeapon", faults);
        // One spark serves the whole slot: every weapon of the upgraded knight names it.
        Assert.Contains("Knight1: the hit spark of 'Sword' is inside SlotWeapon, which choosing a weapon hides", faults);
        Assert.Contains("Knight1: the hit spark of 'Punch' is inside SlotWeapon, which choosing a weapon hides", faults);
        Assert.Contains("Cavalier: no horse skin 'Team2/ngua_giap_sat3'", faults);
        Assert.Contains("Ranger1: no hat slot", faults);
        Assert.Contains("No bom: the game spawns this effect but no pool holds it", faults);
        Assert.Contains("NoHop: the pool has no template", faults);
        Assert.DoesNotContain(faults, f => f.StartsWith("Ranger:", StringComparison.Ordinal) || f.StartsWith("Demon", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_whose_unit_component_is_not_first_is_named()
    {
        var (host, units, effects) = Build();
        using var _ = host;
        var reordered = new GameObject("Knight") { tag = "Soldier" };
        reordered.SetActive(false);
        reordered.AddComponent<UpdateSkin>();
        reordered.AddComponent<Knight>();
        var set = new UnitTemplateSet
        {
            Knight = reordered, Knight1 = units.Knight1, Ranger = units.Ranger, Ranger1 = units.Ranger1,
            Cavalier = units.Cavalier, Bosses = units.Bosses, Projectiles = units.Projectiles,
        };
        var faults = TemplateCheck.Run(set, effects);
        Assert.Contains(faults, f => f.StartsWith("Knight: the unit component is not the first", StringComparison.Ordinal));
        Assert.Contains("Knight: no weapon slot", faults);
        Assert.DoesNotContain(faults, f => f.StartsWith("Knight1:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_debug_start_up_logs_what_the_check_finds()
    {
        using var host = new GameHost(clock: () => new DateTime(2025, 2, 5)).Boot(MirovaleGame.Register);
#if DEBUG
        Assert.True(host.LogContains("template check: every unit and effect template is sound"));
#else
        Assert.False(host.LogContains("template check:"));
#endif
    }
}
