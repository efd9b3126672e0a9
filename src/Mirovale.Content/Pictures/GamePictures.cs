using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Pictures;

/// <summary>
/// The interface pictures of <see cref="GameAsset"/>, drawn in code: six ink, five soldier, six
/// castle and six coin icons that grow richer with their level, a portrait per boss and the gate
/// card. Drawn once per process and shared (pictures never change).
/// </summary>
public static class GamePictures
{
    public const int IconSize = 128, PortraitSize = 192;

    private static readonly Lazy<Set> Pictures = new(Draw, LazyThreadSafetyMode.ExecutionAndPublication);

    private sealed record Set(Sprite[] Ink, Sprite[] Soldier, Sprite[] Castle, Sprite[] Coin, Dictionary<BossType, Sprite> Bosses, Sprite Card);

    /// <summary>Sets every picture member of the asset registry.</summary>
    public static void Fill(GameAsset a)
    {
        var p = Pictures.Value;
        (a.Ink1, a.Ink2, a.Ink3, a.Ink4, a.Ink5, a.Ink6) = (p.Ink[0], p.Ink[1], p.Ink[2], p.Ink[3], p.Ink[4], p.Ink[5]);
        (a.Soldier1, a.Soldier2, a.Soldier3, a.Soldier4, a.Soldier5) = (p.Soldier[0], p.Soldier[1], p.Soldier[2], p.Soldier[3], p.Soldier[4]);
        (a.Castle1, a.Castle2, a.Castle3, a.Castle4, a.Castle5, a.Castle6) = (p.Castle[0], p.Castle[1], p.Castle[2], p.Castle[3], p.Castle[4], p.Castle[5]);
        (a.Coin1, a.Coin2, a.Coin3, a.Coin4, a.Coin5, a.Coin6) = (p.Coin[0], p.Coin[1], p.Coin[2], p.Coin[3], p.Coin[4], p.Coin[5]);
        a.GiantStick = p.Bosses[BossType.GiantStick];
        a.Demon = p.Bosses[BossType.Demon];
        a.DemonKing = p.Bosses[BossType.DemonKing];
        a.DragonLord = p.Bosses[BossType.DragonLord];
        a.StoneGuardian = p.Bosses[BossType.StoneGuardian];
        a.WarDinosaur = p.Bosses[BossType.WarDinosaur];
        a.Hellhound = p.Bosses[BossType.Hellhound];
        a.cardGate = p.Card;
    }

    // The pictures are independent of each other, so they are drawn side by side on the worker threads.
    private static Set Draw()
    {
        var jobs = new List<(string Name, Func<PictureCanvas> Paint)>();
        for (int i = 1; i <= 6; i++) { int k = i; jobs.Add(("Ink" + k, () => Icons.Ink(k))); }
        for (int i = 1; i <= 5; i++) { int k = i; jobs.Add(("Soldier" + k, () => Icons.Soldier(k))); }
        for (int i = 1; i <= 6; i++) { int k = i; jobs.Add(("Castle" + k, () => Icons.Castle(k))); }
        for (int i = 1; i <= 6; i++) { int k = i; jobs.Add(("Coin" + k, () => Icons.Coins(k))); }
        foreach (var b in Enum.GetValues<BossType>()) jobs.Add((b.ToString(), () => Portraits.Boss(b)));
        jobs.Add(("cardGate", Icons.GateCard));
        var sprites = new Sprite[jobs.Count];
        Parallel.For(0, jobs.Count, i => sprites[i] = jobs[i].Paint().ToSprite(jobs[i].Name));
        var byName = sprites.ToDictionary(s => s.name);
        Sprite[] Series(string prefix, int n) => Enumerable.Range(1, n).Select(i => byName[prefix + i]).ToArray();
        return new Set(Series("Ink", 6), Series("Soldier", 5), Series("Castle", 6), Series("Coin", 6),
            Enum.GetValues<BossType>().ToDictionary(b => b, b => byName[b.ToString()]), byName["cardGate"]);
    }

    internal static Vector2 V(float x, float y) => new(x, y);
}
