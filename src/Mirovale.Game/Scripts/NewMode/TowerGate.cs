using System.Numerics;

namespace Mirovale.Game;

/// <summary>
/// A gate-mode tower: a damageable object of a side with health on a bar and in text, that sends a
/// knight every second and one or two bosses every ten seconds at the other side, and swallows every
/// enemy unit that touches it. <see cref="SmallTower"/> (stage towers) and <see cref="BigTower"/>
/// (main towers) decide what the fall means.
/// Things to be aware of:
/// - Spawning is driven only by two repeating invocations ("TickKnight", "TickBoss"); cancelling
///   them is the only way a tower stops sending units.
/// - The knight timer checks the phase (Menu or Combat, gate mode); the boss timer does not, so
///   bosses also come during the pauses between stages.
/// </summary>
public class TowerGate : MonoBehaviour, ICombat
{
    public const string KnightTick = nameof(TickKnight), BossTick = nameof(TickBoss);

    public TeamType teamType = TeamType.Team2;
    public int HP = 10;
    public int lvMap;
    public Image? hpImage;
    public WorldText? hpText;
    public Text? hpTextBig;
    public int maxHp;
    public bool IsEnd;
    public GameObject? Knight2, Knight1;
    public GameObject? boss;
    public bool CanSpawn;

    private float _bossRepeat = 10f;
    private bool _fallen;

    protected override void Awake()
    {
        lvMap = GameManager.Instance?.GetLevelMapGateMode() ?? 1;
        GetInfoTower();
        maxHp = HP;
        SetHpUI();
    }

    protected override void Start()
    {
        var pool = ObjectPool.Instance;
        Knight1 = pool?.SpawnKnightFromPool(transform.position, "Knight");
        Knight2 = pool?.SpawnKnightFromPool(transform.position, "Knight1");
        boss = BossController.Instance?.getBoss(BossKind(lvMap));
        if (CanSpawn)
        {
            SpawnKnightInTime(1f);
            SpawnBossInTime(10f);
        }
    }

    /// <summary>Health by gate level; a plain tower keeps its template value.</summary>
    protected virtual void GetInfoTower() { }

    /// <summary>What the fall means; a plain tower means nothing by it.</summary>
    protected virtual void Dead() { }

    public TeamType GetTeamType() => teamType;
    public void TakeDamage(int damage) => Damaged(damage);
    public void TakeDamage(int damage, SoldierType soldierType) => Damaged(damage);

    /// <summary>Sends a knight now and then every <paramref name="time"/> seconds.</summary>
    public void SpawnKnightInTime(float time)
    {
        CancelInvoke(KnightTick);
        InvokeRepeating(KnightTick, 0f, time);
    }

    /// <summary>Sends bosses after 10 s, whatever <paramref name="time"/> is, then every <paramref name="time"/> seconds.</summary>
    public void SpawnBossInTime(float time)
    {
        CancelInvoke(BossTick);
        _bossRepeat = time;
        InvokeRepeating(BossTick, 10f, time);
    }

    /// <summary>Both timers at the battle's pace.</summary>
    public void StartSpawn()
    {
        SpawnKnightInTime(1f);
        SpawnBossInTime(10f);
    }

    /// <summary>The home preview of the gate mode: the slower pace, only there.</summary>
    public void SpawnMenuGameplay()
    {
        if (GameManager.GameMode != GameMode.Menu || GameManager.GamePlayMode != GamePlayMode.GateMode) return;
        SpawnKnightInTime(2f);
        SpawnBossInTime(5f);
    }

    // Repeating timer target: a knight when the battle is on.
    protected void TickKnight()
    {
        var phase = GameManager.GameMode;
        if ((phase == GameMode.Menu || phase == GameMode.Combat) && GameManager.GamePlayMode == GamePlayMode.GateMode)
            SpawnKnight();
    }

    /// <summary>Sends one knight now, 3 units in front of the tower along world −z.</summary>
    public void SpawnKnight()
    {
        var template = lvMap > 20 ? Knight2 : Knight1;
        var parent = UnitParent(boss: false);
        if (template == null || parent is null)
        {
            World.Current?.Log.WarningOnce("tower-knight", "a tower has no knight template or unit parent; it sends nothing");
            return;
        }
        var copy = Objects.Instantiate(template, parent);
        copy.transform.rotation = transform.rotation;
        var p = transform.position - new Vector3(0f, 0f, 3f);
        copy.transform.position = new Vector3(p.X, 0f, p.Z);
        copy.SetActive(true);
        var human = copy.GetComponent<Human>();
        if (human is null) return;
        human.teamType = teamType;
        human.UpdateTeam();
        float v = GameManager.GameMode == GameMode.Menu ? 2f : KnightStrength(lvMap);
        SetStrength(human, v);
        copy.SetActive(true);
    }

    // Repeating timer target: one or two bosses (one in the home preview), during pauses too.
    protected void TickBoss()
    {
        if (boss == null) return;
        bool menu = GameManager.GameMode == GameMode.Menu;
        int n = menu ? 1 : Random.Range(1, 3);
        var parent = UnitParent(boss: true);
        if (parent is null) return;
        for (int i = 0; i < n; i++)
        {
            var copy = Objects.Instantiate(boss, parent);
            copy.SetActive(false);
            var scale = copy.transform.localScale * 2f;
            copy.transform.localScale = scale;
            var human = copy.GetComponent<Human>();
            if (human is not null)
            {
                human.scaleSize = scale.Z;
                human.teamType = teamType;
                human.UpdateTeam();
            }
            copy.transform.position = transform.position;
            copy.transform.LookAt(transform.forward);
            if (human is not null) SetStrength(human, BossStrength(lvMap));
            copy.SetActive(true);
        }
    }

    private static void SetStrength(Human human, float v)
    {
        human.soldier.health = v;
        human.soldier.damage = v;
        human.currentHealth = v;
    }

    // Knights go under the battle's soldier parent, bosses under its other parent; in the home
    // preview both go under the backdrop battle's parent.
    private static Transform? UnitParent(bool boss)
    {
        if (GameManager.GameMode == GameMode.Menu) return MenuGameplay.Instance?.SoldierPool;
        var battle = GamePlayController.Instance;
        return boss ? battle?.PoolSpawn : battle?.SoldierPool;
    }

    private void Damaged(int amount)
    {
        HP -= amount;
        SetHpUI();
        if (HP > 0 || _fallen) return;
        _fallen = true;
        foreach (var c in GetComponents<BoxCollider>()) c.enabled = false;
        CancelInvoke(KnightTick);
        CancelInvoke(BossTick);
        ObjectPool.Instance?.SpawnFxFromPool(transform.position, "NoNha");
        AudioManager.Instance?.PlaySound(SoundType.Ingame_Tower_Explosion);
        Dead();
    }

    /// <summary>Bar fill from the health, then the texts (a negative health shows 0).</summary>
    public void SetHpUI()
    {
        if (hpImage is not null) hpImage.fillAmount = maxHp > 0 ? (float)HP / maxHp : 0f;
        if (HP < 0) HP = 0;
        if (hpText is not null) hpText.text = HP.ToString();
        if (hpTextBig is not null) hpTextBig.text = HP + "/" + maxHp;
    }

    // A unit of the other side that touches the tower is swallowed.
    protected override void OnCollisionEnter(Collision collision) => Swallow(collision.gameObject);
    protected override void OnTriggerEnter(Collider other) => Swallow(other.gameObject);

    private void Swallow(GameObject other)
    {
        var human = other.GetComponent<Human>();
        if (human is null || human.teamType == teamType || !other.activeInHierarchy) return;
        other.SetActive(false);
        ObjectPool.Instance?.SpawnFxFromPool(other.transform.position, Human.FxDead);
    }

    /// <summary>Strength of a tower's knight by gate level.</summary>
    public static float KnightStrength(int level) => level switch
    {
        <= 5 => 3, <= 10 => 5, <= 15 => 7, <= 20 => 9, <= 25 => 12, <= 30 => 15, _ => 20,
    };

    /// <summary>Strength of a tower's boss by gate level.</summary>
    public static float BossStrength(int level) => level switch
    {
        <= 5 => 10, <= 10 => 15, <= 15 => 20, <= 20 => 25, <= 25 => 35, <= 30 => 45, _ => 60,
    };

    /// <summary>The boss a tower sends by gate level.</summary>
    public static BossType BossKind(int level) => level switch
    {
        <= 5 => BossType.GiantStick, <= 10 => BossType.Demon, <= 15 => BossType.Hellhound, <= 20 => BossType.DemonKing,
        <= 25 => BossType.StoneGuardian, <= 30 => BossType.WarDinosaur, _ => BossType.DragonLord,
    };
}
