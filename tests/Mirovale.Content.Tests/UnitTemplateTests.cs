/*
 * Builds the unit templates in memory and checks them against the names, components, clips and
 * sizes the game depends on. Tests that read templates call Build, which hangs them under an
 * inactive shelf, and keep the returned host in a using until their last assertion. The two
 * animation theories read UnitAnimations directly and need no host. Templates are inactive, so a
 * test that needs a living unit instantiates a copy, prepares it and then activates it, which
 * leaves the template as built.
 */
using Mirovale.Content.Poses;
using Mirovale.Content.Units;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Tests;

/// <summary>The unit templates: tags, every named piece the game looks up, animations and poses, the triangle budget.</summary>
public class UnitTemplateTests
{
    /// <summary>
    /// Returns the host along with the set because the caller owns it: each test disposes it only
    /// when it has finished with the templates.
    /// </summary>
    private static (GameHost Host, UnitTemplateSet Set) Build()
    {
        var host = new GameHost();
        var shelf = new GameObject("Shelf");
        // The inactive parent keeps everything below it out of play, including the projectiles,
        // whose own active flag is on.
        shelf.SetActive(false);
        return (host, UnitTemplates.Build(shelf.transform));
    }

    /// <summary>
    /// These names are looked up under both Team1 and Team2, so each soldier template must hold ten
    /// hats, from Team1/mu_1 to Team2/mu_5.
    /// </summary>
    private static readonly string[] Hats = ["mu_1", "mu_2", "mu_3", "mu_4", "mu_5"];

    /// <summary>
    /// Passes when the piece has a model of its own or a renderer below it. Inactive renderers
    /// count too, because weapons and hats that are not chosen are hidden rather than absent.
    /// </summary>
    private static void HasVisible(Transform root, string path)
    {
        var t = root.Find(path);
        Assert.True(t is not null, $"{root.name} has {path}");
        Assert.True(t!.GetComponent<MeshRenderer>() is { model: not null } || t.GetComponentsInChildren<MeshRenderer>(true).Length > 0, $"{root.name}/{path} is a visible piece");
    }

    /// <summary>
    /// Soldiers and bosses go through the same loop, so a component asserted here is required of
    /// both. The templates must also be inactive themselves, not just through the shelf.
    /// </summary>
    [Fact]
    public void Every_unit_template_is_tagged_and_carries_what_the_unit_core_takes()
    {
        var (host, set) = Build();
        using var _ = host;
        foreach (var t in set.Soldiers.Concat(set.Bosses))
        {
            Assert.Equal("Soldier", t.tag);
            Assert.False(t.activeSelf);
            Assert.NotNull(t.GetComponent<Human>());
            Assert.NotNull(t.GetComponent<FindTarget>());
            Assert.NotNull(t.GetComponent<NavMeshAgent>());
            Assert.NotNull(t.GetComponent<Rigidbody>());
            Assert.NotNull(t.GetComponent<Animator>()?.controller);
            Assert.True(t.GetComponent<BoxCollider>() is { isTrigger: true }, $"{t.name} has a body volume");
        }
        // Both the names and their order are fixed here. The weapon and hat theory picks its
        // template by these names.
        Assert.Equal(["Knight", "Knight1", "Ranger", "Ranger1", "Cavalier"], set.Soldiers.Select(s => s.name));
        // Enum.GetNames lists names in order of value, so the bosses must stand in BossType order.
        // The size test relies on this when it indexes with a cast BossType.
        Assert.Equal(Enum.GetNames<BossType>(), set.Bosses.Select(b => b.name));
    }

    [Theory]
    [InlineData("Knight", new[] { "Punch", "gay", "scimitar", "Sword", "chuy_gai" })]
    [InlineData("Knight1", new[] { "Punch", "gay", "scimitar", "Sword", "chuy_gai" })]
    [InlineData("Ranger", new[] { "Bullet", "Knife", "cungLv1", "cungLv2", "Boom" })]
    [InlineData("Ranger1", new[] { "Bullet", "Knife", "cungLv1", "cungLv2", "Boom" })]
    [InlineData("Cavalier", new[] { "kiem", "pike", "chariot" })]
    public void Every_named_weapon_and_hat_is_a_visible_piece(string template, string[] weapons)
    {
        var (host, set) = Build();
        using var _ = host;
        // Human is the common base, so one lookup serves foot soldiers and riders; the type test
        // further down separates the two.
        var unit = set.Soldiers.First(s => s.name == template).GetComponent<Human>()!;
        foreach (var w in weapons)
        {
            HasVisible(unit.SlotWeapon!.transform, w);
            // A visible piece is not enough: the direct child of that name must also carry a
            // Weapon component.
            Assert.NotNull(unit.SlotWeapon.transform.Find(w)!.GetComponent<Weapon>());
        }
        foreach (var side in new[] { "Team1", "Team2" })
            foreach (var hat in Hats) HasVisible(unit.SlotHat!.transform, side + "/" + hat);
        if (unit is Cavalry cavalry)
        {
            // A rider has no UpdateSkin check. Instead it needs two soldier bodies, found by name
            // at whatever depth, a second slot with two pieces for the left hand, and a horse skin
            // for each team and number.
            var root = cavalry.transform;
            Assert.NotNull(root.FindDeep("soldier1")?.GetComponent<MeshRenderer>());
            Assert.NotNull(root.FindDeep("soldier2")?.GetComponent<MeshRenderer>());
            HasVisible(cavalry.SlotWeaponLeftHand!.transform, "khien1");
            HasVisible(cavalry.SlotWeaponLeftHand.transform, "khien2");
            // Two teams with four skins each make eight paths, from Team1/ngua_giap_sat1 to
            // Team2/ngua_giap_sat4, all resolved from the template's root.
            foreach (var side in new[] { "Team1", "Team2" })
                for (int n = 1; n <= 4; n++) HasVisible(root, $"{side}/ngua_giap_sat{n}");
            // The person on the horse has an animator of its own, separate from the one on the
            // template's root.
            Assert.NotNull(cavalry.animPerson?.controller);
            Assert.NotNull(cavalry.cavalryDamage);
        }
        else
        {
            var skin = unit.GetComponent<UpdateSkin>()!;
            Assert.NotNull(skin.Team1!.GetComponent<MeshRenderer>());
            Assert.NotNull(skin.Team2!.GetComponent<MeshRenderer>());
        }
    }

    /// <summary>
    /// The hit box has to start disabled, since an enabled trigger could report contacts before any
    /// swing has begun.
    /// </summary>
    [Fact]
    public void Melee_weapons_have_a_closed_hit_volume_and_a_spark()
    {
        var (host, set) = Build();
        using var _ = host;
        foreach (var t in new[] { set.Knight, set.Cavalier })
            foreach (var w in t.GetComponentsInChildren<MleeWeapon>(true))
            {
                Assert.True(w.GetComponent<BoxCollider>() is { isTrigger: true, enabled: false }, $"{w.name} starts closed");
                Assert.NotNull(w.particleCollider);
            }
    }

    [Fact]
    public void Projectiles_are_named_after_their_weapon_with_arrow_before_fire_arrow()
    {
        var (host, set) = Build();
        using var _ = host;
        // The names and the weapon types are compared in the same order, so moving one projectile
        // in the set fails both lines.
        Assert.Equal(["Rock", "Knife", "Arrow", "FireArrow", "Boom"], set.Projectiles.Select(p => p.name));
        Assert.Equal([WeaponType.Rock, WeaponType.Knife, WeaponType.Arrow, WeaponType.FireArrow, WeaponType.Boom], set.Projectiles.Select(p => p.weaponType));
        Assert.All(set.Projectiles, p => Assert.True(p.gameObject.activeSelf && p.GetComponent<Rigidbody>() is { useGravity: false }));
        // The ranger must refer to the very projectile in the set; an equal copy would fail.
        Assert.Same(set.Projectiles[0], set.Ranger.GetComponent<Ranger>()!.listBullet[0]);
    }

    /// <summary>
    /// Each row gives a controller key, a state name and the event operations in the order they
    /// must fire: the one that starts the blow, then, for melee, the one that ends it.
    /// </summary>
    public static TheoryData<string, string, string[]> AnimationEvents() => new()
    {
        { "Knight", Human.Punching, ["EventPunching", "EventClosePunch"] },
        { "Knight", Human.StickAttack, ["EventPunching", "EventClosePunch"] },
        { "Ranger", Human.Throw, ["AttackFollowAnim"] },
        { "Ranger", Human.DrawArrow, ["AttackFollowAnim"] },
        { "Rider", Cavalry.CavalrySwordAttack, ["EventDamage", "EventCloseDamage"] },
        { "Rider", Cavalry.CavalryPikeAttack, ["EventDamage", "EventCloseDamage"] },
    };

    [Theory]
    [MemberData(nameof(AnimationEvents))]
    public void Attack_clips_open_then_close_their_blow_within_the_clip(string controller, string state, string[] events)
    {
        // Keys other than Knight and Ranger fall through to the rider's controller, so a row for a
        // new controller needs its own arm here.
        var c = controller switch { "Knight" => UnitAnimations.Knight, "Ranger" => UnitAnimations.Ranger, _ => UnitAnimations.Rider };
        var s = c.States.First(x => x.Name == state);
        Assert.Equal(events, s.Events.Select(e => e.Operation));
        // Event times are fractions of the clip. In a clip of 0.5 s, the allowed range of 0.2 to
        // 0.9 runs from 0.1 s to 0.45 s.
        Assert.All(s.Events, e => Assert.InRange(e.NormalizedTime, 0.2f, 0.9f));
        Assert.True(s.Length < 1f, "a clip shorter than the attack period, so every swing starts afresh");
        // At least one transition must leave by exit time, so the state can end by itself as the
        // clip plays out.
        Assert.Contains(s.Transitions, t => t.ExitTime is not null);
    }

    [Theory]
    [InlineData(BossType.GiantStick)]
    [InlineData(BossType.Demon)]
    [InlineData(BossType.Hellhound)]
    [InlineData(BossType.DemonKing)]
    [InlineData(BossType.StoneGuardian)]
    [InlineData(BossType.WarDinosaur)]
    [InlineData(BossType.DragonLord)]
    public void A_boss_strike_passes_its_kind_and_its_walk_steps(BossType kind)
    {
        var c = UnitAnimations.Boss(kind);
        Assert.True(c.ParameterIndex("Running") >= 0 && c.ParameterIndex("Attack") >= 0);
        var strike = c.States.First(s => s.Name == BossSolider.BossAttack);
        Assert.Equal(["EventDamage", "EventClose"], strike.Events.Select(e => e.Operation));
        // The strike event carries the boss kind as its argument, so a controller built for one
        // kind cannot serve another.
        Assert.Equal(kind, strike.Events[0].Argument);
        Assert.Equal(["SoundMove", "SoundMove"], c.States.First(s => s.Name == Human.Running).Events.Select(e => e.Operation));
    }

    [Fact]
    public void Knights_and_rangers_stay_near_fifty_triangles_as_shown()
    {
        var (host, set) = Build();
        using var _ = host;
        foreach (var (template, level) in new[] { (set.Knight, 31), (set.Knight1, 55), (set.Ranger, 35), (set.Ranger1, 5) })
        {
            // The copy starts inactive like its template, which lets level, weapon and skin be set
            // before it is activated.
            var unit = Objects.Instantiate(template);
            var human = unit.GetComponent<Human>()!;
            human.soldier.level = level;
            human.GetWeaponSoliderLevel();
            human.updateSkin!.ColorOfSkin(TeamType.Team2);
            unit.SetActive(true);
            // Without the include-inactive flag, only renderers that are showing are summed. The
            // weapons and hats that were not chosen stay out of the count, which is why the unit
            // must be active by now.
            int tris = unit.GetComponentsInChildren<MeshRenderer>().Sum(r => r.model!.triangleCount);
            Assert.InRange(tris, 40, 72);
        }
    }

    [Fact]
    public void A_rangers_projectile_starts_clear_of_its_own_body()
    {
        var (host, set) = Build();
        using var _ = host;
        foreach (var t in new[] { set.Ranger, set.Ranger1 })
        {
            var ranger = t.GetComponent<Ranger>()!;
            var body = t.GetComponent<BoxCollider>()!;
            var from = ranger.posThrow!.position;
            // Half the height of the tallest projectile is used, so the check covers each kind.
            // With a throw point at 2.0 and a height of 0.4, the lower edge is at 1.8 and the top
            // of the body box must be below that.
            float half = set.Projectiles.Max(p => p.GetComponent<BoxCollider>()!.size.Y) / 2f;
            Assert.True(from.Y - half > body.center.Y + body.size.Y / 2f, $"{t.name} throws from {from}");
        }
    }

    [Fact]
    public void The_seven_bosses_differ_in_size()
    {
        var (host, set) = Build();
        using var _ = host;
        var sizes = set.Bosses.Select(b => b.GetComponent<BoxCollider>()!.size).ToArray();
        // Sizes are compared as whole vectors, so two bosses may share a height as long as another
        // dimension differs.
        Assert.Equal(7, sizes.Distinct().Count());
        Assert.True(sizes[(int)BossType.DragonLord].Y > sizes[(int)BossType.GiantStick].Y);
        Assert.True(sizes[(int)BossType.StoneGuardian].X > sizes[(int)BossType.Demon].X);
    }

    [Fact]
    public void Every_rig_bone_exists_in_its_template()
    {
        var (host, set) = Build();
        using var _ = host;
        foreach (var t in set.Soldiers.Concat(set.Bosses))
            foreach (var pose in t.GetComponentsInChildren<ProceduralPose>(true))
            {
                var rig = PoseLibrary.Get(pose.rig);
                // The pose's bones run parallel to the rig's bone names: entry i of one belongs to
                // entry i of the other, and a null entry is a bone that was not found.
                for (int i = 0; i < rig.Bones.Length; i++)
                    Assert.True(pose.bones[i] is not null, $"{t.name}: bone {rig.Bones[i]} of rig {rig.Name}");
                // Every state of the animator that moves has a pose.
                foreach (var state in pose.animator!.controller!.States)
                    Assert.True(rig.Clip(state.Name) is not null, $"{t.name}: no pose for '{state.Name}'");
            }
    }

    [Fact]
    public void A_pose_moves_the_bones_with_the_animation_and_rests_them_after()
    {
        var (host, set) = Build();
        using var _ = host;
        GameManager.GameMode = GameMode.Start; // the unit core leaves the animation alone
        var knight = Objects.Instantiate(set.Knight);
        knight.SetActive(true);
        host.Step();
        var arm = knight.transform.FindDeep("ArmR")!;
        // Index 3 must be ArmR's place in the bone order, because this rotation is compared with
        // that arm below. Reordering the rig's bones means changing the index.
        var rest = knight.GetComponent<ProceduralPose>()!.restRotation[3];
        var animator = knight.GetComponent<Animator>()!;
        animator.Play(Human.StickAttack);
        host.Step(20); // a third of a second in: the arm is raised
        Assert.True(MathUtil.Angle(rest, arm.localRotation) > 60f);
        host.Step(60); // back to idle
        Assert.True(animator.IsInState(Human.Idle));
        // Idle has a pose of its own, so the arm only has to come back near its rest rotation, not
        // match it exactly.
        Assert.True(MathUtil.Angle(rest, arm.localRotation) < 20f);
    }
}
