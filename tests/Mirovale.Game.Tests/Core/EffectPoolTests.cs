/*
 * Follows one effect copy through EffectPool: spawned, played, taken back after its 2 s life and
 * handed out again. The test spoils the first copy on purpose, with live particles and a moved
 * child, so that the second Spawn has something to reset. Copies start inactive like their
 * template, so the caller has to activate and play them.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Game.Tests.Units;

namespace Mirovale.Game.Tests.Core;

/// <summary>Short-lived effect copies come back from the shelf placed and posed as new copies, with nothing left of their last showing.</summary>
public class EffectPoolTests
{
    [Fact]
    public void A_played_out_copy_leaves_its_container_and_shows_again_as_a_new_copy()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var template = new GameObject("Strike");
        var ps = template.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 200f;
        var spark = new GameObject("Spark");
        spark.transform.SetParent(template.transform, false);
        spark.transform.localPosition = new Vector3(0, 1, 0);
        template.SetActive(false);
        var parent = GameManager.Instance!.PoolSpawn!;
        var pool = EffectPool.Of(arena.World);

        var first = pool.Spawn(template, new Vector3(1, 0, 1), Quaternion.Identity, parent, 2f)!;
        first.SetActive(true);
        first.GetComponent<ParticleSystem>()!.Play();
        first.transform.GetChild(0).localPosition = new Vector3(5, 5, 5); // something moved a part meanwhile
        arena.Seconds(0.5f);
        Assert.True(first.GetComponent<ParticleSystem>()!.particleCount > 0);
        int showing = parent.childCount;
        // 0.5 s and 1.6 s make 2.1 s, just past the 2 s life given to Spawn, so the copy has left
        // the container.
        arena.Seconds(1.6f);
        Assert.Equal(showing - 1, parent.childCount);
        Assert.False(first.activeInHierarchy);

        var turn = MathUtil.Euler(0, 90, 0);
        var again = pool.Spawn(template, new Vector3(-3, 0, 4), turn, parent, 2f)!;
        // Same object, so the checks below test the reset and not a fresh clone; being the last
        // child matches where a new copy would be added.
        Assert.Same(first, again);
        Assert.Same(parent.GetChild(parent.childCount - 1), again.transform);
        Assert.False(again.activeSelf); // as its template
        Assert.Equal(0, again.GetComponent<ParticleSystem>()!.particleCount);
        Assert.True(Vector3.Distance(new Vector3(-3, 0, 4), again.transform.position) < 1e-5f);
        Assert.True(MathUtil.Angle(turn, again.transform.rotation) < 0.01f);
        Assert.Equal(new Vector3(0, 1, 0), again.transform.GetChild(0).localPosition);
    }
}
