/*
 * Gives GameAsset one distinct sprite per BossType and checks that GetBossImage returns the
 * matching one, with the giant stick as the fallback, and that the component registers itself as
 * the Instance.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Core;

public class GameAssetTests
{
    [Fact]
    public void Each_boss_has_its_own_picture_and_an_unknown_kind_gets_the_giant_stick()
    {
        using var host = new GameHost();
        var pictures = Enum.GetValues<BossType>().ToDictionary(b => b, b => Sprite.Create(Texture.Create(b.ToString(), 2, 2)));
        var asset = new GameObject("GameAsset").AddComponent<GameAsset>(a =>
        {
            a.GiantStick = pictures[BossType.GiantStick]; a.Demon = pictures[BossType.Demon]; a.Hellhound = pictures[BossType.Hellhound];
            a.DemonKing = pictures[BossType.DemonKing]; a.StoneGuardian = pictures[BossType.StoneGuardian];
            a.WarDinosaur = pictures[BossType.WarDinosaur]; a.DragonLord = pictures[BossType.DragonLord];
        });
        Assert.All(pictures, kv => Assert.Same(kv.Value, asset.GetBossImage(kv.Key)));
        // 42 is no kind with a sprite of its own, so the lookup takes the fallback.
        Assert.Same(pictures[BossType.GiantStick], asset.GetBossImage((BossType)42));
        Assert.Same(asset, GameAsset.Instance);
    }
}
