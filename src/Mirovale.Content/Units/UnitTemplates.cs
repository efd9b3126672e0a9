using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Units;

/// <summary>Every unit template of the game, as built under one inactive shelf.</summary>
public sealed class UnitTemplateSet
{
    public required GameObject Knight { get; init; }
    public required GameObject Knight1 { get; init; }
    public required GameObject Ranger { get; init; }
    public required GameObject Ranger1 { get; init; }
    public required GameObject Cavalier { get; init; }
    /// <summary>The seven bosses in <see cref="BossType"/> order, each named after its kind.</summary>
    public required GameObject[] Bosses { get; init; }
    /// <summary>The projectile templates the rangers throw ("Rock", "Knife", "Arrow", "FireArrow", "Boom").</summary>
    public required Bullet[] Projectiles { get; init; }

    /// <summary>The template of a unit kind: "Knight", "Knight1", "Ranger", "Ranger1", "Cavalier".</summary>
    public GameObject? Soldier(SoldierType kind) => kind switch
    {
        SoldierType.Knight => Knight,
        SoldierType.Knight1 => Knight1,
        SoldierType.Ranger => Ranger,
        SoldierType.Ranger1 => Ranger1,
        SoldierType.Cavalier => Cavalier,
        _ => null,
    };

    public GameObject Boss(BossType kind) => Bosses[(int)kind];

    /// <summary>The soldier templates, each named exactly like its kind.</summary>
    public GameObject[] Soldiers => [Knight, Knight1, Ranger, Ranger1, Cavalier];
}

/// <summary>
/// Builds the unit templates. Templates are inactive (spawners activate their copies); projectile
/// templates are active objects under an inactive holder, so a copy placed elsewhere flies at once.
/// </summary>
public static class UnitTemplates
{
    public static UnitTemplateSet Build(Transform shelf)
    {
        var holder = new GameObject("Projectiles");
        holder.transform.SetParent(shelf, false);
        holder.SetActive(false);
        var projectiles = Projectiles.Build(holder.transform);
        return new UnitTemplateSet
        {
            Knight = FootUnits.Knight("Knight", upgraded: false, shelf),
            Knight1 = FootUnits.Knight("Knight1", upgraded: true, shelf),
            Ranger = FootUnits.Ranger("Ranger", upgraded: false, shelf, projectiles),
            Ranger1 = FootUnits.Ranger("Ranger1", upgraded: true, shelf, projectiles),
            Cavalier = CavalryUnits.Cavalier(shelf),
            Bosses = BossUnits.Build(shelf),
            Projectiles = projectiles,
        };
    }
}
