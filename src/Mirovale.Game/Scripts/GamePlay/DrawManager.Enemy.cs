using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

// The formation builder: the enemy army of a basic-mode level, the castle's reinforcements and the
// units bonus cards give the player, all placed row by row.
public partial class DrawManager
{
    /// <summary>Sets up the level's enemy army, the in-battle interface and the bonus-card offer.</summary>
    public void SpawnEnemyInBasicLevel()
    {
        int level = GameManager.Instance?.GetLevelMapBasic() ?? 1;
        TutorialController.Instance?.SelectLevel(level);
        int design = DesignFor(level);
        var ui = UIGamePlay.Instance;
        if (design < 6) ui?.ShowInGamePlayUI(false);
        else
        {
            ui?.ShowInGamePlayUI(true);
            if (design % 5 == 0) ShowUICardSelect();
        }
        BattleServices.LogEvent("PlayingBasic_Level_" + MordifyNumber(level));
        foreach (var row in FormationTable.Rows(design))
        {
            var template = row.IsBoss ? Lookup(dictBoss, row.Boss) : Lookup(dictSoldierEnemy, row.Kind);
            if (template is null)
            {
                Debug.LogWarning("DrawManager: no template for the formation row " + row);
                continue;
            }
            SoliderSpawnPos(template, row.Count, row.Z, row.Boss);
        }
    }

    /// <summary>The design a level plays: its own up to 70, one drawn from 40 to 70 above.</summary>
    public static int DesignFor(int level) =>
        level > FormationTable.DesignedLevels ? Random.Range(FormationTable.RandomFrom, FormationTable.RandomTo + 1) : Math.Max(1, level);

    /// <summary>Places one enemy row of <paramref name="length"/> copies of <paramref name="spawn"/> at depth <paramref name="posZStart"/>, facing the player.</summary>
    public void SoliderSpawnPos(GameObject spawn, int length, int posZStart, BossType bossType) =>
        PlaceRow(spawn, length, posZStart, bossType, TeamType.Team2, faceThePlayer: true);

    /// <summary>Places one row of the player's units from a bonus card (a boss is the one above the player's selected boss).</summary>
    public void CardSpawn(int length, SoldierType soldierType, float posZStart)
    {
        BossType kind = default;
        GameObject? template;
        if (soldierType == SoldierType.Boss)
        {
            var profile = GameManager.Instance?.PlayerData;
            kind = profile is null ? BossType.Demon : profile.GetBossNextLevel(profile.BossSelected);
            template = Lookup(dictBoss, kind);
        }
        else template = Lookup(dictSoldierEnemy, soldierType);
        if (template is null)
        {
            Debug.LogWarning("DrawManager: no template for the bonus card's " + soldierType);
            return;
        }
        PlaceRow(template, length, posZStart, kind, TeamType.Team1, faceThePlayer: false);
    }

    /// <summary>Places a row of the player's units as written in the formation notation (a developer's scripted army).</summary>
    public void PlayerRow(FormationRow row)
    {
        var template = row.IsBoss ? Lookup(dictBoss, row.Boss) : Lookup(dictSoldierEnemy, row.Kind);
        if (template is null)
        {
            Debug.LogWarning("DrawManager: no template for the row " + row);
            return;
        }
        PlaceRow(template, row.Count, row.Z, row.Boss, TeamType.Team1, faceThePlayer: false);
    }

    // Every spawner's contract: clone, side, (boss table), place, set up, turn, activate, weapon.
    private static void PlaceRow(GameObject template, int length, float z, BossType bossType, TeamType team, bool faceThePlayer)
    {
        var parent = GameManager.Instance?.PoolSpawn;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < length; i++)
        {
            var unit = Objects.Instantiate(template, parent);
            var human = unit.GetComponent<Human>();
            if (human is null)
            {
                Debug.LogWarning("DrawManager: '" + template.name + "' is no unit");
                Objects.Destroy(unit);
                return;
            }
            human.teamType = team;
            bool boss = human.soldier.soldierType == SoldierType.Boss;
            if (boss) EnemyController.Instance?.GetInfoBoss(human.soldier, bossType);
            unit.transform.position = RowPosition(i, length, z, boss ? bossType : null);
            human.UpdateTeam();
            if (faceThePlayer) unit.transform.rotation = facing;
            unit.SetActive(true);
            human.UpdateMleeWeapon();
        }
    }

    /// <summary>
    /// Where unit <paramref name="i"/> of a row of <paramref name="n"/> stands: one apart and centred,
    /// or three apart for the two large bosses.
    /// </summary>
    public static Vector3 RowPosition(int i, int n, float z, BossType? boss)
    {
        float x = boss is BossType.StoneGuardian or BossType.DragonLord ? 3 * i - (n + 1) : i - n / 2;
        return new Vector3(x, 0f, z);
    }

    /// <summary>The level as three digits: 7 reads 007.</summary>
    public string MordifyNumber(int input) => LevelLoader.ThreeDigits(input);

    private static GameObject? Lookup<TKey>(Dictionary<TKey, GameObject?> dict, TKey key) where TKey : notnull =>
        dict.TryGetValue(key, out var t) ? t : null;
}
