using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The enemy side of a basic-mode battle, on the battle controller's object: the enemy castle's
/// health, its bar and label, the boss reinforcements a castle level calls up as it falls, and the
/// stat tables enemy units take (see the Stats part).
/// Things to be aware of:
/// - Only castle levels (multiples of 10) enable the castle's hit volume; in other levels nothing can
///   hurt the castle and the health stays at 100.
/// - The enemy castle stands at exactly 0 and falls at the next hit; the fall is processed once.
/// - In the gate mode the component does nothing.
/// </summary>
public partial class EnemyController : MonoSingleton<EnemyController>
{
    public const int CastleLevelStep = 10;
    /// <summary>Depth of the boss rows a falling castle calls up.</summary>
    public const int ReinforcementDepth = 26;

    [NotCloned] public Castle castle = new();
    /// <summary>"{current}/{maximum}" under the enemy castle's health bar.</summary>
    public Text? castleTotalHealthCastle;
    /// <summary>The health bar; its first child's image fill shows the fraction.</summary>
    public GameObject? sliderHeath;
    /// <summary>The castle's hit volume, enabled only in castle levels.</summary>
    public Collider? boxColliderTakeDamage;
    /// <summary>1 once the castle has fallen.</summary>
    public int countTime;
    public int lvMap;
    public int totalHealthLose;
    /// <summary>Damage total at which the next reinforcement comes (20 %, then 40 %, then 80 %).</summary>
    public int HealthLosePercent;
    public DrawManager? drawManager;

    public Castle Castle { get => castle; set => castle = value; }

    // Own creation step (no base registration).
    protected override void Awake()
    {
        drawManager = GetComponent<DrawManager>();
        if (GameManager.GamePlayMode != GamePlayMode.Basic) return;
        castle = new Castle(100, TeamType.Team2) { CurrentHealth = 100 };
        sliderHeath?.SetActive(false);
        lvMap = GameManager.Instance?.GetLevelMapBasic() ?? 1;
        if (boxColliderTakeDamage is not null) boxColliderTakeDamage.enabled = false;
        if (IsCastleLevel(lvMap))
        {
            if (boxColliderTakeDamage is not null) boxColliderTakeDamage.enabled = true;
            castle.MaxHealth = castle.CurrentHealth = lvMap * 100;
            sliderHeath?.SetActive(true);
        }
        UpdateDisplay();
        HealthLosePercent = castle.MaxHealth * 20 / 100;
    }

    /// <summary>Levels 10, 20, 30 … are won by destroying the enemy castle.</summary>
    public static bool IsCastleLevel(int level) => level % CastleLevelStep == 0;

    /// <summary>
    /// Applies a change of health (negative for damage) to the enemy castle. A fallen castle stays
    /// at 0 and calls no more bosses (projectiles still in flight land after the battle ended).
    /// </summary>
    public void UpdateCastleCurrentHealth(int v)
    {
        castle.CurrentHealth += v;
        totalHealthLose += Math.Abs(v);
        if (totalHealthLose >= HealthLosePercent && countTime == 0)
        {
            HealthLosePercent *= 2;
            CallReinforcement();
        }
        if (castle.CurrentHealth < 0 && countTime == 0) Fall();
        if (countTime == 1 && castle.CurrentHealth < 0) castle.CurrentHealth = 0;
        UpdateDisplay();
    }

    /// <summary>Raises the castle's maximum health by <paramref name="v"/>.</summary>
    public void UpdateCastleTotalHealth(int v)
    {
        castle.MaxHealth += v;
        UpdateDisplay();
    }

    /// <summary>The boss kind a castle of this level calls up.</summary>
    public static BossType ReinforcementBoss(int level) => level switch
    {
        10 => BossType.GiantStick,
        20 => BossType.Demon,
        30 => BossType.DemonKing,
        40 => BossType.StoneGuardian,
        50 => BossType.WarDinosaur,
        _ => BossType.DragonLord,
    };

    private void CallReinforcement()
    {
        var kind = ReinforcementBoss(lvMap);
        var draw = drawManager;
        if (draw is null || !draw.dictBoss.TryGetValue(kind, out var template) || template is null)
        {
            Debug.LogWarning("EnemyController: no " + kind + " template for the castle's reinforcement");
            return;
        }
        draw.SoliderSpawnPos(template, lvMap / CastleLevelStep, ReinforcementDepth, kind);
    }

    private void Fall()
    {
        AudioManager.Instance?.PlaySound(SoundType.Ingame_Tower_Explosion);
        countTime = 1;
        castle.CurrentHealth = 0;
        GamePlayController.Instance?.VictoryBasicMode();
        var at = boxColliderTakeDamage is not null ? boxColliderTakeDamage.transform.position : transform.position;
        var fx = FxSoldier.Instance;
        if (fx is null) return;
        fx.SpawnFxAndPlay(at, GamePlayController.CastleExplosionFx);
        fx.SpawnFx(at, GamePlayController.CastleFireFx);
    }

    private void UpdateDisplay()
    {
        if (castleTotalHealthCastle is not null)
            castleTotalHealthCastle.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", castle.CurrentHealth, castle.MaxHealth);
        if (sliderHeath is not null && sliderHeath.transform.childCount > 0
            && sliderHeath.transform.GetChild(0).GetComponent<Image>() is { } fill)
            fill.fillAmount = castle.Fraction;
    }
}
