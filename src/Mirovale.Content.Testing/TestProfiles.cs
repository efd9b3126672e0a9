using Mirovale.Game;

namespace Mirovale.Content.Testing;

/// <summary>Profiles the scripted battles start from.</summary>
public static class TestProfiles
{
    /// <summary>Every soldier kind at its top level and a castle that stands while the army works.</summary>
    public static void FullyUpgraded(PlayerData p)
    {
        foreach (var kind in new[] { SoldierType.Knight, SoldierType.Ranger, SoldierType.Cavalier })
            if (p.GetSoliderMaxLevel(kind) is { } max)
            {
                p.ListSoliders.RemoveAll(s => s.soldierType == kind);
                p.ListSoliders.Add(max);
            }
        p.Tower.Health = 100_000;
    }
}
