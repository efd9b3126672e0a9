using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The bonus-card offer before some basic-mode battles: three of the cards at random, one taken by
/// its button, or every shown card (and the third hidden one) for a rewarded ad.
/// Things to be aware of:
/// - The card's index under <see cref="Content"/> decides its effect (the table of <see cref="Take"/>).
/// - With three cards or fewer all are shown and the take-all ad grants them all.
/// </summary>
public class UICardSelectBonus : MonoBehaviour
{
    public const int TroopCount = 6;
    public const float RangerDepth = -5f, KnightDepth = -2f, BossDepth = -1f;

    public List<GameObject> ListItem = new();
    public Transform? Content;
    public DrawManager? drawManager;
    public SkillController? skillController;
    public List<int> listNumOpen = new();
    /// <summary>The three distinct card indices hidden this time (-1 when there are too few cards to hide any).</summary>
    public int num1, num2, num3;

    protected override void Awake()
    {
        if (Content is null) return;
        for (int i = 0; i < Content.childCount; i++)
        {
            var child = Content.GetChild(i).gameObject;
            if (child.GetComponent<Button>() is not null) ListItem.Add(child);
        }
    }

    protected override void OnEnable()
    {
        int count = ListItem.Count;
        // Shown once per battle scene; starting afresh keeps a second showing from doubling the take-all grant.
        listNumOpen.Clear();
        for (int i = 0; i < count; i++) listNumOpen.Add(i);
        if (count <= 3) num1 = num2 = num3 = -1;
        else
        {
            num1 = Random.Range(0, count);
            num2 = Random.Range(0, count);
            num3 = Random.Range(0, count);
            while (num2 == num1 || num2 == num3) num2 = Random.Range(0, count);
            while (num3 == num2 || num3 == num1) num3 = Random.Range(0, count);
        }
        foreach (var card in ListItem) card.SetActive(false);
        foreach (int i in listNumOpen)
            if (i != num1 && i != num2 && i != num3) ListItem[i].SetActive(true);
    }

    /// <summary>Card 0: six rangers at depth −5 or six knights at depth −2, even odds.</summary>
    public void SpawnSoldier()
    {
        if (drawManager is null) { Debug.LogWarning("UICardSelectBonus: no draw manager for the troop card"); return; }
        if (Random.Range(0, 2) == 0) drawManager.CardSpawn(TroopCount, SoldierType.Ranger, RangerDepth);
        else drawManager.CardSpawn(TroopCount, SoldierType.Knight1, KnightDepth);
    }

    /// <summary>Card 1: the boss one rank above the selected one, at depth −1.</summary>
    public void SpawnBoss()
    {
        if (drawManager is null) { Debug.LogWarning("UICardSelectBonus: no draw manager for the boss card"); return; }
        drawManager.CardSpawn(1, SoldierType.Boss, BossDepth);
    }

    /// <summary>Card 2: the basic level's gold doubled.</summary>
    public void DoubleCoinEarn()
    {
        if (GameManager.Instance?.PlayerData is { } profile) profile.LevelMapBasic.GoldEarn *= 2;
    }

    /// <summary>Card 3: every unit set up from now on deals double damage.</summary>
    public void DoubleDamage()
    {
        if (GamePlayController.Instance is { } battle) battle.isDoubleDamageAds = true;
    }

    /// <summary>Card 4: the thunder comes twice as often.</summary>
    public void ReduceSkillThunderCountdownTime() => skillController?.ReduceCountdownSkillThunderAds();

    /// <summary>Card 5: the tornado comes twice as often.</summary>
    public void ReduceSkillTornadoCountdownTime() => skillController?.ReduceCountdownSkillTornadoAds();

    /// <summary>Runs the card operation of an index; indices above 5 do nothing.</summary>
    public void Take(int index)
    {
        switch (index)
        {
            case 0: SpawnSoldier(); break;
            case 1: SpawnBoss(); break;
            case 2: DoubleCoinEarn(); break;
            case 3: DoubleDamage(); break;
            case 4: ReduceSkillThunderCountdownTime(); break;
            case 5: ReduceSkillTornadoCountdownTime(); break;
        }
    }

    /// <summary>The take-all ad: the game waits while it shows; a watched ad grants every offered card and closes the panel.</summary>
    public void WatchAd()
    {
        Time.timeScale = 0f;
        void Completed()
        {
            foreach (int i in listNumOpen)
                if (i != num1 && i != num2) Take(i);
            BattleServices.LogEvent("Mirovale_GetAllCardReward");
            Time.timeScale = 1f;
            gameObject.SetActive(false);
        }
        // Not ready, or closed before its reward: the battle must not stay frozen.
        void Failed() => Time.timeScale = 1f;
        if (!BattleServices.ShowRewardedAd(Completed, Failed)) Failed();
    }
}
