using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The two automatic skills of a battle, thunder and tornado, fired on fixed countdowns during
/// combat and shown as two filling icons at the player's castle. Bonus cards halve a countdown.
/// Things to be aware of:
/// - The countdowns only run in the Combat phase: they wait through the start countdown and stop
///   when the battle ends.
/// - The thunder strikes a random enemy unit; with none on the field it falls on the field's middle.
/// </summary>
public class SkillController : MonoBehaviour
{
    public const float ThunderPeriod = 8f, TornadoPeriod = 10f;
    /// <summary>Seconds before a strike at which its icon starts to show it is coming.</summary>
    public const float ThunderWarning = 2.2f, TornadoWarning = 2.5f;
    public const float ThunderHeight = 25f;
    public const string IsAttack = "IsAttack";
    public static readonly Vector3 TornadoStart = new(1.22f, 0f, -3.5f);
    /// <summary>Where the thunder falls when no enemy unit is on the field (before it is lifted to its height).</summary>
    public static readonly Vector3 NoTarget = new(0f, 1f, 0f);

    [Serializable]
    public class SkillAuto
    {
        public SoldierType skillType;
        public GameObject? skill;
        /// <summary>The period in seconds.</summary>
        public float timeCountDown;
    }

    public GameObject? thunderTemplate;
    public GameObject? tornadoTemplate;
    public SkillAuto tornadoSkill = new() { skillType = SoldierType.Tornado };
    public SkillAuto thunderSkill = new() { skillType = SoldierType.Thunder };
    public float tornadoSkillTimeCountDown;
    public float thunderSkillTimeCountDown;
    public GameObject? ThunderObUI;
    public GameObject? TornadoObUI;
    public Image? loadingTornado;
    public Image? loadingThunder;
    public int layerMaskSolider;
    /// <summary>The player castle's controller, which offers the icons' anchors.</summary>
    public CastleController? castleController;
    public Animator? Tornado;
    public Animator? Thunder;

    protected override void Start()
    {
        tornadoSkill = new SkillAuto { skillType = SoldierType.Tornado, skill = tornadoTemplate, timeCountDown = TornadoPeriod };
        thunderSkill = new SkillAuto { skillType = SoldierType.Thunder, skill = thunderTemplate, timeCountDown = ThunderPeriod };
        tornadoSkillTimeCountDown = TornadoPeriod;
        thunderSkillTimeCountDown = ThunderPeriod;
        loadingTornado = TornadoObUI?.transform.Find("Tornado")?.GetComponent<Image>();
        loadingThunder = ThunderObUI?.transform.Find("Thunder")?.GetComponent<Image>();
        Place(ThunderObUI, Thunder, castleController?.thunderPosUI);
        Place(TornadoObUI, Tornado, castleController?.tornadoPosUI);
    }

    // The icon stands at the anchor, a step toward the camera, and moves with the castle (the
    // camera pulls the castle back as the level grows); its animated part hangs under the anchor.
    private static void Place(GameObject? icon, Animator? anim, GameObject? anchor)
    {
        if (anchor is null) return;
        var p = anchor.transform.position;
        if (icon is not null)
        {
            icon.transform.position = new Vector3(p.X, p.Y, p.Z - 1f);
            icon.transform.SetParent(anchor.transform, true);
        }
        if (anim is not null)
        {
            anim.transform.SetParent(anchor.transform, false);
            anim.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        }
    }

    protected override void LateUpdate()
    {
        if (GameManager.GameMode != GameMode.Combat) return;
        float dt = Time.deltaTime;

        thunderSkillTimeCountDown -= dt;
        SetAttack(Thunder, thunderSkillTimeCountDown < ThunderWarning);
        if (thunderSkillTimeCountDown <= 0f)
        {
            thunderSkillTimeCountDown = thunderSkill.timeCountDown;
            var p = ThunderTarget();
            Spawn(thunderSkill.skill, new Vector3(p.X, ThunderHeight, p.Z), "thunder");
            AudioManager.Instance?.PlaySound(SoundType.Ingame_Thunder_Zap_1 + Random.Range(0, 3));
        }

        tornadoSkillTimeCountDown -= dt;
        SetAttack(Tornado, tornadoSkillTimeCountDown < TornadoWarning);
        if (tornadoSkillTimeCountDown <= 0f)
        {
            tornadoSkillTimeCountDown = tornadoSkill.timeCountDown;
            Spawn(tornadoSkill.skill, TornadoStart, "tornado");
            AudioManager.Instance?.PlaySound(SoundType.Ingame_Tornado_LOOP);
        }

        if (loadingThunder is not null) loadingThunder.fillAmount = 1f - thunderSkillTimeCountDown / thunderSkill.timeCountDown;
        if (loadingTornado is not null) loadingTornado.fillAmount = 1f - tornadoSkillTimeCountDown / tornadoSkill.timeCountDown;
    }

    /// <summary>Bonus card: the thunder's remaining countdown and its period are halved.</summary>
    public void ReduceCountdownSkillThunderAds()
    {
        thunderSkillTimeCountDown *= 0.5f;
        thunderSkill.timeCountDown *= 0.5f;
    }

    /// <summary>Bonus card: the tornado's remaining countdown and its period are halved.</summary>
    public void ReduceCountdownSkillTornadoAds()
    {
        tornadoSkillTimeCountDown *= 0.5f;
        tornadoSkill.timeCountDown *= 0.5f;
    }

    [ThreadStatic] private static List<GameObject>? _found;

    /// <summary>A random enemy unit's position: as many random draws as there are units, the first enemy drawn wins.</summary>
    public Vector3 ThunderTarget()
    {
        var all = _found ??= new List<GameObject>(256);
        all.Clear();
        World.FindGameObjectsWithTag(FindTarget.SoldierTag, all);
        int n = all.Count;
        var point = NoTarget;
        for (int i = 0; i < n; i++)
        {
            var o = all[Random.Range(0, n)];
            if (o.GetComponent<Human>() is { teamType: TeamType.Team2 })
            {
                point = o.transform.position;
                break;
            }
        }
        all.Clear();
        return point;
    }

    private static void SetAttack(Animator? icon, bool attack)
    {
        if (icon is null || !icon.HasParameter(IsAttack)) return;
        if (icon.GetBool(IsAttack) != attack) icon.SetBool(IsAttack, attack);
    }

    private static void Spawn(GameObject? template, Vector3 at, string what)
    {
        if (template is null)
        {
            World.Current?.Log.WarningOnce("no-auto-" + what, "SkillController: there is no " + what + " template");
            return;
        }
        var copy = Objects.Instantiate(template, at, Quaternion.Identity, GameManager.Instance?.PoolSpawn);
        copy.SetActive(true);
    }
}
