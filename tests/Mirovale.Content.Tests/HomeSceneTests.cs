/*
 * Boots the game and checks what the home scene provides: the managers, the pooled objects and the
 * effects, and that battle scenes load over it and unload again. Each test has its own GameHost
 * and reaches the objects through static Instance properties. Pooled effects are fetched from
 * ObjectPool by tag, the castle effects from FxSoldier by name.
 */
using Mirovale.Content.Effects;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Tests;

public class HomeSceneTests
{
    private static GameHost Boot() => new GameHost(clock: () => new DateTime(2025, 2, 5)).Boot(MirovaleGame.Register);

    [Fact]
    public void The_home_scene_holds_the_long_lived_managers_a_camera_and_the_sun()
    {
        using var host = Boot();
        // Checked before any step: the scene and its managers must exist as soon as Boot returns.
        Assert.Equal([0], host.LoadedScenes.Select(s => s.buildIndex));
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(LevelLoader.Instance);
        Assert.NotNull(ObjectPool.Instance);
        Assert.NotNull(FxSoldier.Instance);
        Assert.NotNull(GameAsset.Instance);
        Assert.NotNull(AudioManager.Instance);
        Assert.NotNull(UIMainMenu.Instance);
        Assert.NotNull(UIHome.Instance);
        Assert.NotNull(MenuGameplay.Instance);
        Assert.NotNull(WeatherChange.Instance);
        Assert.NotNull(BossController.Instance);
        // Same compares references, so a second copy of the controller would fail even if it were
        // set up alike.
        Assert.Same(BossController.Instance, GameManager.Instance!.BossController);
        Assert.Same(MenuGameplay.Instance, GameManager.Instance.MenuGameplay);
        Assert.NotNull(GameManager.Instance.PoolSpawn);
        Assert.NotNull(WeatherChange.Instance!.GetComponent<Light>());
        // The main camera and the menu music are checked only after one frame has run.
        host.Step();
        Assert.NotNull(Camera.main);
        Assert.True(AudioManager.Instance!.soundDictionary[SoundType.BGM_Menu_LOOP].isPlaying);
        Assert.True(host.LogContains("audio backend: null"));
        // The missing save file is the one error allowed, since a first start has no profile to
        // read.
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error && !l.Message.StartsWith("Save file not found", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_pool_tag_and_castle_effect_is_provided_with_the_explosion_before_its_fire()
    {
        using var host = Boot();
        var pool = ObjectPool.Instance!;
        // The tags are lookup keys and must match to the letter, spaces included.
        foreach (var tag in new[] { "Knight", "Knight1", "FxDead", "NoHop", "NoNha", "No bom", "Va cham quai2" })
            Assert.True(pool.poolDictionary.TryGetValue(tag, out var q) && q.Count > 0, tag);
        var fx = FxSoldier.Instance!;
        // The comparison is by order, so swapping the two effects fails the test.
        Assert.Equal(["No nha", "No nha loop"], fx.particles.Select(p => p.name));
        Assert.Equal("No nha", fx.GetParticle("No nha")!.name);
        // Peek leaves the object in its queue and throws on an empty one, so this also shows that
        // each tag has an object ready.
        foreach (var tag in EffectTemplates.PoolTags)
            Assert.NotNull(pool.poolDictionary[tag].Peek().GetComponent<ParticleSystem>());
    }

    [Fact]
    public void Every_effect_emits_once_started()
    {
        using var host = Boot();
        host.Step(); // the menu's start clears the backdrop battle's pooled objects
        // ToArray matters: the query is lazy, and without it the effects would be spawned only in
        // the assertion, after the frames had run.
        var shown = EffectTemplates.PoolTags.Select(tag =>
        {
            var fx = ObjectPool.Instance!.SpawnFromPool(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, tag)!;
            Mirovale.Game.Effects.Play(fx);
            return fx;
        }).Concat(EffectTemplates.CastleFallNames.Select(name =>
        {
            var fx = FxSoldier.Instance!.SpawnFx(System.Numerics.Vector3.Zero, name)!;
            Mirovale.Game.Effects.Play(fx);
            return fx;
        })).ToArray();
        host.Step(3);
        // Particles are summed over the children too, so an effect passes when only a nested
        // system emits.
        Assert.All(shown, fx => Assert.True(fx.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount) > 0, fx.name));
    }

    [Fact]
    public void Battle_scenes_1_and_2_load_over_home_and_unload_again()
    {
        using var host = Boot();
        // Both scenes run in one host, so the second load also shows that the first left nothing
        // in the way.
        foreach (var index in new[] { 1, 2 })
        {
            var loader = LevelLoader.Instance!;
            loader.LoadLevel(index);
            loader.currentScene = index;
            // The limit of 60 makes a load that never ends fail here instead of hanging the test.
            Assert.True(host.StepUntil(() => !loader.isLoading, 60));
            Assert.Equal([0, index], host.LoadedScenes.Select(s => s.buildIndex));
            // Home stays at position 0, so the battle scene is at 1.
            Assert.NotEmpty(host.LoadedScenes[1].GetRootGameObjects());
            loader.UnLoadLevel(index);
            host.Step(2);
            Assert.Equal([0], host.LoadedScenes.Select(s => s.buildIndex));
        }
    }
}
