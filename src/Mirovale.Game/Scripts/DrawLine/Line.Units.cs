using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

// Cloning the stroke's units and placing its skill.
public partial class Line
{
    /// <summary>Clones units of <paramref name="type"/> onto the recorded points (every point for knights and rangers, every 2nd for cavalry, every 4th for bosses; gate mode: three knights or up to five bosses).</summary>
    public void SpawnSoldier(GameObject? template, SoldierType type)
    {
        if (GameManager.GamePlayMode == GamePlayMode.GateMode) SpawnGateMode(template, type);
        else SpawnBasic(template, type);
    }

    private void SpawnBasic(GameObject? template, SoldierType type)
    {
        if (template == null) return;
        var pool = GamePlayController.Instance?.SoldierPool;
        var profile = GameManager.Instance?.PlayerData;
        string eventName = UnitEventName(type, profile);
        int step = StepOf(type);
        for (int index = 0; index < listPos.Count; index += step)
        {
            var clone = Objects.Instantiate(template, listPos[index], Quaternion.Identity);
            clone.GetComponent<Human>()?.UpdateMleeWeapon();
            clone.transform.SetParent(pool, true);
            clone.SetActive(true);
            TarvikBridge.instance?.LogEvent(eventName);
            if (profile is null) continue;
            if (clone.GetComponent<BossSolider>() is { } boss) profile.GetBossInfo(profile.BossSelected, boss);
            if (profile.GetMission(3) is { } drawMission && drawMission.soldierType == type) profile.UpdateMisstion(3, 1);
        }
    }

    private void SpawnGateMode(GameObject? template, SoldierType type)
    {
        int L = listPos.Count;
        GamePlayGateMode.Instance?.UpdateSoldierSpawn(L);
        var controller = GamePlayController.Instance;
        bool strong = (GameManager.Instance?.PlayerData.SoliderUpgrade.Level ?? 0) >= StrongTemplateLevel;
        var (limit, step) = GateLimitAndStep(type, L);
        for (int index = 0; index < limit; index += step)
        {
            var pos = index < L ? listPos[index] : listPos[0];
            GameObject? clone;
            if (type == SoldierType.Boss)
            {
                var t = controller is { IsMaxArmyLevelAds: true }
                    ? GameManager.Instance?.BossController?.getBoss(BossType.DragonLord) : template;
                if (t == null) continue;
                clone = Objects.Instantiate(t, pos, Quaternion.Identity);
                if (clone.GetComponent<BossSolider>() is not null) clone.transform.localScale *= 2f;
            }
            else
            {
                var t = strong ? Soldier1 : Soldier0;
                if (t == null) continue;
                clone = Objects.Instantiate(t, pos, Quaternion.Identity);
            }
            clone.transform.SetParent(controller?.SoldierPool, true);
            var human = clone.GetComponent<Human>();
            if (human is not null)
            {
                human.UpdateTeam();
                human.target = null;
                human.UpdateMleeWeapon();
            }
            clone.SetActive(true);
        }
    }

    /// <summary>Drops the skill at the middle of the stroke's first half: a meteor falls from high up, a blizzard always lands at (1, 0, 1).</summary>
    public void SpawnSkill(GameObject? template, SoldierType type)
    {
        if (template == null) return;
        int R = getPoint();
        var p = RenderedPoint(0);
        var q = RenderedPoint(R / 2);
        float y = type == SoldierType.Meteorite ? MeteorHeight : (p.Y + q.Y) / 2f;
        var at = new Vector3((p.X + q.X) / 2f, y, (p.Z + q.Z) / 2f);
        var skill = Objects.Instantiate(template, at, Quaternion.Identity, GamePlayController.Instance?.PoolSpawn);
        if (type == SoldierType.Blizzard)
        {
            skill.transform.position = BlizzardPosition;
            return;
        }
        skill.transform.localScale = new Vector3(SkillScale(R));
        TarvikBridge.instance?.LogEvent(EventPrefix + type);
    }

    /// <summary>A larger loop drops a larger skill: 3 under 20 ribbon points, 4 under 30, else 5.</summary>
    public static float SkillScale(int renderedPoints) => renderedPoints < 20 ? 3f : renderedPoints < 30 ? 4f : 5f;

    // One event per unit, named by the kind (or the selected boss for a boss stroke).
    private static string UnitEventName(SoldierType type, PlayerData? profile) =>
        EventPrefix + (type == SoldierType.Boss && profile is not null ? profile.BossSelected.ToString() : type.ToString());
}
