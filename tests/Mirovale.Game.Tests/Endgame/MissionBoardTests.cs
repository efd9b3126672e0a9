/*
 * Opens the mission board on a home screen with a fixed clock and drives it as a player would,
 * through the entries' child objects and buttons. The tests prepare mission progress in the
 * profile, call Open to get the board, press claim buttons through Claim, then compare labels,
 * button states, gold and the home notice. Mission 5 is tied to the others: its progress counts
 * the claims made on them. The board, the notice and the profile belong to the running host, so
 * they must be fetched again after a restart.
 */
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Endgame;

/// <summary>The mission board on the home screen: its entries, claims, the home notice, and claims kept across a restart.</summary>
public class MissionBoardTests
{
    /// <summary>
    /// A fixed morning hour, so that five hours more, as the restart test adds, still falls on the
    /// same day.
    /// </summary>
    private static readonly DateTime Day = new(2025, 2, 5, 10, 0, 0);

    /// <summary>
    /// ShowUI also closes a board that is already open, so call this only while it is closed.
    /// Single throws unless exactly one board is found.
    /// </summary>
    private static UIMission Open(GameHost host)
    {
        UIMainMenu.Instance!.ShowUI("UIMission");
        host.Step();
        return host.World.FindObjectsOfType<UIMission>().Single();
    }

    private static Transform Entry(UIMission board, int id) => board.dictUIMisstion[id].transform;

    private static string Label(Transform entry, string path) => entry.Find(path)!.GetComponent<Text>()!.text;

    private static bool Shows(Transform entry, string part) => entry.Find(part)!.gameObject.activeSelf;

    /// <summary>
    /// Invokes the click handler directly, whether or not the button is showing, which lets a test
    /// press the button of an entry that is already claimed.
    /// </summary>
    private static void Claim(Transform entry) => entry.Find("GetBtn")!.GetComponent<Button>()!.onClick.Invoke();

    private static bool Notice => UIHome.Instance!.NotificationImg!.activeSelf;

    /// <summary>
    /// Looked up at each use, because a new host brings a new profile.
    /// </summary>
    private static List<Mission> Missions => GameManager.Instance!.PlayerData.ListMisstion;

    [Fact]
    public void The_board_lists_the_five_missions_with_reward_progress_and_claim_state()
    {
        using var host = TestGame.Home(Day);
        var profile = GameManager.Instance!.PlayerData;
        profile.GetMission(4)!.target = 2;
        // Reports 5 against a target of 2, so the entry has to stop at its target: the label reads
        // 2/2 and the bar is exactly full.
        profile.UpdateMisstion(4, 5);
        var board = Open(host);
        var asset = GameAsset.Instance!;

        Assert.Equal(5, board.dictUIMisstion.Count);
        Assert.False(board.ItemTemplate!.activeSelf);
        // The entries keep the template's pictures.
        Assert.Same(board.ItemTemplate.GetComponent<Image>()!.sprite, Entry(board, 1).GetComponent<Image>()!.sprite);
        Assert.NotNull(Entry(board, 1).Find("GetBtn")!.GetComponent<Image>()!.sprite);
        var login = Entry(board, 1);
        Assert.Equal("Login", Label(login, "part2/DescribleTxt"));
        // The test reports no login itself: starting the home screen has already completed this
        // mission, so its claim button is live.
        Assert.Equal("1/1", Label(login, "part2/ProcessBg/Process/missionCount"));
        Assert.Equal("x5", Label(login, "part1/QuantityTxt"));
        Assert.Same(asset.cardGate, login.Find("part1/Icon")!.GetComponent<Image>()!.sprite);
        Assert.True(Shows(login, "GetBtn"));
        Assert.False(Shows(login, "GetBtnFake"));

        var upgrade = Entry(board, 4);
        Assert.Equal("2/2", Label(upgrade, "part2/ProcessBg/Process/missionCount"));
        Assert.Equal(1f, upgrade.Find("part2/ProcessBg/Process")!.GetComponent<Image>()!.fillAmount);

        var win = Entry(board, 2);
        Assert.Same(asset.Coin1, win.Find("part1/Icon")!.GetComponent<Image>()!.sprite);
        Assert.Equal("x1000", Label(win, "part1/QuantityTxt"));
        Assert.False(Shows(win, "GetBtn"));
        Assert.True(Shows(win, "GetBtnFake"));
        Assert.False(Shows(win, "ClaimedBtn"));
        Assert.Same(asset.cardGate, Entry(board, 5).Find("part1/Icon")!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Claiming_gold_credits_it_through_the_coin_display_and_the_notice_goes_out_with_the_last_waiting_claim()
    {
        using var host = TestGame.Home(Day);
        var profile = GameManager.Instance!.PlayerData;
        // A target of 1 lets one report complete the mission. With the login that makes two
        // waiting claims, which is why the notice must survive the first.
        profile.GetMission(2)!.target = 1;
        profile.UpdateMisstion(2, 1);
        var board = Open(host);
        Assert.True(Notice);
        int before = profile.Gold;

        Claim(Entry(board, 2));
        // Waits out the coin display's count, so that the label has reached the final balance when
        // it is compared.
        host.StepSeconds(UIHome.CoinCountTime + 0.2f);
        Assert.Equal(before + 1000, profile.Gold);
        Assert.Equal((before + 1000).ToString(), UIHome.Instance!.coinTxt!.text);
        Assert.True(Shows(Entry(board, 2), "ClaimedBtn"));
        Assert.False(Shows(Entry(board, 2), "GetBtn"));
        Assert.Equal(1, profile.GetMission(5)!.current);
        Assert.True(Notice); // the login reward still waits

        Claim(Entry(board, 1));
        Assert.Equal(before + 1000, profile.Gold); // a card reward credits no gold
        // Mission 5 stands at only two claims out of four here, so it does not keep the notice
        // lit.
        Assert.False(Notice);

        // A claimed entry cannot pay twice.
        Claim(Entry(board, 2));
        Assert.Equal(before + 1000, profile.Gold);
    }

    [Fact]
    public void Claiming_missions_1_to_4_completes_mission_5_and_its_claim_leaves_nothing_waiting()
    {
        using var host = TestGame.Home(Day);
        // Progress is written straight into the profile before the board opens. Mission 5 is left
        // out because the four claims themselves must complete it.
        foreach (var m in Missions) if (m.Id != 5) m.current = m.target;
        var board = Open(host);
        for (int id = 1; id <= 4; id++) Claim(Entry(board, id));
        Assert.Equal("4/4", Label(Entry(board, 5), "part2/ProcessBg/Process/missionCount"));
        Assert.True(Shows(Entry(board, 5), "GetBtn"));
        Assert.True(Notice);

        Claim(Entry(board, 5));
        Assert.All(Missions, m => Assert.True(m.isEarned));
        Assert.False(Notice);
    }

    [Fact]
    public void Claims_stay_claimed_after_closing_the_board_and_after_a_restart_the_same_day()
    {
        var folder = TestGame.NewFolder();
        try
        {
            // Declared outside both hosts, because the balance from the first run is compared
            // after that host is disposed.
            int gold;
            using (var host = TestGame.Home(Day, folder))
            {
                var profile = GameManager.Instance!.PlayerData;
                profile.GetMission(3)!.current = profile.GetMission(3)!.target;
                var board = Open(host);
                Claim(Entry(board, 1));
                Claim(Entry(board, 3));
                // With the board open this same call closes it, so the next Open shows it afresh.
                UIMainMenu.Instance!.ShowUI("UIMission");
                host.Step();
                board = Open(host);
                Assert.True(Shows(Entry(board, 1), "ClaimedBtn"));
                gold = profile.Gold;
            }
            using (var host = TestGame.Home(Day.AddHours(5), folder))
            {
                var board = Open(host);
                Assert.True(Shows(Entry(board, 1), "ClaimedBtn"));
                Assert.True(Shows(Entry(board, 3), "ClaimedBtn"));
                Assert.False(Shows(Entry(board, 3), "GetBtn"));
                // The two claims still count towards mission 5 after the restart. At 2 of 4 it is
                // not claimable, so the notice stays dark.
                Assert.Equal(2, GameManager.Instance!.PlayerData.GetMission(5)!.current);
                Assert.Equal(gold, GameManager.Instance.PlayerData.Gold);
                Assert.False(Notice);
            }
        }
        finally { TestGame.DeleteFolder(folder); }
    }
}
