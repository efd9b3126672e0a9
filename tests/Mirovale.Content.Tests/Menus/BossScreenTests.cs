/*
 * Drives the boss panel through its buttons and reads back what it shows: the entries by rank, the
 * name, the three possible states of a boss, and which model is active and how it is drawn. A boss
 * is either not yet earned (description), earned but locked (unlock button) or owned (equip
 * button, or the equipped mark). Tests reach these states by changing the profile before opening
 * the screen or clicking an entry. Screen and Profile go through static instances and therefore
 * need a booted game.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;
using static Mirovale.Content.Tests.Menus.MenuDriver;

namespace Mirovale.Content.Tests.Menus;

/// <summary>The boss screen as a player meets it: the list, the preview, unlocking by ad, equipping, the home badge.</summary>
public sealed class BossScreenTests : IDisposable
{
    private readonly string _folder = NewFolder();

    public void Dispose() => Delete(_folder);

    /// <summary>
    /// Writes the ad settings before the game starts on the folder. The one second video is what
    /// the waits in Watch rely on.
    /// </summary>
    private GameHost Boot(string services = """{ "localAds": { "loadDelaySeconds": 0.2, "videoSeconds": 1 } }""")
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "services.json"), services);
        return Home(_folder);
    }

    /// <summary>
    /// Looked up again on each use, so it follows the game booted by the running test and has no
    /// value before Boot.
    /// </summary>
    private static UIBoss Screen => UIBoss.Instance!;
    private static PlayerData Profile => GameManager.Instance!.PlayerData;

    // The list is laid out in the frame after it opens.
    private static void Open(GameHost host)
    {
        // The bar button is a toggle: a second Open closes the panel and returns to the home. Some
        // tests use it in pairs for exactly that.
        Click(host, BarButton("UIBoss"));
        host.Step();
    }

    /// <summary>
    /// Ranks count from 1, so rank 2 is "Item2" in the list and index 1 in UIBoss.Ladder.
    /// </summary>
    private static string EntryPath(int rank) => Panel("UIBoss") + "/Card/Content/Item" + rank;
    private static void ClickEntry(GameHost host, int rank) => Click(host, EntryPath(rank));
    private static bool LockShown(int rank) => Shown(EntryPath(rank) + "/LockImg");
    private static string Name => TextOf(Panel("UIBoss") + "/Card/bossView/NameTitle/NameTxt");
    /// <summary>
    /// Reads the button's own active flag, which the screen sets when an entry is chosen.
    /// </summary>
    private static bool UnlockShown => Screen.unlockBtn!.gameObject.activeSelf;
    private static bool EquipShown => Screen.equipBtn!.gameObject.activeSelf;
    private static bool DescriptionShown => Screen.discribleTxt!.gameObject.activeSelf;

    // Which look the model shows: every drawn part outside "lock" (owned), or only the "lock" parts (locked).
    private static string Look(BossType kind)
    {
        // Models are found by the enum's name, so a child of bossPos must be named exactly like
        // its BossType value.
        var model = Screen.bossPos!.Find(kind.ToString())!;
        Assert.True(model.gameObject.activeSelf, kind + " is the model shown");
        // Only renderers that are enabled and on active objects count as drawn. The check for an
        // empty list matters because All is true on an empty list, and a model that draws nothing
        // would otherwise pass as "locked".
        var drawn = model.GetComponentsInChildren<MeshRenderer>(includeInactive: false).Where(r => r.enabled).ToList();
        Assert.NotEmpty(drawn);
        bool allLock = drawn.All(r => BossModelViewer.IsLockPart(r.transform, model));
        bool noLock = drawn.All(r => !BossModelViewer.IsLockPart(r.transform, model));
        // "mixed" means that parts of both looks are drawn at once. No test expects it, so such a
        // state fails the comparison.
        return allLock ? "locked" : noLock ? "owned" : "mixed";
    }

    private static int ShownModels => Screen.bossPos!.Children.Count(c => c.gameObject.activeSelf);

    // Five basic victories advance the ladder to the Demon, as the end of battle does.
    private static void WinFiveTimes()
    {
        // Asks for the current boss anew on each pass and reports one victory for it, without
        // playing a battle. Five matches the Demon's "Clear Level 5 Basic Mode!".
        for (int i = 0; i < 5; i++) Profile.UpdateOpenBoss(Profile.GetCurrentBossUnlocking()!);
    }

    /// <summary>
    /// Needed before pressing the unlock button, since an ad has to be loaded before it can play.
    /// </summary>
    private static void WaitForAd(GameHost host) =>
        Assert.True(host.StepUntil(() => ApplovinBridge.instance!.adsApplovin!.isAvailableVideo(), 600), "an ad loads");

    private static void Watch(GameHost host, bool toTheEnd)
    {
        var overlay = Objects.FindObjectOfType<AdOverlayView>(includeInactive: true)!;
        Assert.True(overlay.IsShowing, "the ad is showing");
        // 1.3 seconds runs past the end of the 1 second video, 0.3 seconds stops inside it.
        host.StepSeconds(toTheEnd ? 1.3f : 0.3f);
        overlay.closeBtn!.Press();
        host.Step(2);
    }

    [Fact]
    public void A_new_profile_lists_seven_bosses_with_the_giant_stick_open_and_previewed()
    {
        using var host = Boot();
        Open(host);
        Assert.Equal(7, Screen.dictItem.Count);
        Assert.False(LockShown(1));
        // Ranks 2 to 7 are checked one by one, and the message names the rank that fails.
        for (int rank = 2; rank <= 7; rank++) Assert.True(LockShown(rank), "rank " + rank + " is locked");
        Assert.Equal("Giant Stick", Name);
        Assert.Equal(1, ShownModels);
        Assert.Equal("owned", Look(BossType.GiantStick));
        Assert.True(Shown(EntryPath(1) + "/SelectImg"));
        // The Giant Stick is owned and already equipped, so there is nothing to unlock, equip or
        // explain.
        Assert.False(UnlockShown || EquipShown || DescriptionShown);

        ClickEntry(host, 2);
        Assert.Equal("Demon", Name);
        Assert.Equal("Clear Level 5 Basic Mode!", Screen.discribleTxt!.text);
        Assert.True(DescriptionShown);
        Assert.False(UnlockShown || EquipShown);
        Assert.Equal("locked", Look(BossType.Demon));
        Assert.Equal(1, ShownModels);
    }

    /// <summary>
    /// Covers the ranks above the Demon on a new profile. The rank is turned into a list index for
    /// the look: rank 3 reads Ladder[2].
    /// </summary>
    [Theory]
    [InlineData(3, "Hellhound", "Clear Level 10 Basic Mode!")]
    [InlineData(4, "Demon King", "Clear Level 17 Basic Mode!")]
    [InlineData(5, "Stone Guardian", "Clear Level 24 Basic Mode!")]
    [InlineData(6, "War Dinosaur", "Clear Level 31 Basic Mode!")]
    [InlineData(7, "Dragon Lord", "Clear Level 41 Basic Mode!")]
    public void A_boss_not_yet_earned_shows_its_name_and_how_to_earn_it(int rank, string name, string text)
    {
        using var host = Boot();
        Open(host);
        ClickEntry(host, rank);
        Assert.Equal(name, Name);
        Assert.Equal(text, Screen.discribleTxt!.text);
        Assert.Equal("locked", Look(UIBoss.Ladder[rank - 1]));
    }

    [Fact]
    public void The_entries_are_made_once_and_reused_by_rank()
    {
        using var host = Boot();
        Open(host);
        // Copies the entries into a list of its own, so reopening the screen can't change what is
        // compared.
        var first = Screen.dictItem.Values.ToList();
        Open(host); // closes
        Open(host);
        // Compares element by element and in order, so both a replaced entry and a changed order
        // fail. A second set of seven would also raise the child count below from 8 to 15.
        Assert.Equal(first, Screen.dictItem.Values.ToList());
        Assert.Equal(8, Get(Panel("UIBoss") + "/Card/Content").transform.childCount); // the template and seven entries
    }

    [Fact]
    public void After_five_victories_the_demon_offers_its_unlock_even_right_after_an_owned_boss_was_clicked()
    {
        using var host = Boot();
        WinFiveTimes();
        Profile.GetBoss(BossType.Hellhound)!.IsUnlock = true; // an owned boss that is not equipped
        Open(host);
        // Clicking the owned Hellhound first leaves the equip button on. The click on the Demon
        // must then switch it off as well as switch the unlock button on, or both would show
        // together.
        ClickEntry(host, 3);
        Assert.True(EquipShown);
        ClickEntry(host, 2);
        Assert.True(UnlockShown);
        Assert.False(EquipShown);
        Assert.False(DescriptionShown);
        Assert.False(Screen.equiptedBtn!.activeSelf);
    }

    [Fact]
    public void A_watched_ad_unlocks_the_demon_without_equipping_it()
    {
        using var host = Boot();
        // Without the five victories the Demon would show its description and no unlock button.
        WinFiveTimes();
        WaitForAd(host);
        Open(host);
        ClickEntry(host, 2);
        Click(host, Panel("UIBoss") + "/Card/unlockBtn");
        Watch(host, toTheEnd: true);

        Assert.False(LockShown(2));
        Assert.Equal("owned", Look(BossType.Demon));
        Assert.True(EquipShown);
        Assert.False(UnlockShown || DescriptionShown);
        Assert.Equal(1, host.Analytics.Events.Count(e => e.Name == "Mirovale_UnlockBoss"));
        // Unlocking and equipping are separate steps: the selected boss stays the Giant Stick,
        // both in memory and in the save below.
        Assert.Equal(BossType.GiantStick, Profile.BossSelected);
        var saved = SaveSystem.LoadPlayer();
        Assert.True(saved.GetBoss(BossType.Demon)!.IsUnlock);
        Assert.Equal(BossType.GiantStick, saved.BossSelected);
    }

    [Fact]
    public void An_ad_closed_early_changes_nothing()
    {
        using var host = Boot();
        WinFiveTimes();
        WaitForAd(host);
        Open(host);
        ClickEntry(host, 2);
        Click(host, Panel("UIBoss") + "/Card/unlockBtn");
        // The same path as the full unlock, but with the ad closed after 0.3 seconds. The unlock
        // button has to stay, so that the player can try again.
        Watch(host, toTheEnd: false);

        Assert.True(LockShown(2));
        Assert.False(Profile.GetBoss(BossType.Demon)!.IsUnlock);
        Assert.Equal("locked", Look(BossType.Demon));
        Assert.True(UnlockShown);
        Assert.False(EquipShown);
        Assert.Equal(0, host.Analytics.Events.Count(e => e.Name == "Mirovale_UnlockBoss"));
    }

    [Fact]
    public void Equipping_moves_the_selection_frame_and_writes_the_equip_stats()
    {
        using var host = Boot();
        // Sets the ownership directly, which skips victories and ad. It is done before opening, so
        // the screen is built with the Demon owned.
        Profile.GetBoss(BossType.Demon)!.IsUnlock = true;
        Open(host);
        ClickEntry(host, 2);
        Assert.True(EquipShown);
        Assert.False(Screen.equiptedBtn!.activeSelf);
        Click(host, Panel("UIBoss") + "/Card/equipBtn");

        Assert.Equal(BossType.Demon, Profile.BossSelected);
        Assert.True(Shown(EntryPath(2) + "/SelectImg"));
        Assert.False(Shown(EntryPath(1) + "/SelectImg"));
        Assert.True(Screen.equiptedBtn.activeSelf);
        Assert.False(EquipShown);
        // Equipping copies the chosen boss's numbers into the player's record for the Boss soldier
        // kind. The expected values come from the same progression table written into a fresh
        // Soldier, so retuning the table doesn't break this test.
        var record = Profile.GetSolider(SoldierType.Boss)!;
        var expected = new Soldier();
        ProgressionTables.EquipStats(BossType.Demon).WriteInto(expected);
        Assert.Equal((expected.health, expected.damage), (record.health, record.damage));
        Assert.Equal(BossType.Demon, SaveSystem.LoadPlayer().BossSelected);
    }

    [Fact]
    public void The_home_badge_shows_while_a_boss_waits_and_goes_at_the_next_return_home_after_its_unlock()
    {
        using var host = Boot();
        // The object is looked up once and its own flag read later, because the home panel around
        // it is hidden while the boss screen is open.
        var badge = Get("UIMainMenu/UIBtn/UIHome/BossNotificationImg");
        Assert.False(badge.activeSelf);
        WinFiveTimes();
        // The first Open shows the boss screen and the second closes it. The badge is updated by
        // the home panel becoming active, so the victories alone aren't enough.
        Open(host);
        Open(host); // back home: the home panel becomes active again
        Assert.True(badge.activeSelf);
        Profile.GetBoss(BossType.Demon)!.IsUnlock = true;
        Assert.True(badge.activeSelf, "the badge is looked at only when the home returns");
        // Another round trip makes the home look again, and now no boss is waiting to be unlocked.
        Open(host);
        Open(host);
        Assert.False(badge.activeSelf);
    }

    [Fact]
    public void A_boss_without_a_model_logs_it_and_still_shows_its_name()
    {
        using var host = Boot();
        Open(host);
        // Removes the model while the screen is open; the step after it lets the removal take
        // effect before the entry is clicked.
        Objects.Destroy(Screen.bossPos!.Find("Demon")!.gameObject);
        host.Step();
        ClickEntry(host, 2);
        Assert.True(host.LogContains("can't find Demon"));
        Assert.Equal("Demon", Name);
        // The Giant Stick's model was showing before the click. It has to be hidden even though
        // the Demon has none to replace it.
        Assert.Equal(0, ShownModels);
    }

    /// <summary>
    /// The turn has a fixed size: 12 pixels to the right in a frame give -2 degrees and 12 to the
    /// left give +2, so five frames add up to 10 degrees either way.
    /// </summary>
    [Theory]
    [InlineData(12f, -2f)]
    [InlineData(-12f, 2f)]
    public void Pointer_movement_over_the_model_turns_it_two_degrees_a_frame_against_the_movement(float step, float degreesPerFrame)
    {
        using var host = Boot();
        Open(host);
        var picture = Screen.viewer!.GetComponent<Mirovale.Engine.UI.RectTransform>()!;
        var corners = new Vector3[4];
        picture.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the picture.
        var centre = (corners[0] + corners[2]) / 2f;
        // Canvas heights are flipped from upward to downward by taking them from 1920, then the
        // letterbox maps the point to screen pixels for the window's real size.
        var at = Mirovale.Engine.UI.Letterbox.Compute(host.World.ScreenWidth, host.World.ScreenHeight).CanvasToScreen(new Vector2(centre.X, 1920f - centre.Y));
        // Puts the pointer on the picture first. The angle is read only after this move, so the
        // jump to the centre isn't counted as turning.
        host.MoveTo(at.X, at.Y);
        var turn = Screen.bossPos!.Find("GiantStick")!.GetChild(0);
        float before = turn.localEulerAngles.Y;
        for (int i = 1; i <= 5; i++) host.MoveTo(at.X + step * i, at.Y);
        // Wraps the difference into -180 to 180, because Euler angles jump at 360. From 5 to 355
        // degrees: 350 + 540 = 890, the remainder by 360 is 170, and minus 180 that gives -10.
        float turned = ((turn.localEulerAngles.Y - before + 540f) % 360f) - 180f;
        Assert.Equal(5 * degreesPerFrame, turned, 2);
        // Standing still turns nothing.
        before = turn.localEulerAngles.Y;
        host.Step(3);
        Assert.Equal(before, turn.localEulerAngles.Y, 3);
    }
}
