/*
 * Checks the parts of the home panel that follow the player's profile: coin balance, level label
 * and mission notice. A payment changes and saves the balance at once, while the coin label counts
 * towards it over the next moments, so the tests step time before reading the text. CountCoin runs
 * these counts as coroutines and is also tested directly. Each test starts its own home scene, and
 * the mission test starts two on one data folder to check what survives a restart.
 */
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Profile;

/// <summary>The home panel's coin balance, level label and mission notice.</summary>
public class HomeCoinTests
{
    /// <summary>
    /// The third row would give 300 - 5000 = -4700 and must end at 0, both in memory and in the
    /// save.
    /// </summary>
    [Theory]
    [InlineData(300, -120, 180)]
    [InlineData(300, -300, 0)]
    [InlineData(300, -5000, 0)]
    [InlineData(0, 2500, 2500)]
    public void UpdateCoin_adds_to_the_balance_floors_at_0_and_saves(int gold, int change, int expected)
    {
        using var host = TestGame.Home();
        host.Step();
        var p = GameManager.Instance!.PlayerData;
        p.Gold = gold;
        UIHome.Instance!.UpdateCoin(change);
        Assert.Equal(expected, p.Gold);
        // Nothing here calls a save, so the value read back shows that UpdateCoin wrote it itself.
        Assert.Equal(expected, SaveSystem.LoadPlayer().Gold);
        host.StepSeconds(2f);
        Assert.Equal(expected.ToString(), UIHome.Instance.coinTxt!.text);
    }

    [Fact]
    public void A_second_payment_during_a_count_ends_on_the_final_balance()
    {
        using var host = TestGame.Home();
        host.Step();
        GameManager.Instance!.PlayerData.Gold = 0;
        UIHome.Instance!.UpdateCoin(5000);
        // 0.3 seconds leaves the first count under way. The label must then end on 5000 - 1200 =
        // 3800, not on the first target of 5000.
        host.StepSeconds(0.3f);
        UIHome.Instance.UpdateCoin(-1200);
        host.StepSeconds(2.5f);
        Assert.Equal("3800", UIHome.Instance.coinTxt!.text);
    }

    [Fact]
    public void The_count_goes_on_while_another_panel_hides_the_home_panel()
    {
        using var host = TestGame.Home();
        host.Step();
        // The panel is switched off before the payment, so the count must not depend on the panel
        // being active.
        UIHome.Instance!.gameObject.SetActive(false);
        UIHome.Instance.UpdateCoin(700);
        host.StepSeconds(2f);
        Assert.Equal("700", UIHome.Instance.coinTxt!.text);
    }

    [Theory]
    // seconds, time scale, label at the end
    [InlineData(1f, 1f, "640")]
    [InlineData(1f, 0f, "640")]   // a paused game clock: the label still ends on the target
    [InlineData(0f, 1f, "640")]   // no time at all: the target at once
    [InlineData(-1f, 1f, "640")]
    public void A_count_up_ends_on_its_target(float seconds, float timeScale, string expected)
    {
        using var host = TestGame.Home();
        host.Step();
        var label = UIHome.Instance!.coinTxt!;
        var counter = CountCoin.Instance!;
        // Set before the count starts, so the whole count runs under this time scale.
        Time.timeScale = timeScale;
        counter.StartCoroutine(counter.countCoin(40, 640, seconds, label));
        host.StepSeconds(3f);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void The_plain_label_count_writes_a_score_and_counts_down_as_well()
    {
        using var host = TestGame.Home();
        host.Step();
        var label = new GameObject("score").AddComponent<Text>();
        var counter = CountCoin.Instance!;
        counter.StartCoroutine(counter.countCoin(1000, 0, 1f, label));
        // Starting the coroutine runs it up to its first wait, and by then it must not have
        // written anything.
        Assert.Equal("", label.text); // nothing before the first wait
        var seen = new List<int>();
        // 90 steps have to cover the whole one-second count, because the last value seen is
        // expected to be 0.
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            Assert.StartsWith("Score: ", label.text);
            seen.Add(int.Parse(label.text["Score: ".Length..]));
        }
        // Being equal to its own descending sort means the score never rose. Repeated values are
        // allowed.
        Assert.Equal(seen.OrderDescending(), seen);
        // A value strictly between the ends rules out a label that jumps straight from 1000 to 0.
        Assert.Contains(seen, v => v is > 0 and < 1000);
        Assert.Equal(0, seen[^1]);
    }

    [Fact]
    public void The_level_label_shows_the_level_of_the_chosen_battle_kind()
    {
        using var host = TestGame.Home();
        host.Step();
        var p = GameManager.Instance!.PlayerData;
        var home = UIHome.Instance!;
        Assert.Equal("Lv. 1", home.levelTxt!.text);
        // The victory update refreshes the label itself, so no call to UpdateLevelTextHome is
        // needed here.
        p.UpdateLevelBasicMap();
        Assert.Equal("Lv. 2", home.levelTxt.text);

        GameManager.GamePlayMode = GamePlayMode.GateMode;
        // Writing the level directly does not go through that update, which is why the label is
        // refreshed by hand on the next line.
        p.LevelMapGateMode.Level = 7;
        home.UpdateLevelTextHome();
        Assert.Equal("Lv. 7", home.levelTxt.text);
        p.UpdateLevelGateMap();
        Assert.Equal("Lv. 8", home.levelTxt.text);
        p.UpdateLevelBasicMap(); // the other kind's victory leaves the label alone
        Assert.Equal("Lv. 8", home.levelTxt.text);
    }

    [Fact]
    public void The_mission_notice_follows_the_missions_waiting_to_be_claimed()
    {
        // Both home scenes share this folder, so the second loads what the first saved. The first
        // is disposed before the second starts.
        var folder = TestGame.NewFolder();
        try
        {
            using (var host = TestGame.Home(dataFolder: folder))
            {
                host.Step();
                var p = GameManager.Instance!.PlayerData;
                var notice = UIHome.Instance!.NotificationImg!;
                Assert.True(notice.activeSelf); // the login mission is done on a new day
                // Setting the flag directly does not touch the notice. CheckMissCompleted then
                // looks for missions still waiting, finds none and hides it.
                p.GetMission(1)!.isEarned = true;
                Assert.False(p.CheckMissCompleted());
                Assert.False(notice.activeSelf);
                // Five points of progress complete mission 2, and this call shows the notice again
                // without a separate check.
                p.UpdateMisstion(2, 5);
                Assert.True(notice.activeSelf);
                GameManager.Instance.SaveGame();
            }
            using (var again = TestGame.Home(dataFolder: folder))
            {
                again.Step();
                Assert.True(UIHome.Instance!.NotificationImg!.activeSelf); // still waiting after a restart the same day
            }
        }
        finally { TestGame.DeleteFolder(folder); }
    }
}
