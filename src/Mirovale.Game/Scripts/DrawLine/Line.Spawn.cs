using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

// What a released stroke becomes. The same rules answer "what would this stroke make now?" for the
// live preview (Plan), so the preview can never disagree with the release.
public partial class Line
{
    public const float MeteorHeight = 25f;
    public static readonly Vector3 BlizzardPosition = new(1f, 0f, 1f);
    /// <summary>From this soldier upgrade level on, knights and rangers come from the stronger templates.</summary>
    public const int StrongTemplateLevel = 21;
    public const string EventPrefix = "Mirovale_";

    /// <summary>Classifies and spawns the released stroke with the templates of <paramref name="dict"/>.</summary>
    public void Spawn(Dictionary<SoldierType, GameObject?> dict)
    {
        if (GameManager.GamePlayMode == GamePlayMode.GateMode)
        {
            if (listPos.Count <= 1) return;
            var gate = GamePlayGateMode.Instance;
            if ((gate?.totalSoldierSpawn ?? 0) < GamePlayGateMode.BossStrokePoints)
                SpawnSoldier(Template(dict, SoldierType.Knight), SoldierType.Knight);
            else
            {
                SpawnSoldier(Template(dict, SoldierType.Boss), SoldierType.Boss);
                if (gate is not null)
                {
                    gate.totalSoldierSpawn = 0;
                    gate.UpdateSoldierSpawn(0);
                }
            }
        }
        else if (GamePlayController.isTutorial)
        {
            GamePlayController.isTutorial = false;
            SpawnSoliderTutorial(dict);
        }
        else SelectTypeLine(dict);
        listPos.Clear();
    }

    /// <summary>The basic-mode classifier: the stroke's shape decides (see <see cref="StrokeShape"/>).</summary>
    public void SelectTypeLine(Dictionary<SoldierType, GameObject?> dict)
    {
        var kind = Classify();
        if (kind is { } k) SpawnKind(dict, k);
    }

    /// <summary>The first stroke of the first five levels makes what the level teaches.</summary>
    public void SpawnSoliderTutorial(Dictionary<SoldierType, GameObject?> dict)
    {
        if (TutorialKind(BasicLevel()) is { } k) SpawnKind(dict, k);
    }

    /// <summary>The kind levels 1 to 5 teach: knights, rangers, the meteor, cavalry, the boss.</summary>
    public static SoldierType? TutorialKind(int level) => level switch
    {
        1 => SoldierType.Knight,
        2 => SoldierType.Ranger,
        3 => SoldierType.Meteorite,
        4 => SoldierType.Cavalier,
        5 => SoldierType.Boss,
        _ => null,
    };

    /// <summary>The shape's class, or none for fewer than two recorded points.</summary>
    public SoldierType? Classify() => StrokeShape.Classify(Points, getPoint(), RenderedPoint(getPoint() / 2));

    /// <summary>
    /// What releasing the stroke now would make and how many: the gate rule, the tutorial override
    /// or the shape, exactly as <see cref="Spawn"/> decides. Count 1 for a skill; none when nothing would come.
    /// </summary>
    public StrokePlan Plan(Dictionary<SoldierType, GameObject?> dict)
    {
        int L = listPos.Count;
        SoldierType? kind;
        int count;
        if (GameManager.GamePlayMode == GamePlayMode.GateMode)
        {
            if (L <= 1) return default;
            bool boss = (GamePlayGateMode.Instance?.totalSoldierSpawn ?? 0) >= GamePlayGateMode.BossStrokePoints;
            kind = boss ? SoldierType.Boss : SoldierType.Knight;
            var (limit, step) = GateLimitAndStep(kind.Value, L);
            count = CountOf(limit, step);
        }
        else
        {
            kind = GamePlayController.isTutorial ? TutorialKind(BasicLevel()) : Classify();
            if (kind is not { } k) return default;
            count = IsSkill(k) ? 1 : CountOf(L, StepOf(k));
        }
        if (count == 0 || Template(dict, kind.Value) is null) return default;
        return new StrokePlan(kind.Value, count);
    }

    /// <summary>Units go onto every <c>StepOf</c>-th recorded point.</summary>
    public static int StepOf(SoldierType type) => type switch
    {
        SoldierType.Cavalier => 2,
        SoldierType.Boss => 4,
        _ => 1,
    };

    /// <summary>Gate mode: a boss stroke of 10 or more points makes five bosses, a shorter one one per 4 points; knights always come in threes.</summary>
    public static (int Limit, int Step) GateLimitAndStep(SoldierType type, int L) =>
        type == SoldierType.Boss ? (L >= 10 ? (10, 2) : (L, 4)) : (3, 1);

    public static bool IsSkill(SoldierType type) => type is SoldierType.Meteorite or SoldierType.Blizzard or SoldierType.Tornado or SoldierType.Thunder;

    private static int CountOf(int limit, int step) => limit <= 0 ? 0 : (limit + step - 1) / step;

    private void SpawnKind(Dictionary<SoldierType, GameObject?> dict, SoldierType kind)
    {
        if (IsSkill(kind)) SpawnSkill(Template(dict, kind), kind);
        else SpawnSoldier(Template(dict, kind), kind);
    }

    private static GameObject? Template(Dictionary<SoldierType, GameObject?> dict, SoldierType kind) =>
        dict.TryGetValue(kind, out var t) ? t : null;

    private static int BasicLevel() => GameManager.Instance?.GetLevelMapBasic() ?? 1;
}

/// <summary>What a stroke would make if released now: a kind and how many (1 for a skill); <see cref="Kind"/> none when nothing.</summary>
public readonly record struct StrokePlan(SoldierType? Kind, int Count);
