using System.Collections;
using System.Globalization;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The end-of-battle screen, on the battle controller's object: pays the battle's gold, shows the
/// victory or the defeat panel, runs the multiplier bar's ad bonus, advances the boss ladder and
/// the won-battles mission, offers a boss whose progress is complete, and leads out of the battle.
/// Things to be aware of:
/// - The base payout is credited 2 s after the battle ends, before either panel shows; ads only add.
/// - A victory that completes a boss waits for the player's answer to the unlock offer (shown after
///   3 s) before it pays.
/// - <see cref="CheckTimeUpdate"/> keeps a gate-mode victory or a defeat reported twice from paying twice.
/// </summary>
public partial class UIEndgame : MonoBehaviour
{
    public const float PayoutDelay = 2f, UnlockOfferDelay = 3f;
    /// <summary>Mission 2 counts won battles.</summary>
    public const int WinMissionId = 2;

    public GameObject? UIVictory;
    public GameObject? UIDefead;
    /// <summary>The boss-unlock offer, carrying the boss viewer.</summary>
    public GameObject? UnlockBoss;
    /// <summary>The battle's interface group: hidden while the unlock offer waits, shown again with the victory panel.</summary>
    public GameObject? UIGamePlay;
    /// <summary>The notice that the gate mode has just opened.</summary>
    public GameObject? notifyImg;
    public int goldEarn;
    public float xPoint = 1f;
    public BonnusSelect? bonnusSelect;
    public int CheckTimeUpdate;
    public BossType BossUnlocking;
    public GameObject? UnlockOb;

    // The offer is answered once: declining or a watched unlock pays, a second answer would pay again.
    [NotCloned] private bool _offerAnswered;
    // A payout on its way; leaving the battle before it lands credits it at once instead of losing it.
    [NotCloned] private bool _payoutPending;

    protected override void Start()
    {
        // The defeat panel's way to the upgrade screen swells once to draw the eye.
        var visit = UIDefead?.transform.Find("part2/VisitBtn");
        if (visit is null) return;
        visit.TweenScale(1.5f, 1f);
        visit.TweenScale(1f, 0.5f).SetDelay(1f);
    }

    /// <summary>A won battle: the level record already holds the next level and its freshly rolled gold.</summary>
    public void UpdateVictory()
    {
        var manager = GameManager.Instance;
        if (manager is null) { Debug.LogError("UpdateVictory: there is no game manager"); return; }
        var profile = manager.PlayerData;
        bool gate = GameManager.GamePlayMode == GamePlayMode.GateMode;
        var record = gate ? profile.LevelMapGateMode : profile.LevelMapBasic;
        goldEarn = record.GoldEarn;
        if (gate)
        {
            if (CheckTimeUpdate++ == 0) StartCoroutine(DelayUpdateGold(true, PayoutDelay));
        }
        else AdvanceBossLadder(profile);

        profile.UpdateMisstion(WinMissionId, 1);
        SetText(UIVictory, "part1/LevelTxt", "Level " + Number(record.Level));
        SetText(UIVictory, "partBtn/WatchADBtn/goldTxt", Number(goldEarn));
        if (!profile.IsShowTutorialGateMode && profile.LevelMapBasic.Level > UIMainMenu.GateModeOpensAfterLevel)
        {
            notifyImg?.SetActive(true);
            TutorialGateMode.Instance?.ShowTutorialGate(true);
            UIMainMenu.Instance?.OpenGateMode();
        }
        manager.SaveGame();
    }

    // Basic mode: one step of the boss being unlocked, and either the unlock offer or the payout.
    private void AdvanceBossLadder(PlayerData profile)
    {
        bonnusSelect = LastActiveBar(UIVictory) ?? bonnusSelect;
        var part2 = UIVictory?.transform.Find("part2");
        var boss = profile.GetCurrentBossUnlocking();
        if (boss is null)
        {
            part2?.gameObject.SetActive(false);
            UnlockBoss?.SetActive(false);
            StartCoroutine(DelayUpdateGold(true, PayoutDelay));
            return;
        }
        BossUnlocking = boss.BossType;
        if (part2?.Find("AvatarImg")?.GetComponent<Image>() is { } avatar) avatar.sprite = GameAsset.Instance?.GetBossImage(boss.BossType);
        profile.UpdateOpenBoss(boss);
        if (boss.CanUnlock)
        {
            UIGamePlay?.SetActive(false);
            StartCoroutine(ShowUnlockOffer());
            UnlockBoss?.GetComponentInChildren<GetViewBoss>(true)?.GetBossView(boss.BossType);
            part2?.Find("LockImg")?.gameObject.SetActive(false);
            part2?.Find("Process")?.gameObject.SetActive(false);
            UnlockOb = part2?.Find("Owned")?.gameObject;
        }
        else
        {
            StartCoroutine(DelayUpdateGold(true, PayoutDelay));
            UnlockBoss?.SetActive(false);
        }
        if (boss.Level <= 7)
        {
            if (part2?.Find("Process/percentTxt")?.GetComponent<Text>() is { } percent) percent.text = Number(boss.Percent) + "%";
            if (part2?.Find("Process/ValueImg")?.GetComponent<Image>() is { } bar) bar.fillAmount = boss.Percent / 100f;
        }
        else part2?.gameObject.SetActive(false);
    }

    private IEnumerator ShowUnlockOffer()
    {
        yield return new WaitForSeconds(UnlockOfferDelay);
        UnlockBoss?.SetActive(true);
    }

    /// <summary>A lost battle (a late hit on the fallen castle can report it again): a third of the level's gold.</summary>
    public void UpdateDeafed()
    {
        var manager = GameManager.Instance;
        if (manager is null) { Debug.LogError("UpdateDeafed: there is no game manager"); return; }
        var record = GameManager.GamePlayMode == GamePlayMode.GateMode ? manager.PlayerData.LevelMapGateMode : manager.PlayerData.LevelMapBasic;
        goldEarn = record.GoldEarn / 3;
        SetText(UIDefead, "part1/LevelTxt", "Level " + Number(record.Level));
        SetText(UIDefead, "partBtn/WatchADBtn/goldTxt", Number(goldEarn) + "x2");
        bonnusSelect = LastActiveBar(UIDefead) ?? bonnusSelect;
        if (CheckTimeUpdate++ == 0) StartCoroutine(DelayUpdateGold(false, PayoutDelay));
        manager.SaveGame();
    }

    /// <summary>Credits <see cref="goldEarn"/> after <paramref name="time"/> seconds, then shows the panel of the outcome.</summary>
    public IEnumerator DelayUpdateGold(bool IsVictory, float time)
    {
        UIMainMenu.Instance?.ShowCoin(true);
        _payoutPending = true;
        if (time > 0f) yield return new WaitForSeconds(time);
        else yield return null;
        if (!_payoutPending) yield break; // already credited on the way out
        _payoutPending = false;
        Credit(goldEarn);
        CheckTimeUpdate = 0;
        var audio = AudioManager.Instance;
        if (IsVictory)
        {
            UIGamePlay?.SetActive(true);
            UIVictory?.SetActive(true);
            audio?.PlaySound(SoundType.BGM_WIN);
        }
        else
        {
            UIDefead?.SetActive(true);
            audio?.PlaySound(SoundType.BGM_LOSE);
        }
        GameManager.Instance?.ResetPool();
    }

    // The player leaves before the payout landed: it is credited now, once.
    private void CreditPendingPayout()
    {
        if (!_payoutPending) return;
        _payoutPending = false;
        CheckTimeUpdate = 0;
        Credit(goldEarn);
    }

    /// <summary>The bar entered a segment: the payout beside it and the product on the watch-ad button.</summary>
    public void UpdateWatchBtnText(float xPoint)
    {
        // The sweep enters segments many times a second: the texts are made once per payout and multiplier.
        if (_textsFor != goldEarn || _totalText is null)
        {
            _textsFor = goldEarn;
            _totalText = Number(goldEarn);
            _productTexts.Clear();
        }
        if (!_productTexts.TryGetValue(xPoint, out var product))
        {
            product = (goldEarn * xPoint).ToString(CultureInfo.InvariantCulture);
            _productTexts[xPoint] = product;
        }
        SetText(UIVictory, "partBtn/Bonus/TotalCoin/TotalCoinTxt", _totalText);
        SetText(UIVictory, "partBtn/WatchADBtn/goldTxt", product);
    }

    [NotCloned] private int _textsFor;
    [NotCloned] private string? _totalText;
    [NotCloned] private readonly Dictionary<float, string> _productTexts = new();

    // The one way this screen credits gold: the home's coin display adds, counts up and saves.
    private static void Credit(int gold)
    {
        var home = UIHome.Instance;
        if (home is null) { Debug.LogError("UIEndgame: there is no home coin display to credit " + gold + " gold"); return; }
        home.UpdateCoin(gold);
    }

    private static BonnusSelect? LastActiveBar(GameObject? panel)
    {
        if (panel is null) return null;
        var bars = panel.GetComponentsInChildren<BonnusSelect>(includeInactive: false);
        return bars.Length > 0 ? bars[^1] : null;
    }

    private static void SetText(GameObject? panel, string path, string text)
    {
        if (panel?.transform.Find(path)?.GetComponent<Text>() is { } label) label.text = text;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
