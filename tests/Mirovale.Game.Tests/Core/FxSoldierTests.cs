/*
 * Checks how FxSoldier picks an effect template by name and spawns a copy that lives for 2 s.
 * Effects builds the component over small particle templates, and the two spawning tests add the
 * container the copy should go under. SpawnFxAndPlay takes the GameManager's PoolSpawn and starts
 * the copy, while SpawnFx takes the GamePlayController's and leaves starting to the caller.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Core;

public class FxSoldierTests
{
    private static FxSoldier Effects(params string[] names)
    {
        // The inactive parent keeps the templates from playing while they still serve as sources
        // for copies.
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        var templates = names.Select(n =>
        {
            var go = new GameObject(n);
            go.transform.SetParent(shelf.transform, false);
            go.AddComponent<ParticleSystem>(ps => { ps.loop = false; ps.rateOverTime = 0; ps.bursts = [new ParticleBurst(0, 3)]; });
            return go;
        }).ToArray();
        return new GameObject("FxSoldier").AddComponent<FxSoldier>(f => f.particles = templates);
    }

    /// <summary>
    /// The search is by containment in list order: "loop" skips No nha and finds No nha loop, while
    /// "No nha" fits both names and gets whichever is listed first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "No nha", "No nha loop" }, "No nha", "No nha")]
    [InlineData(new[] { "No nha", "No nha loop" }, "No nha loop", "No nha loop")]
    [InlineData(new[] { "No nha", "No nha loop" }, "loop", "No nha loop")]
    [InlineData(new[] { "No nha loop", "No nha" }, "No nha", "No nha loop")] // listed the wrong way round, the fire answers
    [InlineData(new[] { "No nha", "No nha loop" }, "Meteor", null)]
    public void Effects_are_found_by_the_first_name_containing_the_request(string[] order, string request, string? expected)
    {
        using var host = new GameHost();
        Assert.Equal(expected, Effects(order).GetParticle(request)?.name);
    }

    [Fact]
    public void SpawnFxAndPlay_shows_a_started_copy_one_unit_up_under_the_home_container_for_2_seconds()
    {
        using var host = new GameHost();
        var container = new GameObject("PoolSpawn").transform;
        new GameObject("GameManager").AddComponent<GameManager>(g => g.PoolSpawn = container);
        var fx = Effects("No nha", "No nha loop");
        fx.SpawnFxAndPlay(new Vector3(0, 0, 10), "No nha");
        var copy = Assert.Single(container.Children).gameObject;
        Assert.Equal(new Vector3(0, 1, 10), copy.transform.position);
        Assert.True(copy.GetComponent<ParticleSystem>()!.isPlaying);
        host.StepSeconds(1.9f);
        Assert.Equal(1, container.childCount);
        // 1.9 s plus 0.2 s is 2.1 s, past the copy's 2 s life.
        host.StepSeconds(0.2f);
        Assert.Equal(0, container.childCount);
    }

    [Fact]
    public void SpawnFx_places_an_unstarted_copy_at_the_point_under_the_battle_container()
    {
        using var host = new GameHost();
        var battleSpawn = new GameObject("PoolSpawn").transform;
        new GameObject("GamePlayController").AddComponent<GamePlayController>(g => g.PoolSpawn = battleSpawn);
        var fx = Effects("No nha", "No nha loop").SpawnFx(new Vector3(0, 0, -10), "No nha loop")!;
        host.Step(3);
        Assert.Same(battleSpawn, fx.transform.parent);
        Assert.Equal(new Vector3(0, 0, -10), fx.transform.position);
        var ps = fx.GetComponent<ParticleSystem>()!;
        Assert.False(ps.isPlaying);
        // The full name is needed because plain Effects means the helper method of this class.
        Mirovale.Game.Effects.Play(fx);
        Assert.True(ps.isPlaying);
        host.StepSeconds(2.1f);
        // The variable still holds a reference; the engine's equality reports a destroyed object
        // as null.
        Assert.True(fx == null);
    }

    [Fact]
    public void An_unknown_effect_shows_nothing()
    {
        using var host = new GameHost();
        var fx = Effects("No nha");
        fx.SpawnFxAndPlay(Vector3.Zero, "Tornado");
        Assert.Null(fx.SpawnFx(Vector3.Zero, "Tornado"));
        // One log line from each of the two calls above; neither throws.
        Assert.Equal(2, host.World.Log.CountContaining("no effect named Tornado"));
    }
}
