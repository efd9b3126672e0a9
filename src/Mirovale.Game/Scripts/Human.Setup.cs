using Mirovale.Engine;

namespace Mirovale.Game;

// The set-up that turns a cloned template into a unit of a team and strength.
public abstract partial class Human
{
    /// <summary>The set-up every spawner calls after cloning a template and setting the team.</summary>
    public void UpdateTeam()
    {
        // 1. Player units take the profile's stats of their kind (the kind itself never changes).
        if (teamType == TeamType.Team1)
        {
            var profile = GameManager.Instance?.PlayerData;
            if (profile is not null && profile.ListSoliders.Count > 0)
            {
                var record = profile.GetSolider(soldier.soldierType);
                if (record is not null) CopyStats(record, soldier);
                else World.Log.WarningOnce("no-record-" + soldier.soldierType, "the profile has no record for " + soldier.soldierType + "; such units keep their own stats");
            }
            if (BattleControllerExists() && !IsBoss && IsMaxArmyLevelAds() && profile?.GetSoliderMaxLevel(soldier.soldierType) is { } max)
                CopyStats(max, soldier);
        }
        // 2. Double damage from a bonus card, either side.
        if (BattleControllerExists() && IsDoubleDamageAds()) soldier.damage *= 2f;
        // 3. Enemy units of a battle take the level's enemy stats.
        if (teamType == TeamType.Team2 && GameManager.GameMode != GameMode.Menu) ApplyEnemyStats(soldier);
        // 4.
        SetInfoSoldier();
        // 5.
        UpdateMleeWeapon();
        // 6.
        if (!IsBoss && navMesh is not null) navMesh.stoppingDistance = rangeAttack;
        // 7.
        behaviour = BehaviourUnits.ChaseEnemy;
        timeChaseEnemy = 1f;
        // 8.
        GetWeaponSoliderLevel();
        // 9. Cavalry dress their horse and rider themselves.
        if (updateSkin is not null && this is not Cavalry) updateSkin.ColorOfSkin(teamType);
    }

    /// <summary>Copies the record into the live stats.</summary>
    public void SetInfoSoldier()
    {
        bool gate = GameManager.GamePlayMode == GamePlayMode.GateMode;
        if (gate && teamType == TeamType.Team1 && GameManager.Instance?.PlayerData is { } profile)
        {
            profile.GetInfoSoldierGateMode(soldier);
            if (IsBoss) profile.GetInfoBossGateMode(soldier);
        }
        speedMovement = soldier.speedMovement;
        currentHealth = soldier.health;
        _deathHandled = false;
        damage = soldier.damage;
        agrability = 0f; // so the first attack starts at the first Attack step
        agrabilityBase = soldier.agrability;
        rangeAttack = soldier.rangeAttack;
        if (gate) speedMovement = 3.5f;
        if (navMesh is not null) navMesh.speed = speedMovement;
    }

    /// <summary>Copies team, damage (truncated) and kind into the weapon shown, if any.</summary>
    public virtual void UpdateMleeWeapon()
    {
        if (Weapon is null) return;
        Weapon.teamType = teamType;
        Weapon.damage = (int)damage;
        Weapon.soldierType = soldier.soldierType;
    }

    /// <summary>Shows the weapon and hat that match the unit's kind and level.</summary>
    public virtual void GetWeaponSoliderLevel()
    {
        HideChildren(SlotWeapon);
        HideChildren(SlotHat);
        if (!WeaponTable.TryGet(soldier.soldierType, soldier.level, out var row)) return;
        var weaponObject = SlotWeapon is null ? null : SlotWeapon.transform.Find(row.Weapon);
        if (weaponObject is null)
        {
            World.Log.WarningOnce("no-weapon-" + name + "-" + row.Weapon, "'" + name + "' has no weapon " + row.Weapon + " under its weapon slot");
            Weapon = null;
        }
        else
        {
            Weapon = weaponObject.GetComponent<Weapon>();
            if (row.Shown) weaponObject.gameObject.SetActive(true);
        }
        if (row.Hat is not null) GetSkinHat(teamType, row.Hat);
    }

    /// <summary>Shows the hat group of the side and, in it, only the hat named.</summary>
    public void GetSkinHat(TeamType team, string name)
    {
        if (SlotHat is null) return;
        var group = SlotHat.transform.Find(team.ToString());
        if (group is null) return;
        group.gameObject.SetActive(true);
        HideChildren(group.gameObject);
        var hat = group.Find(name);
        if (hat is not null) hat.gameObject.SetActive(true);
    }

    protected static void HideChildren(GameObject? parent)
    {
        if (parent is null) return;
        var children = parent.transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetActive(false);
    }

    private static void CopyStats(Soldier from, Soldier to)
    {
        to.level = from.level;
        to.damage = from.damage;
        to.health = from.health;
        to.speedMovement = from.speedMovement;
        to.agrability = from.agrability;
        to.rangeAttack = from.rangeAttack;
    }
}
