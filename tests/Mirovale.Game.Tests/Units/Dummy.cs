/*
 * Stands in for an enemy or a friend in the contact tests: it implements ICombat, so units can
 * hurt it, but it only records hits and never dies.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>Something to hit: a box of one side that records every hit it takes.</summary>
internal sealed class Dummy : MonoBehaviour, ICombat
{
    public TeamType team = TeamType.Team2;
    /// <summary>
    /// In order of arrival; a null Kind marks a hit through the overload without a soldier type.
    /// </summary>
    public readonly List<(int Damage, SoldierType? Kind)> Hits = new();

    public void TakeDamage(int damage) => Hits.Add((damage, null));
    public void TakeDamage(int damage, SoldierType soldierType) => Hits.Add((damage, soldierType));
    public TeamType GetTeamType() => team;

    public static Dummy At(World world, Vector3 position, TeamType team = TeamType.Team2, float size = 0.5f, bool trigger = true)
    {
        // Must precede the constructor, which joins the current world.
        world.MakeCurrent();
        var go = new GameObject("Dummy");
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size);
        box.isTrigger = trigger;
        var d = go.AddComponent<Dummy>();
        d.team = team;
        return d;
    }
}
