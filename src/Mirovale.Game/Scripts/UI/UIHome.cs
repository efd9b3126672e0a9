using System.Globalization;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The home panel: the coin balance (the one place the balance changes visibly), the level label of
/// the chosen battle kind, the fight button and the mission notice.
/// </summary>
public class UIHome : MonoSingleton<UIHome>
{
    /// <summary>Seconds the coin label takes to count to a new balance.</summary>
    public const float CoinCountTime = 1f;

    /// <summary>The coin balance.</summary>
    public RichTextLabel? coinTxt;
    /// <summary>"Lv. " and the level of the chosen battle kind.</summary>
    public Text? levelTxt;
    public Button? FightBtn;
    /// <summary>The rating request, shown once per installation.</summary>
    public GameObject? UIRateGame;
    /// <summary>The mission notice: shown while a completed mission waits to be claimed.</summary>
    public GameObject? NotificationImg;

    [NotCloned] private Coroutine? _counting;

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager == null) return;
        if (coinTxt != null) coinTxt.text = manager.PlayerData.Gold.ToString(CultureInfo.InvariantCulture);
        UpdateLevelTextHome();
        // A completed mission from earlier today still waits after a restart.
        manager.PlayerData.CheckMissCompleted();
    }

    /// <summary>Adds a signed amount to the balance (never below 0), counts the coin label to it over a second, saves.</summary>
    public void UpdateCoin(int gold)
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Debug.LogError("UpdateCoin: there is no game manager holding a profile");
            return;
        }
        var profile = manager.PlayerData;
        int old = profile.Gold;
        profile.UpdateGold(gold);
        CountTo(old, profile.Gold);
        manager.SaveGame();
    }

    /// <summary>The preference key that remembers the rating request was shown.</summary>
    public const string RateGameKey = "RateGame";

    /// <summary>Shows the rating request the first time only, across restarts.</summary>
    public void ShowRateGame()
    {
        if (PlayerPrefs.HasKey(RateGameKey)) return;
        PlayerPrefs.SetInt(RateGameKey, 0);
        UIRateGame?.SetActive(true);
    }

    /// <summary>The level label shows the level of the battle kind the home is on.</summary>
    public void UpdateLevelTextHome()
    {
        var profile = GameManager.Instance?.PlayerData;
        if (profile is null) return;
        int level;
        if (GameManager.GamePlayMode == GamePlayMode.Basic)
        {
            FightBtn?.gameObject.SetActive(true);
            level = profile.LevelMapBasic.Level;
        }
        else level = profile.LevelMapGateMode.Level;
        if (levelTxt != null) levelTxt.text = "Lv. " + level.ToString(CultureInfo.InvariantCulture);
    }

    // The count runs on the always-present counter, so it goes on while this panel is hidden behind
    // another one; a newer count replaces an older one still running.
    private void CountTo(int from, int to)
    {
        if (coinTxt == null) return;
        var counter = CountCoin.Instance;
        if (counter == null || !counter.isActiveAndEnabled)
        {
            coinTxt.text = to.ToString(CultureInfo.InvariantCulture);
            return;
        }
        counter.StopCoroutine(_counting);
        _counting = counter.StartCoroutine(counter.countCoin(from, to, CoinCountTime, coinTxt));
    }
}
