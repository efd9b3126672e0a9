/*
 * Runs the start of a battle through UITimeStart, and checks the Timer label formats separately.
 * Most battle tests take one path: TestBattle.Start builds a host at a level, Start finds its
 * UITimeStart, MoveTo on the prompt begins the countdown, and stepping the host carries it on
 * until GameManager.GameMode leaves Start. Mode and sounds are read through GameManager and
 * AudioManager statics, so a host must be running before either is asked.
 */
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game.Tests.Battle;

/// <summary>The start prompt and the 3, 2, 1 countdown that releases the battle.</summary>
public class CountdownTests
{
    /// <summary>The start prompt's centre in screen pixels of the 540 x 960 test window (canvas (540, 760) at half scale).</summary>
    public const float PromptX = 270f, PromptY = 380f;

    /// <summary>
    /// Single makes the lookup a check too: it throws if the scene holds no UITimeStart or more
    /// than one.
    /// </summary>
    private static UITimeStart Start(Testing.GameHost host) => host.World.FindObjectsOfType<UITimeStart>().Single();

    private static bool Playing(SoundType s) => AudioManager.Instance!.soundDictionary[s].isPlaying;

    [Theory]
    [InlineData(1, "Draw Knights", true)]
    [InlineData(2, "Draw Archers", true)]
    [InlineData(3, "Draw Meteor", true)]
    [InlineData(4, "Draw Cavalries", true)]
    [InlineData(5, "Draw Bosses", true)]
    [InlineData(6, "Draw Now", false)]
    [InlineData(40, "Draw Now", false)]
    public void The_prompt_names_the_stroke_of_the_level_and_keeps_the_tutorial_up_to_level_5(int level, string prompt, bool tutorial)
    {
        using var host = TestBattle.Start(level);
        var start = Start(host);
        Assert.Equal(prompt, start.DrawNow!.text);
        Assert.True(start.DrawNow.gameObject.activeSelf);
        Assert.True(start.CheckStartImg!.gameObject.activeSelf);
        Assert.Equal(tutorial, start.Tutorial!.activeSelf);
    }

    [Fact]
    public void Without_a_touch_on_the_prompt_the_battle_waits_in_start()
    {
        using var host = TestBattle.Start(6);
        // Ten seconds is far longer than the countdown of about 3.5 s, so one that ran without a
        // touch would have reached Combat by now.
        host.StepSeconds(10f);
        Assert.Equal(GameMode.Start, GameManager.GameMode);
        Assert.False(Start(host).CanDraw);
        Assert.Equal(UITimeStart.CountdownSeconds, Start(host).TimeCount);
    }

    [Fact]
    public void A_touch_starts_3_2_1_and_combat_follows_3_5_seconds_later()
    {
        using var host = TestBattle.Start(6);
        var start = Start(host);
        host.MoveTo(PromptX, PromptY);
        Assert.True(start.CanDraw);
        Assert.False(start.CheckStartImg!.gameObject.activeSelf);
        Assert.False(start.DrawNow!.gameObject.activeSelf);

        var shown = new List<string>();
        int frames = 0;
        // The limit of 600 frames ends the loop if the countdown never finishes; the mode
        // assertion below then fails instead of the test hanging.
        while (GameManager.GameMode == GameMode.Start && frames < 600)
        {
            host.Step();
            frames++;
            // A number stays up for many frames, so it is added only when it differs from the last
            // one noted, and a hidden label is skipped.
            if (start.text!.gameObject.activeSelf && (shown.Count == 0 || shown[^1] != start.text.text)) shown.Add(start.text.text);
        }
        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(GameMode.Combat, GameManager.GameMode);
        // Frames times frame length is the simulated time; 0.05 s either way allows for the
        // countdown ending on a whole frame.
        Assert.InRange(frames * host.FrameTime, 3.45f, 3.55f);
        // Once the battle is released, the counter stands at its full value again.
        Assert.Equal(UITimeStart.CountdownSeconds, start.TimeCount);
    }

    [Fact]
    public void One_long_frame_from_above_1_to_below_0_plays_horn_end_tick_and_battle_cry_and_starts_the_battle()
    {
        using var host = TestBattle.Start(6);
        var start = Start(host);
        // The clock caps frames at a third of a second; a stalled device can deliver longer ones.
        host.World.Time.maximumDeltaTime = 4f;
        host.MoveTo(PromptX, PromptY);
        host.StepFrames(0.3f);
        Assert.True(start.TimeCount > 1f);
        Assert.False(Playing(SoundType.Ingame_WarHorn2));

        // The two frames add up to 3.7 s, past the countdown of about 3.5 s, so this one frame
        // crosses both 1 and 0. The raised cap of 4 has to stay above 3.4, or the frame would be
        // cut short.
        host.StepFrames(3.4f);

        Assert.True(Playing(SoundType.Ingame_WarHorn2));
        Assert.True(Playing(SoundType.UI_Countdown_END));
        Assert.True(Playing(SoundType.Ambience_InfantryRoars));
        Assert.Equal(GameMode.Combat, GameManager.GameMode);
    }

    [Fact]
    public void A_paused_game_holds_the_countdown()
    {
        using var host = TestBattle.Start(6);
        var start = Start(host);
        host.MoveTo(PromptX, PromptY);
        float left = start.TimeCount;
        host.World.Time.timeScale = 0f;
        // Frames still run at time scale 0, but scaled time stands still, so five seconds of
        // stepping must take nothing off the counter.
        host.StepSeconds(5f);
        Assert.Equal(left, start.TimeCount);
        Assert.Equal(GameMode.Start, GameManager.GameMode);
    }

    [Theory]
    [InlineData(125f, "2:05")]
    [InlineData(45f, "0:45")]
    [InlineData(5f, "00:05")]
    [InlineData(600f, "10:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(60f, "1:00")]
    public void Minutes_and_seconds_read_as_the_clock_labels_show_them(float seconds, string text)
    {
        using var host = new Testing.GameHost();
        var label = new GameObject("t").AddComponent<Text>();
        // Fractions are cut, not rounded (59.9 reads 0:59), and the minutes get a second digit
        // below ten seconds: 5 reads 00:05 but 45 reads 0:45.
        new Timer().DisplayTimeMinute(seconds, label);
        Assert.Equal(text, label.text);
    }

    [Theory]
    [InlineData(3.4f, "3", true)]
    [InlineData(1.2f, "1", true)]
    [InlineData(0.7f, "0", false)]
    [InlineData(64.5f, "4", false)]
    public void Seconds_read_whole_and_tick_from_3_to_1(float seconds, string text, bool ticks)
    {
        // The whole game is started here, not a bare host, because the tick is looked up in the
        // AudioManager.
        using var host = TestGame.Home();
        var label = new GameObject("t").AddComponent<Text>();
        // Full minutes are dropped: 64.5 leaves 4, which is shown without a tick, as is the 0 of
        // 0.7.
        new Timer().DisplayTimeSecond(seconds, label);
        Assert.Equal(text, label.text);
        Assert.Equal(ticks, Playing(SoundType.UI_Countdown));
    }
}
