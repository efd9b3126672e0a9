/*
 * Checks how LevelLoader and GameManager move between the home scene and a battle added over it,
 * and how WeatherChange and CameraManager set up the battle view. PlayBtn and GateMode set the
 * modes and currentScene at once, but the scene itself loads over later frames, so the tests step
 * until isLoading clears before using the new battle's controller. Home stays loaded throughout,
 * and a new battle replaces the one before it.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Core;

public class SceneFlowTests
{
    /// <summary>
    /// Build indexes in load order: 0 is home, 1 the basic battle, 2 the gate battle.
    /// </summary>
    private static int[] Loaded(GameHost host) => host.LoadedScenes.Select(s => s.buildIndex).ToArray();

    /// <summary>
    /// The number is padded on the left with zeros: 7 becomes 007, 42 becomes 042, and three digits
    /// such as 123 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(9, "009")]
    [InlineData(10, "010")]
    [InlineData(42, "042")]
    [InlineData(99, "099")]
    [InlineData(100, "100")]
    [InlineData(123, "123")]
    public void MordifyNumber_pads_to_three_digits(int input, string expected)
    {
        using var host = new GameHost();
        Assert.Equal(expected, new GameObject().AddComponent<LevelLoader>().MordifyNumber(input));
    }

    [Fact]
    public void A_basic_battle_is_added_over_home_with_the_loading_screen_and_the_home_view_hidden()
    {
        using var host = TestGame.Home();
        var loader = LevelLoader.Instance!;
        var menu = UIMainMenu.Instance!;
        Assert.Null(GamePlayController.Instance); // a battle-scene singleton with only the home scene loaded

        GameManager.Instance!.PlayBtn();

        // These already hold straight after the click, before a frame has run.
        Assert.Equal(GameMode.Start, GameManager.GameMode);
        Assert.Equal(GamePlayMode.Basic, GameManager.GamePlayMode);
        Assert.Equal(1, loader.currentScene);
        Assert.False(menu.UIBtn!.activeSelf);
        Assert.False(menu.Camera!.activeSelf);
        Assert.False(menu.CoinBtn!.activeSelf);
        host.Step();
        Assert.True(loader.isLoading);
        Assert.True(loader.loadingScreen!.activeSelf);
        // One frame in, the loading screen is up but only home is loaded; the battle arrives on a
        // later frame.
        Assert.Equal([0], Loaded(host));
        Assert.True(host.StepUntil(() => !loader.isLoading, 60));
        Assert.False(loader.loadingScreen.activeSelf);
        Assert.Equal(1f, loader.slider!.value);
        Assert.Equal([0, 1], Loaded(host));
        Assert.NotNull(GamePlayController.Instance);
    }

    [Fact]
    public void A_replay_removes_the_battle_being_left_and_the_accessors_find_the_new_scene()
    {
        using var host = TestGame.Home();
        GameManager.Instance!.PlayBtn();
        host.StepUntil(() => !LevelLoader.Instance!.isLoading, 60);
        var old = GamePlayController.Instance!;

        GameManager.Instance.PlayBtn();
        host.StepUntil(() => !LevelLoader.Instance!.isLoading, 60);

        // A leftover battle would show as a second 1 in this list.
        Assert.Equal([0, 1], Loaded(host));
        var fresh = GamePlayController.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        // The variable still holds a reference; comparing it with null tells that the engine has
        // destroyed the object.
        Assert.True(old == null);
    }

    [Fact]
    public void A_gate_battle_stops_every_sound_and_replaces_a_basic_one()
    {
        using var host = TestGame.Home();
        var audio = AudioManager.Instance!;
        GameManager.Instance!.PlayBtn();
        host.StepUntil(() => !LevelLoader.Instance!.isLoading, 60);
        audio.soundDictionary[SoundType.BGM_Menu_LOOP].Play();

        GameManager.Instance.GateMode();
        // Checked without a step, so the sound is stopped by the call itself and not by the scene
        // change.
        Assert.False(audio.soundDictionary[SoundType.BGM_Menu_LOOP].isPlaying);
        Assert.Equal(GamePlayMode.GateMode, GameManager.GamePlayMode);
        Assert.Equal(2, LevelLoader.Instance!.currentScene);
        host.StepUntil(() => !LevelLoader.Instance.isLoading, 60);
        Assert.Equal([0, 2], Loaded(host));
        // The battle controller now is the gate scene's, beside the gate-mode controller.
        var gate = GamePlayGateMode.Instance;
        Assert.NotNull(gate);
        Assert.Same(gate.gameObject, GamePlayController.Instance!.gameObject);
    }

    [Fact]
    public void Going_home_removes_the_battle_and_brings_the_home_view_back()
    {
        using var host = TestGame.Home();
        var menu = UIMainMenu.Instance!;
        GameManager.Instance!.PlayBtn();
        host.StepUntil(() => !LevelLoader.Instance!.isLoading, 60);
        GameManager.GameMode = GameMode.GameOver;

        LevelLoader.Instance!.UnLoadLevel(LevelLoader.Instance.currentScene);
        GameManager.Instance.HomeBtn();
        host.Step(3);

        Assert.Equal([0], Loaded(host));
        Assert.True(menu.UIBtn!.activeSelf);
        Assert.True(menu.Camera!.activeSelf);
        Assert.Equal(GameMode.Menu, GameManager.GameMode);
        Assert.Equal("UIHome", menu.showName);
        Assert.True(menu.UIHomeOb!.activeSelf);
    }

    [Fact]
    public void A_battle_asked_for_while_paused_still_closes_its_loading_screen()
    {
        using var host = TestGame.Home();
        // With scaled time standing still, a loading wait counted in game time would not end and
        // the 60 steps would run out.
        host.World.Time.timeScale = 0f;
        GameManager.Instance!.PlayBtn();
        Assert.True(host.StepUntil(() => !LevelLoader.Instance!.isLoading, 60));
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 0 to 69 gives the first light, 70 to 79 the
    /// second, 80 to 99 the third, so of 100 equally likely draws 70, 10 and 20 fall to them.
    /// </summary>
    [Theory]
    [InlineData(0, 50, -30)]
    [InlineData(69, 50, -30)]
    [InlineData(70, 179, -48)]
    [InlineData(79, 179, -48)]
    [InlineData(80, 26, -30)]
    [InlineData(99, 26, -30)]
    public void The_weather_picks_its_light_by_the_draw(int r, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0), WeatherChange.AnglesFor(r));

    [Fact]
    public void The_weather_turns_its_object_when_first_active_and_on_every_battle()
    {
        using var host = new GameHost(seed: 3);
        var sun = new GameObject("sun");
        var weather = sun.AddComponent<WeatherChange>();
        Vector3[] allowed = [WeatherChange.AnglesFor(0), WeatherChange.AnglesFor(70), WeatherChange.AnglesFor(80)];
        Assert.Equal(Quaternion.Identity, sun.transform.rotation);
        host.Step();
        var seen = new HashSet<Quaternion>();
        for (int i = 0; i < 60; i++)
        {
            // A dot product near 1 means the two rotations agree, which allows for rounding.
            Assert.Contains(allowed, a => Quaternion.Dot(MathUtil.Euler(a), sun.transform.rotation) > 0.9999f);
            seen.Add(sun.transform.rotation);
            weather.Change();
        }
        // The pose is recorded before each Change, so the 60 samples are the first turn and 59
        // changes; the fixed seed makes the draws repeatable, and all three lights must turn up.
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(1, 1f / 70f)]
    [InlineData(35, 0.5f)]
    [InlineData(70, 1f)]
    [InlineData(140, 1f)]
    public void The_battle_camera_and_castle_move_back_with_the_level(int level, float share)
    {
        using var host = new GameHost();
        TestGame.BareManager().PlayerData.LevelMapBasic.Level = level;
        var far = new GameObject("far");
        far.transform.position = new Vector3(0, 30, -40);
        var castle = new GameObject("Castle1");
        castle.transform.position = new Vector3(0, 1, -10);
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(0, 16, -24);
        var manager = cam.AddComponent<CameraManager>(c => { c.targetCamera = far; c.Castle1 = castle; });
        host.Step();

        // t is not capped: level 140 gives 2, while the positions stop at the full share of 1.
        Assert.Equal(level / 70f, manager.t, 5);
        // Level 35 is half way: the camera, going from (0, 16, -24) to (0, 30, -40), stands at (0,
        // 23, -32), and the castle, going from z -10 to -16, stands at -13.
        AssertNear(new Vector3(0, 16, -24) + (new Vector3(0, 30, -40) - new Vector3(0, 16, -24)) * share, cam.transform.position);
        AssertNear(new Vector3(0, 1, -10) + (new Vector3(0, 1, -16) - new Vector3(0, 1, -10)) * share, castle.transform.position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
