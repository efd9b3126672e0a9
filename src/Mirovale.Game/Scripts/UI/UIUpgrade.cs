using System.Globalization;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The upgrade screen: a panel per track (ink, soldiers, castle) with level, price, icon, a paid and
/// an ad-rewarded upgrade button, and a dot when the next level is affordable.
/// Things to be aware of:
/// - Every refresh of a panel compares the level with the one it showed last: a change plays the
///   sparks (and the icon-change effect on 11, 21 ... 51) and counts toward the upgrade mission.
///   The first fill after the screen is set up only remembers the levels.
/// - The track operations refuse what cannot be bought; the buttons call them anyway and refresh.
/// </summary>
public class UIUpgrade : MonoBehaviour
{
    public const string InkMax = "\u221E", TrackMax = "51";

    /// <summary>The panels of the ink, soldier and castle tracks.</summary>
    public GameObject? inkBtn, solidersBtn, towerBtn;
    /// <summary>"+" and the ink regained per second; may be absent.</summary>
    public Text? effectInkTxt;
    public bool IsFirstOpen = true;
    /// <summary>The affordable-next-level dots of the ink, soldier and castle panels.</summary>
    public GameObject? notifyImg1, notifyImg2, notifyImg3;
    /// <summary>The level each panel showed last.</summary>
    public int lvInk, lvSoldier, lvTower;

    [NotCloned] private bool _setUp;

    private static PlayerData? Profile => GameManager.Instance?.PlayerData;

    protected override void OnEnable()
    {
        // The first activation comes before the set-up, which fills the panels itself.
        if (!_setUp) return;
        Init();
        if (Profile is { } p) UpdateEffectInk(p.Ink.RecoverOnSecond);
    }

    protected override void Start()
    {
        notifyImg1 = inkBtn?.transform.Find("NotifyImg")?.gameObject;
        notifyImg2 = solidersBtn?.transform.Find("NotifyImg")?.gameObject;
        notifyImg3 = towerBtn?.transform.Find("NotifyImg")?.gameObject;
        _setUp = true;
        Init();
        if (Profile is { } p) UpdateEffectInk(p.Ink.RecoverOnSecond);
    }

    /// <summary>Refreshes the three panels, then the screen counts as opened.</summary>
    public void Init()
    {
        var p = Profile;
        if (p is not null)
        {
            UpdateText(p.Ink, inkBtn, InkMax);
            UpdateText(p.SoliderUpgrade, solidersBtn, TrackMax);
            UpdateText(p.Tower, towerBtn, TrackMax);
        }
        IsFirstOpen = false;
    }

    public void UpdateEffectInk(int value)
    {
        if (effectInkTxt != null) effectInkTxt.text = "+" + value.ToString(CultureInfo.InvariantCulture);
    }

    // ---- button handlers ----

    public void InkBtn() => Buy(UpdateType.Ink, isFree: false);
    public void SoliderBtn() => Buy(UpdateType.Soldier, isFree: false);
    public void TowerBtn() => Buy(UpdateType.Castle, isFree: false);

    public void InkAdsBtn() => BuyByAd(UpdateType.Ink, "Mirovale_UpdateInkByAds");
    public void SoliderAdsBtn() => BuyByAd(UpdateType.Soldier, "Mirovale_UpdateSoldierByAds");
    public void TowerAdsBtn() => BuyByAd(UpdateType.Castle, "Mirovale_UpdateTowerByAds");

    private void BuyByAd(UpdateType track, string adEvent) =>
        MenuServices.ShowRewardedAd(() =>
        {
            Buy(track, isFree: true);
            MenuServices.LogEvent(adEvent);
        }, null);

    private void Buy(UpdateType track, bool isFree)
    {
        var manager = GameManager.Instance;
        if (manager == null) return;
        var p = manager.PlayerData;
        switch (track)
        {
            case UpdateType.Ink:
                p.UpdateInk(isFree);
                UpdateText(p.Ink, inkBtn, InkMax);
                UpdateEffectInk(p.Ink.RecoverOnSecond);
                break;
            case UpdateType.Soldier:
                p.UpdateSolider(isFree);
                UpdateText(p.SoliderUpgrade, solidersBtn, TrackMax);
                break;
            default:
                p.UpdateTower(isFree);
                UpdateText(p.Tower, towerBtn, TrackMax);
                break;
        }
        manager.SaveGame();
        Init();
    }

    // ---- one panel ----

    /// <summary>Refreshes one track's panel: level, price, icon, buttons, the affordable dot, the level-change effects.</summary>
    public void UpdateText(ItemUpgrade item, GameObject? panel, string levelMax)
    {
        var audio = AudioManager.Instance;
        if (audio != null && audio.soundDictionary.Count > 0) audio.PlaySound(SoundType.UI_Upgrade);
        if (panel == null || item is null) return;

        bool capped = item.UpdateType != UpdateType.Ink && item.Level > PlayerData.LastUpgradableLevel;
        string level = capped ? "Max" : item.Level.ToString(CultureInfo.InvariantCulture);

        if (!IsFirstOpen && item.Level != LastShown(item.UpdateType))
        {
            Find(panel, "bg/Update sparks up")?.GetComponent<ParticleSystem>()?.Play();
            PlayUplvSpecialFx(item, panel);
            Profile?.UpdateMisstion(4, 1);
        }
        Remember(item.UpdateType, item.Level);

        var levelTxt = Find(panel, "bg/levelTxt")?.GetComponent<Text>();
        if (levelTxt != null) levelTxt.text = "Lv: " + level + "/" + levelMax;
        var price = Find(panel, "bg/UpgradeBtn/priceTxt")?.GetComponent<Text>();
        if (price != null) price.text = item.GoldUpdate.ToString(CultureInfo.InvariantCulture);
        var icon = Find(panel, "bg/Icon")?.GetComponent<Image>();
        if (icon != null)
        {
            icon.sprite = GetImage(item.UpdateType, item.Level);
            icon.SetNativeSize();
        }

        var upgradeBtn = Find(panel, "bg/UpgradeBtn");
        var adsBtn = Find(panel, "bg/UpgradeAdsBtn");
        if (capped)
        {
            if (levelTxt != null) levelTxt.text = "Max";
            upgradeBtn?.SetActive(false);
            Find(panel, "bg/levelTxt/Image")?.SetActive(false);
        }

        var dot = Dot(item.UpdateType);
        int gold = Profile?.Gold ?? 0;
        if (gold < item.GoldUpdate)
        {
            if (item.Level >= 2) adsBtn?.SetActive(true);
            dot?.SetActive(false);
        }
        else
        {
            dot?.SetActive(true);
            adsBtn?.SetActive(false);
        }
        if (capped) adsBtn?.SetActive(false);
    }

    /// <summary>The track's icon for a level: a new picture every ten levels.</summary>
    public Sprite? GetImage(UpdateType updateType, int level)
    {
        var a = GameAsset.Instance;
        if (a == null) return null;
        int tier = ProgressionTables.Tier(level);
        return updateType switch
        {
            UpdateType.Ink => tier switch { 0 => a.Ink1, 1 => a.Ink2, 2 => a.Ink3, 3 => a.Ink4, 4 => a.Ink5, _ => a.Ink6 },
            UpdateType.Soldier => tier switch { 0 => a.Soldier1, 1 => a.Soldier2, 2 => a.Soldier3, 3 => a.Soldier4, _ => a.Soldier5 },
            _ => tier switch { 0 => a.Castle1, 1 => a.Castle2, 2 => a.Castle3, 3 => a.Castle4, 4 => a.Castle5, _ => a.Castle6 },
        };
    }

    /// <summary>The icon-change effect when a level brings a new icon (11, 21, 31, 41, 51).</summary>
    public void PlayUplvSpecialFx(ItemUpgrade item, GameObject? panel)
    {
        if (panel == null || item is null) return;
        if (item.Level is 11 or 21 or 31 or 41 or 51)
            Find(panel, "bg/Doi anh update")?.GetComponent<ParticleSystem>()?.Play();
    }

    private int LastShown(UpdateType t) => t switch { UpdateType.Ink => lvInk, UpdateType.Soldier => lvSoldier, _ => lvTower };

    private void Remember(UpdateType t, int level)
    {
        if (t == UpdateType.Ink) lvInk = level;
        else if (t == UpdateType.Soldier) lvSoldier = level;
        else lvTower = level;
    }

    private GameObject? Dot(UpdateType t) => t switch { UpdateType.Ink => notifyImg1, UpdateType.Soldier => notifyImg2, _ => notifyImg3 };

    private static GameObject? Find(GameObject panel, string path) => panel.transform.Find(path)?.gameObject;
}
