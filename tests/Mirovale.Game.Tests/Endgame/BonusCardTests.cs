/*
 * Covers the bonus-card offer that opens in battles at certain levels. On each enabling the panel
 * picks up to three cards to hide, kept in num1 to num3, and shows the others. A click grants one
 * card, while WatchAd grants all cards that are not hidden, provided the ad is ready and watched
 * to the end. The cases set the hidden numbers or press a card directly, so that the random pick
 * does not affect their result.
 */
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game.Tests.Battle;
using Mirovale.Game.Tests.Drawing;
using static Mirovale.Game.Tests.Endgame.EndgameArena;

namespace Mirovale.Game.Tests.Endgame;

/// <summary>The bonus-card offer: three distinct cards each time, a card closes it, the take-all ad grants its set.</summary>
public class BonusCardTests
{
    /// <summary>
    /// The search includes inactive objects because a closed offer is only switched off. Single
    /// also fails if the scene holds more than one panel.
    /// </summary>
    private static UICardSelectBonus Panel(Testing.GameHost host) =>
        host.World.FindObjectsOfType<UICardSelectBonus>(includeInactive: true).Single();

    /// <summary>
    /// Returns indices into ListItem, the same numbering that num1 to num3 use.
    /// </summary>
    private static List<int> Shown(UICardSelectBonus panel) =>
        Enumerable.Range(0, panel.ListItem.Count).Where(i => panel.ListItem[i].activeSelf).ToList();

    [Fact]
    public void Level_10_opens_the_offer_and_every_showing_shows_three_distinct_cards()
    {
        using var host = TestBattle.Start(10);
        var panel = Panel(host);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(6, panel.ListItem.Count);
        var seen = new HashSet<int>();
        for (int round = 0; round < 60; round++)
        {
            // Switching the panel off and on makes it draw a new set, since the pick happens on
            // enabling.
            panel.gameObject.SetActive(false);
            panel.gameObject.SetActive(true);
            var shown = Shown(panel);
            Assert.Equal(3, shown.Count);
            Assert.Equal(3, new[] { panel.num1, panel.num2, panel.num3 }.Distinct().Count());
            Assert.DoesNotContain(panel.num1, shown);
            Assert.DoesNotContain(panel.num2, shown);
            Assert.DoesNotContain(panel.num3, shown);
            seen.UnionWith(shown);
        }
        // Over 60 rounds each of the six cards must turn up at least once. With three of six shown
        // per round, a fair pick misses a given card with a chance of one half each time, so a
        // failure means that some card is left out.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Taking_all_with_0_1_and_5_hidden_grants_gold_damage_thunder_and_tornado_and_closes_the_offer()
    {
        using var host = TestBattle.Start(10, profile: p => p.LevelMapBasic.GoldEarn = 150);
        TestServices.Ads(host.World);
        var panel = Panel(host);
        (panel.num1, panel.num2, panel.num3) = (0, 1, 5);
        var skills = panel.skillController!;
        // Both countdowns are read before the ad, as the grant changes them in place.
        float thunder = skills.thunderSkill.timeCountDown, tornado = skills.tornadoSkill.timeCountDown;
        int players = TestBattle.Units(host, TeamType.Team1).Count;

        panel.WatchAd();
        host.Step();

        Assert.Equal(300, Player.LevelMapBasic.GoldEarn);
        Assert.True(GamePlayController.Instance!.isDoubleDamageAds);
        Assert.Equal(thunder / 2f, skills.thunderSkill.timeCountDown, 4);
        Assert.Equal(tornado / 2f, skills.tornadoSkill.timeCountDown, 4);
        // The troop and boss cards are hidden, so the number of units must not move.
        Assert.Equal(players, TestBattle.Units(host, TeamType.Team1).Count);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(1, host.Analytics.Count("Mirovale_GetAllCardReward"));
    }

    /// <summary>
    /// Each row breaks one of the two conditions, so either alone must be enough to withhold the
    /// reward.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_take_all_ad_that_is_not_ready_or_closed_early_grants_nothing_and_the_battle_runs_on(bool ready, bool watched)
    {
        using var host = TestBattle.Start(15, profile: p => p.LevelMapBasic.GoldEarn = 150);
        var network = TestServices.Ads(host.World);
        network.Ready = ready;
        network.WatchToTheEnd = watched;
        var panel = Panel(host);

        panel.WatchAd();
        host.Step();

        // Time has to run at normal speed even when the ad fails, or the battle would stay frozen.
        // The offer remains open for another choice.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(150, Player.LevelMapBasic.GoldEarn);
        Assert.False(GamePlayController.Instance!.isDoubleDamageAds);
        Assert.True(panel.gameObject.activeSelf);
    }

    public static TheoryData<int, string> OneCard => new()
    {
        { 0, "troops" }, { 1, "boss" }, { 2, "gold" }, { 3, "damage" },
    };

    [Theory]
    [MemberData(nameof(OneCard))]
    public void A_card_gives_its_boost_and_closes_the_offer(int index, string boost)
    {
        using var host = TestBattle.Start(20, profile: p => p.LevelMapBasic.GoldEarn = 150);
        var panel = Panel(host);
        int players = TestBattle.Units(host, TeamType.Team1).Count;

        // Invokes the click directly, which works even if this showing has hidden the card, so no
        // particular draw is needed.
        panel.ListItem[index].GetComponent<Button>()!.onClick.Invoke();
        host.Step();

        Assert.False(panel.gameObject.activeSelf);
        var mine = TestBattle.Units(host, TeamType.Team1);
        switch (boost)
        {
            case "troops":
                Assert.Equal(players + 6, mine.Count);
                // One distinct type means that the six troops are all of the same kind, never a
                // mixture.
                Assert.Single(mine.Select(u => u.soldier.soldierType).Distinct());
                break;
            case "boss":
                // The boss above the Giant Stick, the one a fresh profile has selected.
                Assert.Single(TestBattle.Bosses(host, TeamType.Team1, BossType.Demon));
                break;
            case "gold": Assert.Equal(300, Player.LevelMapBasic.GoldEarn); break;
            case "damage": Assert.True(GamePlayController.Instance!.isDoubleDamageAds); break;
        }
    }

    [Fact]
    public void The_troop_card_brings_rangers_or_knights_about_as_often()
    {
        using var host = TestBattle.Start(10);
        var panel = Panel(host);
        int rangers = 0;
        const int draws = 40;
        for (int i = 0; i < draws; i++)
        {
            // Calls the card's effect without the click, so the offer need not be reopened for
            // every draw.
            panel.SpawnSoldier();
            host.Step();
            var row = TestBattle.Units(host, TeamType.Team1);
            Assert.Equal(UICardSelectBonus.TroopCount, row.Count);
            // Rangers stand at depth −5, knights at −2.
            if (row.All(u => u.soldier.soldierType == SoldierType.Ranger))
            {
                rangers++;
                Assert.All(row, u => Assert.Equal(UICardSelectBonus.RangerDepth, u.transform.position.Z, 2));
            }
            else Assert.All(row, u => Assert.Equal(UICardSelectBonus.KnightDepth, u.transform.position.Z, 2));
            // The row is cleared so that the next count again equals TroopCount; the step that
            // follows lets the destruction take effect.
            foreach (var u in row) Objects.Destroy(u.gameObject);
            host.Step();
        }
        // An even choice gives about 20 of 40, and the range allows eight either way.
        Assert.InRange(rangers, 12, 28);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void With_three_cards_or_fewer_all_show_and_taking_all_grants_every_one(int cards)
    {
        using var host = TestBattle.Start(10, profile: p => p.LevelMapBasic.GoldEarn = 100);
        TestServices.Ads(host.World);
        var row = new GameObject("Content").transform;
        for (int i = 0; i < cards; i++)
        {
            var card = new GameObject("Card" + i);
            card.transform.SetParent(row, false);
            card.AddComponent<Button>();
        }
        // The hand-made offer borrows the draw manager of the battle's own panel, so its troops
        // and boss join the running battle.
        var draw = Panel(host).drawManager;
        var go = new GameObject("Offer");
        // The object stays inactive until the component has its content row and draw manager;
        // enabling it earlier would run the pick without any cards.
        go.SetActive(false);
        var offer = go.AddComponent<UICardSelectBonus>(c => { c.Content = row; c.drawManager = draw; });
        int players = TestBattle.Units(host, TeamType.Team1).Count;
        go.SetActive(true);

        Assert.Equal(cards, offer.ListItem.Count);
        Assert.All(offer.ListItem, c => Assert.True(c.activeSelf));
        offer.WatchAd();
        host.Step();
        // Card 0 (six troops) and card 1 (a boss) always; card 2 (double gold) when there are three.
        Assert.Equal(players + 7, TestBattle.Units(host, TeamType.Team1).Count);
        // The gold card has index 2, so with two cards it does not exist and 100 stays 100; with
        // three it becomes 200.
        Assert.Equal(cards == 3 ? 200 : 100, Player.LevelMapBasic.GoldEarn);
    }
}
