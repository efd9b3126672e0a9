namespace Mirovale.Game;

// Completing a profile read from a file: every later step relies on the lists and sub-records being there.
public partial class PlayerData
{
    /// <summary>Replaces missing lists, sub-records, list entries and texts with fresh values; returns what it filled in.</summary>
    internal List<string> Mend()
    {
        var mended = new List<string>();
        var fresh = new PlayerData();
        if (listMisstion is null) { listMisstion = fresh.listMisstion; mended.Add(nameof(listMisstion)); }
        if (listSoliders is null) { listSoliders = fresh.listSoliders; mended.Add(nameof(listSoliders)); }
        if (listBoss is null) { listBoss = fresh.listBoss; mended.Add(nameof(listBoss)); }
        if (soliderUpgrade is null) { soliderUpgrade = fresh.soliderUpgrade; mended.Add(nameof(soliderUpgrade)); }
        if (ink is null) { ink = fresh.ink; mended.Add(nameof(ink)); }
        if (tower is null) { tower = fresh.tower; mended.Add(nameof(tower)); }
        if (levelMapBasic is null) { levelMapBasic = fresh.levelMapBasic; mended.Add(nameof(levelMapBasic)); }
        if (levelMapGateMode is null) { levelMapGateMode = fresh.levelMapGateMode; mended.Add(nameof(levelMapGateMode)); }
        if (listMisstion.RemoveAll(static m => m is null) > 0) mended.Add("empty entries of listMisstion");
        if (listSoliders.RemoveAll(static s => s is null) > 0) mended.Add("empty entries of listSoliders");
        if (listBoss.RemoveAll(static b => b is null) > 0) mended.Add("empty entries of listBoss");
        foreach (var m in listMisstion)
            if (m.describle is null) { m.describle = ""; mended.Add($"describle of mission {m.Id}"); }
        foreach (var b in listBoss)
            if (b.Name is null) { b.Name = ""; mended.Add($"Name of boss {b.Level}"); }
        return mended;
    }
}
