using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

// The screen's buttons: the two ad bonuses, the unlock offer's answers and the ways out of the battle.
public partial class UIEndgame
{
    /// <summary>Victory: stops the bar and, for a watched ad, credits the stopped multiplier times the payout.</summary>
    public void WatchAD()
    {
        AudioManager.Instance?.UiButton();
        if (bonnusSelect is not null)
        {
            bonnusSelect.StopBtn();
            xPoint = bonnusSelect.xPoint;
        }
        int bonus = (int)(xPoint * goldEarn);
        BattleServices.ShowRewardedAd(() =>
        {
            BattleServices.LogEvent("Mirovale_WatchAdEndgame");
            if (UIVictory?.transform.Find("partBtn/Bonus/TotalCoin/TotalCoinTxt")?.GetComponent<Text>() is { } total)
                total.text = bonus.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Credit(bonus);
        }, null);
    }

    /// <summary>Defeat: a watched ad credits twice the payout (three times it in all).</summary>
    public void WatchAdDefeat()
    {
        AudioManager.Instance?.UiButton();
        int bonus = 2 * goldEarn;
        BattleServices.ShowRewardedAd(() =>
        {
            Credit(bonus);
            BattleServices.LogEvent("Mirovale_WatchAdDefeat");
        }, null);
    }

    /// <summary>The unlock offer's ad: a watched one owns and equips the boss, closes the offer and pays the victory.</summary>
    public void UnlockBtn()
    {
        AudioManager.Instance?.UiButton();
        if (_offerAnswered) return;
        BattleServices.ShowRewardedAd(() =>
        {
            if (_offerAnswered) return;
            _offerAnswered = true;
            var profile = GameManager.Instance?.PlayerData;
            if (profile?.GetBoss(BossUnlocking) is { } boss)
            {
                boss.IsUnlock = true;
                profile.BossSelected = BossUnlocking;
            }
            UnlockBoss?.SetActive(false);
            StartCoroutine(DelayUpdateGold(true, 0f));
            UnlockOb?.SetActive(true);
            BattleServices.LogEvent("Mirovale_UnlockBoss");
        }, null);
    }

    /// <summary>Declines the offer: the boss stays unlockable on the boss screen; the victory pays now.</summary>
    public void NotNowBtn()
    {
        if (_offerAnswered) return;
        _offerAnswered = true;
        UnlockBoss?.SetActive(false);
        StartCoroutine(DelayUpdateGold(true, 0f));
    }

    /// <summary>The next battle of the kind just played.</summary>
    public void NextLevel()
    {
        AudioManager.Instance?.UiButton();
        HidePanels();
        var manager = GameManager.Instance;
        if (manager is null) { Debug.LogError("NextLevel: there is no game manager"); return; }
        if (GameManager.GamePlayMode == GamePlayMode.GateMode) manager.GateMode();
        else manager.PlayBtn();
    }

    /// <summary>A basic-mode battle at the basic record's level, whichever kind has just ended.</summary>
    public void ReplayBtn()
    {
        AudioManager.Instance?.UiButton();
        HidePanels();
        var manager = GameManager.Instance;
        if (manager is null) { Debug.LogError("ReplayBtn: there is no game manager"); return; }
        manager.PlayBtn();
    }

    /// <summary>Back to the home screen of the battle kind just played; the battle scene goes.</summary>
    public void HomeBtn()
    {
        CreditPendingPayout();
        GameManager.GameMode = GameMode.Menu;
        AudioManager.Instance?.HomeBtn();
        var menu = UIMainMenu.Instance;
        menu?.ShowCoin(true);
        HidePanels();
        var loader = LevelLoader.Instance;
        if (loader is not null) loader.UnLoadLevel(loader.currentScene);
        ObjectPool.Instance?.OffAllObject();
        if (GameManager.GamePlayMode == GamePlayMode.GateMode)
        {
            var gate = GamePlayGateMode.Instance;
            gate?.HomeBtn();
            gate?.ClearSoldier();
            // A gate battle tried with an ad before the mode opens leads back to the basic home:
            // the gate home's fight button would give the locked mode away without an ad.
            if (menu is { IsGateModeLocked: true }) menu.BasicModeBtn();
            else menu?.GateModeBtn();
        }
        else menu?.BasicModeBtn();
        var manager = GameManager.Instance;
        manager?.ResetPool();
        manager?.menuGameplay?.SpawnInit();
    }

    /// <summary>Home, then the upgrade screen.</summary>
    public void VisitBtn()
    {
        AudioManager.Instance?.UiButton();
        HomeBtn();
        UIMainMenu.Instance?.ShowUI("UIUpgrade");
    }

    private void HidePanels()
    {
        UIDefead?.SetActive(false);
        UIVictory?.SetActive(false);
    }
}
