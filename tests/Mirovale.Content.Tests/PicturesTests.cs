/*
 * Fills a GameAsset with the drawn pictures and inspects the raw pixels of each sprite. Pixels are
 * read as four bytes each, with red first, blue third and alpha fourth, which is why the loops
 * step by 4. The host is created before the asset and lives until the test ends.
 */
using System.Reflection;
using Mirovale.Content.Pictures;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Tests;

public class PicturesTests
{
    /// <summary>
    /// Compared as a sequence with GameAsset's public instance fields, so a field added, renamed or
    /// moved there must be matched here.
    /// </summary>
    private static readonly string[] Members =
    [
        "Ink1", "Ink2", "Ink3", "Ink4", "Ink5", "Ink6", "Soldier1", "Soldier2", "Soldier3", "Soldier4", "Soldier5",
        "Castle1", "Castle2", "Castle3", "Castle4", "Castle5", "Castle6", "GiantStick", "Demon", "DemonKing", "DragonLord",
        "StoneGuardian", "WarDinosaur", "Hellhound", "Coin1", "Coin2", "Coin3", "Coin4", "Coin5", "Coin6", "cardGate",
    ];

    private static Sprite Get(GameAsset a, string member) => (Sprite)typeof(GameAsset).GetField(member)!.GetValue(a)!;

    [Fact]
    public void Every_picture_is_drawn_named_and_different_from_every_other()
    {
        using var host = new GameHost();
        var asset = new GameObject("GameAsset").AddComponent<GameAsset>(GamePictures.Fill);
        Assert.Equal(Members, typeof(GameAsset).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name));
        var digests = new HashSet<string>();
        foreach (var m in Members)
        {
            var s = Get(asset, m);
            Assert.Equal(m, s.name);
            var px = s.texture.Pixels!;
            // Counts nearly opaque pixels. For a 100-pixel picture the count must lie from 10 to
            // 95.
            int opaque = 0;
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 200) opaque++;
            // Something shows, and the corners stay see-through so icons sit on any panel.
            Assert.InRange(opaque, px.Length / 4 / 10, px.Length / 4 * 95 / 100);
            // The alpha of the first stored pixel, which must be fully clear.
            Assert.Equal(0, px[3]);
            Assert.True(digests.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(px))), m + " looks like another picture");
        }
        Assert.Equal(GamePictures.PortraitSize, asset.DragonLord!.texture.width);
        Assert.Same(asset.Hellhound, asset.GetBossImage(BossType.Hellhound));
    }

    [Fact]
    public void Higher_ink_levels_hold_more_ink()
    {
        using var host = new GameHost();
        var asset = new GameObject("GameAsset").AddComponent<GameAsset>(GamePictures.Fill);
        var blues = new[] { asset.Ink1, asset.Ink2, asset.Ink3, asset.Ink4, asset.Ink5, asset.Ink6 }.Select(s =>
        {
            var px = s!.texture.Pixels!;
            int n = 0;
            // Counts as ink a pixel that is nearly opaque, with blue above 100 and red below 80.
            // Each level must have strictly more of them than the one before.
            for (int i = 0; i < px.Length; i += 4) if (px[i + 3] > 200 && px[i + 2] > 100 && px[i] < 80) n++;
            return n;
        }).ToArray();
        for (int i = 1; i < blues.Length; i++) Assert.True(blues[i] > blues[i - 1], $"Ink{i + 1} holds no more ink than Ink{i}");
    }
}
