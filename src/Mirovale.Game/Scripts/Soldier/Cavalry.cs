using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The mounted unit: a horse body with a rider on it. The horse walks and idles on the unit's own
/// animation state machine; the rider strikes on its own (<see cref="animPerson"/>), and its attack
/// events reach the weapon through <see cref="CavalryDamage"/>. Horse armour, rider and shield
/// follow the side and level.
/// </summary>
public class Cavalry : Human
{
    public const string CavalrySwordAttack = "chem";
    public const string CavalryPikeAttack = "dam";
    public const string CavalryIdle = "Idle";
    public const string CavalryRuning = "Running";

    public MleeWeapon? weapon;
    public CavalryDamage? cavalryDamage;
    /// <summary>The rider's animation state machine.</summary>
    public Animator? animPerson;
    /// <summary>Holds the two shields.</summary>
    public GameObject? SlotWeaponLeftHand;

    protected override void Awake()
    {
        soldier = new Soldier(1, 2, 9, 1, 1, 1, SoldierType.Cavalier);
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (Weapon is not null && ShownMelee() is { } w)
        {
            weapon = w;
            w.damage = (int)damage;
            w.teamType = teamType;
            w.soldierType = soldier.soldierType;
        }
        GetWeaponSoliderLevel();
    }

    public override void GetWeaponSoliderLevel()
    {
        base.GetWeaponSoliderLevel();
        DressHorseAndRider();
        if (cavalryDamage is not null) cavalryDamage.weapon = weapon;
    }

    public override void UpdateMleeWeapon()
    {
        base.UpdateMleeWeapon();
        if (Weapon is null || ShownMelee() is not { } w) return;
        weapon = w;
        w.teamType = teamType;
        w.damage = (int)damage;
        w.soldierType = soldier.soldierType;
        cavalryDamage?.SetWeapon(w);
    }

    private MleeWeapon? ShownMelee() => Weapon as MleeWeapon ?? Weapon?.GetComponent<MleeWeapon>();

    protected override void Attack()
    {
        agrability -= Time.deltaTime;
        if (agrability < 0f)
        {
            agrability = agrabilityBase;
            switch (Weapon?.weaponType)
            {
                case WeaponType.Pike:
                case WeaponType.Lance:
                    SetAnimationAttack(CavalryPikeAttack);
                    break;
                case WeaponType.CavalrySword:
                    SetAnimationAttack(CavalrySwordAttack);
                    break;
            }
        }
        if (target == null) behaviour = BehaviourUnits.FindTarget;
    }

    /// <summary>Plays a rider state; any state but running halts the horse.</summary>
    public void SetAnimationAttack(string newState)
    {
        PlayRider(newState);
        if (newState != Running)
        {
            SetIsKinematic(true);
            if (navMesh is not null) navMesh.speed = 0f;
        }
        else if (navMesh is not null) navMesh.speed = speedMovement;
    }

    protected override void MoveAnim()
    {
        base.MoveAnim();
        SetAnimation(Running);
        PlayRider(CavalryIdle);
        if (GameManager.GameMode == GameMode.Menu) return;
        var audio = AudioManager.Instance;
        if (audio is null) return;
        audio.PlaySound(SoundType.Ingame_Horse_Gallop);
        if (audio.soundDictionary.TryGetValue(SoundType.Ingame_Horse_Gallop, out var gallop) && gallop is not null)
        {
            // Restarted every step by every rider: the newest fade replaces the one running.
            Tweens.Kill(gallop);
            UnitTweens.FadeVolume(gallop, 0.5f, 5f);
        }
    }

    // The rider's animator is asked for a state at every step too.
    protected override void PrefetchParts(FramePass pass, int depth)
    {
        base.PrefetchParts(pass, depth);
        if (pass == FramePass.Fixed && depth == 0) MemoryHint.Object(animPerson, 128);
    }

    protected override void GameOver()
    {
        base.GameOver();
        SetAnimationAttack(CavalryIdle);
    }

    protected override void OnTriggerEnter(Collider other) => ReactToBodyContact(other, hurtsInGateMode: false);

    private void PlayRider(string state)
    {
        if (animPerson is not null && animPerson.isActiveAndEnabled) animPerson.Play(state);
    }

    /// <summary>Rider and shield by side, horse armour by side and level.</summary>
    private void DressHorseAndRider()
    {
        var root = transform;
        SetShown(root.FindDeep("soldier1"), false);
        SetShown(root.FindDeep("soldier2"), false);
        var shields = SlotWeaponLeftHand is null ? null : SlotWeaponLeftHand.transform;
        SetShown(shields?.Find("khien1"), false);
        SetShown(shields?.Find("khien2"), false);
        bool team1 = teamType == TeamType.Team1;
        SetShown(shields?.Find(team1 ? "khien1" : "khien2"), true);
        SetShown(root.FindDeep(team1 ? "soldier1" : "soldier2"), true);

        var group1 = root.Find("Team1");
        var group2 = root.Find("Team2");
        SetShown(group1, false);
        SetShown(group2, false);
        if (group1 is not null) HideChildren(group1.gameObject);
        if (group2 is not null) HideChildren(group2.gameObject);
        var side = team1 ? group1 : group2;
        SetShown(side, true);
        SetShown(side?.Find(WeaponTable.HorseSkin(soldier.level)), true);
    }

    private static void SetShown(Transform? t, bool shown) => t?.gameObject.SetActive(shown);
}
