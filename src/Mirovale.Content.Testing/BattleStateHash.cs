using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Testing;

/// <summary>
/// A fingerprint of a battle's state: every fighting unit's position, health, behaviour, target and
/// attack countdown, bit for bit, in creation order. Two runs of the same battle that give the same
/// hash after the same frames fought the same fight; work that only makes the game faster must keep
/// it. Targets are named by the target's place in the unit list (or, for a castle or tower, by its
/// name and position), so the hash does not depend on object identities.
/// </summary>
public static class BattleStateHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        world.MakeCurrent();
        var units = Units(world);
        ulong h = Offset;
        h = Mix(h, units.Count);
        for (int i = 0; i < units.Count; i++) h = MixUnit(h, units[i], units);
        h = MixOtherTargets(h, world);
        return h;
    }

    /// <summary>The units that fight: live objects tagged "Soldier" with a unit component, in creation order.</summary>
    public static List<Human> Units(World world)
    {
        var objects = new List<GameObject>();
        world.FindGameObjectsWithTag(FindTarget.SoldierTag, objects);
        var units = new List<Human>(objects.Count);
        foreach (var o in objects)
            if (o.GetComponent<Human>() is { } h) units.Add(h);
        return units;
    }

    private static ulong MixUnit(ulong h, Human u, List<Human> units)
    {
        h = Mix(h, u.transform.position);
        h = Mix(h, u.currentHealth);
        h = Mix(h, (int)u.behaviour);
        h = MixTarget(h, u.target, units);
        h = Mix(h, u.agrability);
        return h;
    }

    private static ulong MixTarget(ulong h, GameObject? target, List<Human> units)
    {
        if (target == null) return Mix(h, -1);
        for (int i = 0; i < units.Count; i++)
            if (units[i].gameObject == target) return Mix(h, i);
        // Not a unit: a castle, a tower or the backdrop's walk-to point.
        h = Mix(h, -2);
        foreach (char c in target.name) h = Mix(h, c);
        return Mix(h, target.transform.position);
    }

    /// <summary>
    /// Castles and towers (objects tagged "MainHome") that take part in the battle: where they stand
    /// and, for a castle, its health.
    /// </summary>
    private static ulong MixOtherTargets(ulong h, World world)
    {
        var homes = new List<GameObject>();
        world.FindGameObjectsWithTag(FindTarget.MainHomeTag, homes);
        h = Mix(h, homes.Count);
        foreach (var o in homes)
        {
            h = Mix(h, o.transform.position);
            if (o.GetComponent<MainHouse>() is { } house) h = Mix(h, house.Castle.CurrentHealth);
            // Towers (TowerGate) join here with their health once the gate mode has them.
        }
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
    private static ulong Mix(ulong h, float f) => Mix(h, BitConverter.SingleToInt32Bits(f));

    private static ulong Mix(ulong h, int v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= Prime;
        }
        return h;
    }
}
