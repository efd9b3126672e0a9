using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The boss screen: the seven bosses of the ladder as a list, the picked one as a turnable model,
/// unlocking a boss whose progress is complete by a rewarded ad, and equipping an owned boss.
/// Things to be aware of:
/// - The list entries are made once (by rank) and refreshed at every opening.
/// - Unlocking does not equip; the player presses equip afterwards.
/// - Every preview saves the profile, those made while the list is built included.
/// - Right after opening the preview is the equipped boss, so the equipped marker shows, and the
///   equip and unlock buttons act on that boss until an entry is clicked.
/// </summary>
public class UIBoss : MonoSingleton<UIBoss>
{
    /// <summary>The ladder: rank, kind.</summary>
    public static readonly BossType[] Ladder =
    [
        BossType.GiantStick, BossType.Demon, BossType.Hellhound, BossType.DemonKing,
        BossType.StoneGuardian, BossType.WarDinosaur, BossType.DragonLord,
    ];

    /// <summary>The list of entries; holds the hidden template "ItemTemplate".</summary>
    public Transform? Content;
    public GameObject? ItemTemplate;
    /// <summary>The preview panel; its "NameTitle/NameTxt" shows the boss's name.</summary>
    public GameObject? bossView;
    /// <summary>Holder of the seven models, each named like its kind.</summary>
    public Transform? bossPos;
    /// <summary>Turns the shown model; shares <see cref="bossPos"/>.</summary>
    public BossModelViewer? viewer;
    public Button? unlockBtn, equipBtn;
    /// <summary>The equipped marker.</summary>
    public GameObject? equiptedBtn;
    public Text? discribleTxt;
    public BossType bossTypeSelect;
    /// <summary>The lock icon of the entry last clicked.</summary>
    public GameObject? lockBg;

    [NotCloned] public Dictionary<int, GameObject> dictItem = new();
    [NotCloned] public Dictionary<BossType, GameObject> dictSelectImg = new();

    protected override void OnEnable() => Init();

    /// <summary>Refreshes the list and previews the equipped boss.</summary>
    public void Init()
    {
        var template = ItemTemplate ?? Content?.Find("ItemTemplate")?.gameObject;
        ItemTemplate = template;
        template?.SetActive(false);
        var pictures = GameAsset.Instance;
        for (int i = 0; i < Ladder.Length; i++) CreateItem(i + 1, pictures?.GetBossImage(Ladder[i]), Ladder[i]);
        if (Profile is { } profile)
        {
            bossTypeSelect = profile.BossSelected;
            SetViewBoss(profile.BossSelected);
            equiptedBtn?.SetActive(true);
        }
        ActiveEquipBtn(false);
        ActiveUnlockBtn(false);
        DiscribleTxt(false);
    }

    private static PlayerData? Profile => GameManager.Instance?.PlayerData;

    /// <summary>The entry of that rank, made from the template the first time, set up for that boss.</summary>
    public void CreateItem(int level, Sprite? sprite, BossType bossType)
    {
        if (!dictItem.TryGetValue(level, out var item) || item == null)
        {
            if (ItemTemplate == null || Content == null) return;
            item = Objects.Instantiate(ItemTemplate, Content);
            item.name = "Item" + level;
            dictItem[level] = item;
        }
        item.SetActive(true);
        var avatar = item.transform.Find("Avatar")?.GetComponent<Image>();
        if (avatar is not null) avatar.sprite = sprite;
        var lockImg = item.transform.Find("LockImg")?.gameObject;
        var selectImg = item.transform.Find("SelectImg")?.gameObject;
        if (selectImg is not null) dictSelectImg.TryAdd(bossType, selectImg);

        var profile = Profile;
        var boss = profile?.GetBoss(bossType);
        lockImg?.SetActive(boss is not { IsUnlock: true });
        if (boss is { IsUnlock: true }) SetViewBoss(bossType);

        bool selected = profile is not null && profile.BossSelected == bossType;
        equiptedBtn?.SetActive(selected);
        selectImg?.SetActive(selected);

        var button = item.GetComponent<Button>();
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => ClickItem(bossType, lockImg));
    }

    /// <summary>An entry was clicked: the voice, the buttons for that boss's state, its preview.</summary>
    public void ClickItem(BossType bossType, GameObject? lockImg)
    {
        AudioManager.Instance?.GetSoundBoss(bossType, TeamType.Team1);
        lockBg = lockImg;
        bossTypeSelect = bossType;
        equiptedBtn?.SetActive(false);
        var profile = Profile;
        var boss = profile?.GetBoss(bossType);
        if (boss is { CanUnlock: true })
        {
            ActiveUnlockBtn(true);
            ActiveEquipBtn(false);
            DiscribleTxt(false);
        }
        else
        {
            ActiveEquipBtn(false);
            ActiveUnlockBtn(false);
            if (discribleTxt is not null) discribleTxt.text = Description(bossType);
            DiscribleTxt(true);
        }
        if (boss is { IsUnlock: true })
        {
            ActiveEquipBtn(true);
            DiscribleTxt(false);
            ActiveUnlockBtn(false);
            bool selected = profile!.BossSelected == bossType;
            equiptedBtn?.SetActive(selected);
            ActiveEquipBtn(!selected);
        }
        SetViewBoss(bossType);
    }

    /// <summary>How to earn a boss that is neither owned nor unlockable.</summary>
    public static string Description(BossType bossType) => bossType switch
    {
        BossType.Demon => "Clear Level 5 Basic Mode!",
        BossType.Hellhound => "Clear Level 10 Basic Mode!",
        BossType.DemonKing => "Clear Level 17 Basic Mode!",
        BossType.StoneGuardian => "Clear Level 24 Basic Mode!",
        BossType.WarDinosaur => "Clear Level 31 Basic Mode!",
        BossType.DragonLord => "Clear Level 41 Basic Mode!",
        _ => "Clear Level Basic Mode!",
    };

    /// <summary>The boss's name, its model with the owned or locked look; then the profile is saved.</summary>
    public void SetViewBoss(BossType bossType)
    {
        var name = bossView?.transform.Find("NameTitle/NameTxt")?.GetComponent<Text>();
        if (name is not null) name.text = GetNameBoss(bossType);
        var model = GetBossView(bossType);
        if (model is not null)
        {
            bool owned = Profile?.GetBoss(bossType) is { IsUnlock: true };
            viewer?.SetOwnedLook(model, owned);
            model.SetActive(true);
        }
        GameManager.Instance?.SaveGame();
    }

    /// <summary>Hides every model and gives the one of that kind (turnable), or none ("can't find " logged).</summary>
    public GameObject? GetBossView(BossType bossType)
    {
        if (viewer is null) { Debug.Log("can't find " + bossType); return null; }
        viewer.bossPos ??= bossPos;
        return viewer.GetBossView(bossType);
    }

    /// <summary>The clicked, owned boss becomes the one the player fights with.</summary>
    public void EquipBtn()
    {
        var manager = GameManager.Instance;
        if (manager is null) return;
        var profile = manager.PlayerData;
        if (profile.GetBoss(bossTypeSelect) is not { IsUnlock: true }) return; // only owned bosses are equipped
        profile.BossSelected = bossTypeSelect;
        profile.GetBossInfo(bossTypeSelect);
        equiptedBtn?.SetActive(true);
        ActiveEquipBtn(false);
        foreach (var (kind, frame) in dictSelectImg) frame?.SetActive(kind == bossTypeSelect);
        manager.SaveGame();
    }

    /// <summary>Unlocks the clicked boss after a watched rewarded ad; a failed ad changes nothing.</summary>
    public void UnlockBtn()
    {
        var bossType = bossTypeSelect;
        var lockImg = lockBg;
        MenuServices.ShowRewardedAd(() => Unlocked(bossType, lockImg), null);
    }

    private void Unlocked(BossType bossType, GameObject? lockImg)
    {
        var manager = GameManager.Instance;
        var boss = manager?.PlayerData.GetBoss(bossType);
        if (manager is null || boss is null) return;
        if (lockImg != null) lockImg.SetActive(false);
        boss.IsUnlock = true;
        var model = GetBossView(bossType);
        if (model is not null)
        {
            viewer?.SetOwnedLook(model, owned: true);
            model.SetActive(true);
        }
        ActiveEquipBtn(true);
        ActiveUnlockBtn(false);
        DiscribleTxt(false);
        manager.SaveGame();
        MenuServices.LogEvent("Mirovale_UnlockBoss");
    }

    public void ActiveEquipBtn(bool isActive) => equipBtn?.gameObject.SetActive(isActive);
    public void ActiveUnlockBtn(bool isActive) => unlockBtn?.gameObject.SetActive(isActive);
    public void DiscribleTxt(bool isActive) => discribleTxt?.gameObject.SetActive(isActive);

    public static string GetNameBoss(BossType bossType) => bossType switch
    {
        BossType.GiantStick => "Giant Stick",
        BossType.Demon => "Demon",
        BossType.Hellhound => "Hellhound",
        BossType.DemonKing => "Demon King",
        BossType.StoneGuardian => "Stone Guardian",
        BossType.WarDinosaur => "War Dinosaur",
        BossType.DragonLord => "Dragon Lord",
        _ => bossType.ToString(),
    };
}
