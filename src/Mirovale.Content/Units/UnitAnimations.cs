using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Units;

/// <summary>
/// The units' animation state machines. Attack clips are shorter than the attack period (1 s), so
/// every swing starts afresh, and return to idle when they end. Clip events sit where the pose shows
/// the blow: the hit volume opens as the weapon comes down and closes as it swings through.
/// </summary>
public static class UnitAnimations
{
    public static readonly AnimatorController Knight = AnimatorController.Create("Knight")
        .State(Human.Idle, 1.6f, loop: true)
        .State(Human.StandingAxeIdle, 1.6f, loop: true)
        .State(Human.Running, 0.6f, loop: true)
        .State(Human.Punching, 0.7f).Event(0.4f, "EventPunching").Event(0.65f, "EventClosePunch")
        .State(Human.StickAttack, 0.8f).Event(0.45f, "EventPunching").Event(0.7f, "EventClosePunch")
        .State("Teeter", 0.8f, loop: true)
        .TransitionAfter(Human.Punching, Human.Idle)
        .TransitionAfter(Human.StickAttack, Human.Idle)
        .Build();

    public static readonly AnimatorController Ranger = AnimatorController.Create("Ranger")
        .State(Human.Idle, 1.6f, loop: true)
        .State(Human.Running, 0.6f, loop: true)
        .State(Human.Throw, 0.8f).Event(0.5f, "AttackFollowAnim")
        .State(Human.DrawArrow, 0.9f).Event(0.58f, "AttackFollowAnim")
        .State("Teeter", 0.8f, loop: true)
        .TransitionAfter(Human.Throw, Human.Idle)
        .TransitionAfter(Human.DrawArrow, Human.Idle)
        .Build();

    /// <summary>The horse; "StickAttack" (a rear) is what a pike rider's horse plays when it bumps an enemy.</summary>
    public static readonly AnimatorController Horse = AnimatorController.Create("Horse")
        .State(Cavalry.CavalryIdle, 1.8f, loop: true)
        .State(Cavalry.CavalryRuning, 0.5f, loop: true)
        .State(Human.StickAttack, 0.9f)
        .TransitionAfter(Human.StickAttack, Cavalry.CavalryIdle)
        .Build();

    public static readonly AnimatorController Rider = AnimatorController.Create("Rider")
        .State(Cavalry.CavalryIdle, 1.6f, loop: true)
        .State(Cavalry.CavalryRuning, 0.5f, loop: true)
        .State(Cavalry.CavalrySwordAttack, 0.8f).Event(0.42f, "EventDamage").Event(0.68f, "EventCloseDamage")
        .State(Cavalry.CavalryPikeAttack, 0.8f).Event(0.45f, "EventDamage").Event(0.72f, "EventCloseDamage")
        .TransitionAfter(Cavalry.CavalrySwordAttack, Cavalry.CavalryIdle)
        .TransitionAfter(Cavalry.CavalryPikeAttack, Cavalry.CavalryIdle)
        .Build();

    private static readonly Dictionary<BossType, AnimatorController> BossControllers = BuildBosses();

    /// <summary>A boss's machine: "Running" and "Attack" drive walk and strike; the strike passes the kind to "EventDamage".</summary>
    public static AnimatorController Boss(BossType kind) => BossControllers[kind];

    private static Dictionary<BossType, AnimatorController> BuildBosses()
    {
        var d = new Dictionary<BossType, AnimatorController>();
        foreach (var kind in Enum.GetValues<BossType>())
        {
            var (walk, strike, land, close) = BossTiming(kind);
            d[kind] = AnimatorController.Create(kind.ToString())
                .Bool("Running").Bool("Attack")
                .State(Human.Idle, 2f, loop: true)
                .State(Human.Running, walk, loop: true).Event(0.25f, "SoundMove").Event(0.75f, "SoundMove")
                .State(BossSolider.BossAttack, strike).Event(land, "EventDamage", kind).Event(close, "EventClose")
                .Transition(Human.Idle, Human.Running, ("Running", true))
                .Transition(Human.Running, Human.Idle, ("Running", false), ("Attack", false))
                .Transition(Human.Idle, BossSolider.BossAttack, ("Attack", true))
                .Transition(Human.Running, BossSolider.BossAttack, ("Attack", true))
                .TransitionAfter(BossSolider.BossAttack, Human.Idle)
                .Build();
        }
        return d;
    }

    // Walk cycle length, strike length, and when the blow lands and ends (normalised), per kind.
    private static (float Walk, float Strike, float Land, float Close) BossTiming(BossType kind) => kind switch
    {
        BossType.GiantStick => (1.1f, 0.9f, 0.5f, 0.75f),
        BossType.Demon => (0.8f, 0.8f, 0.5f, 0.7f),
        BossType.Hellhound => (0.5f, 0.7f, 0.5f, 0.72f),
        BossType.DemonKing => (1f, 0.9f, 0.5f, 0.75f),
        BossType.StoneGuardian => (1.5f, 0.95f, 0.5f, 0.8f),
        BossType.WarDinosaur => (0.9f, 0.85f, 0.5f, 0.75f),
        _ => (1.2f, 0.95f, 0.5f, 0.8f),
    };
}
