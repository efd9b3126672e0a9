/*
 * Checks ObjectPool, which builds a fixed number of copies per tag under poolParent and lends them
 * out in turn. The Pool helper builds a pool with a single tag; the tests then request objects and
 * compare identity, pose and active state. Borrowers return nothing: once all copies are lent, a
 * request reuses the oldest hand-out, even one still active. The rotation is kept across
 * OffAllObject and skips destroyed objects.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Core;

public class ObjectPoolTests
{
    // A pool with one tag of the given size over a template that is turned and scaled, so a hand-out shows what it resets.
    private static ObjectPool Pool(string tag, int size, bool withEffect = false)
    {
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        var template = new GameObject("template");
        template.transform.SetParent(shelf.transform, false);
        template.transform.localScale = new Vector3(2f);
        template.transform.localEulerAngles = new Vector3(0, 90, 0);
        if (withEffect) template.AddComponent<ParticleSystem>(ps => { ps.loop = false; ps.playOnAwake = false; ps.rateOverTime = 0; ps.bursts = [new ParticleBurst(0, 5)]; });
        // Pools is filled in the AddComponent callback because the copies are made as the
        // component is created, with no frame stepped in between.
        return new GameObject("pool").AddComponent<ObjectPool>(p => p.Pools.Add(new ObjectPool.Pool { tag = tag, template = template, size = size }));
    }

    [Fact]
    public void A_pool_is_made_at_creation_inactive_and_handed_out_in_strict_rotation()
    {
        using var host = new GameHost();
        var pool = Pool("FxDead", 3);
        Assert.Equal(3, pool.poolParent!.childCount);
        Assert.All(pool.poolParent.Children, c => Assert.False(c.gameObject.activeSelf));

        var handed = Enumerable.Range(0, 4).Select(i => pool.SpawnFromPool(new Vector3(i, 0, 0), Quaternion.Identity, "FxDead")!).ToArray();

        Assert.Equal(3, handed.Take(3).Distinct().Count());
        Assert.Same(handed[0], handed[3]); // the first comes back on the fourth request, still active
        Assert.True(handed[3].activeSelf);
        // The reused object sits at x = 3, the fourth request's position, not at 0 where it was
        // first placed.
        Assert.Equal(new Vector3(3, 0, 0), handed[3].transform.position);
    }

    [Fact]
    public void A_knight_template_comes_back_inactive_at_unit_scale_with_no_rotation()
    {
        using var host = new GameHost();
        var pool = Pool("Knight", 1);
        // The caller gets it inactive, unlike with SpawnFromPool, and has to switch it on itself.
        var knight = pool.SpawnKnightFromPool(new Vector3(1, 0, 5), "Knight")!;
        Assert.False(knight.activeSelf);
        Assert.Equal(Vector3.One, knight.transform.localScale);
        Assert.Equal(Quaternion.Identity, knight.transform.rotation);
        Assert.Equal(new Vector3(1, 0, 5), knight.transform.position);
    }

    [Theory]
    [InlineData(GamePlayMode.Basic, 0f)]
    [InlineData(GamePlayMode.GateMode, 3f)]
    public void A_pooled_effect_is_started_and_raised_by_3_in_the_gate_mode(GamePlayMode mode, float height)
    {
        using var host = new GameHost();
        var pool = Pool("FxDead", 2, withEffect: true);
        // The mode counts at the request, not when the pool is made, so it can be set after Pool.
        GameManager.GamePlayMode = mode;
        pool.SpawnFxFromPool(new Vector3(2, 0, 4), "FxDead");
        // The first request hands out the first copy made, so child 0 is the effect just started.
        var fx = pool.poolParent!.GetChild(0).gameObject;
        Assert.Equal(new Vector3(2, height, 4), fx.transform.position);
        Assert.True(fx.GetComponent<ParticleSystem>()!.isPlaying);
    }

    [Fact]
    public void A_tag_without_a_pool_is_logged_and_gives_none()
    {
        using var host = new GameHost();
        var pool = Pool("FxDead", 1);
        Assert.Null(pool.SpawnFromPool(Vector3.Zero, Quaternion.Identity, "Dragon"));
        Assert.Null(pool.SpawnKnightFromPool(Vector3.Zero, "Dragon"));
        pool.SpawnFxFromPool(Vector3.Zero, "Dragon");
        Assert.Equal(3, host.World.Log.CountContaining("Pool with tag Dragon doesn't exits!"));
    }

    [Fact]
    public void Switching_everything_off_keeps_the_rotation()
    {
        using var host = new GameHost();
        var pool = Pool("FxDead", 3);
        var first = pool.SpawnFromPool(Vector3.Zero, Quaternion.Identity, "FxDead");
        var second = pool.SpawnFromPool(Vector3.Zero, Quaternion.Identity, "FxDead");
        pool.OffAllObject();
        Assert.All(pool.poolParent!.Children, c => Assert.False(c.gameObject.activeSelf));
        // Two of three copies were lent, so the third request must give the one not used yet;
        // restarting the rotation would give the first.
        var third = pool.SpawnFromPool(Vector3.Zero, Quaternion.Identity, "FxDead");
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void A_pooled_object_destroyed_elsewhere_drops_out_of_the_rotation()
    {
        using var host = new GameHost();
        var pool = Pool("FxDead", 2);
        var first = pool.SpawnFromPool(Vector3.Zero, Quaternion.Identity, "FxDead")!;
        host.World.Destroy(first);
        // The step carries out the destruction; with one of two copies left, both later requests
        // get that same one.
        host.Step();
        var next = pool.SpawnFromPool(Vector3.Zero, Quaternion.Identity, "FxDead");
        var again = pool.SpawnFromPool(Vector3.Zero, Quaternion.Identity, "FxDead");
        Assert.NotNull(next);
        Assert.Same(next, again);
    }
}
