/*
 * Builds the rigs of the seven bosses as data: bone names plus an Idle, a Running and an attack
 * clip each. The PoseRig constructor looks up every track's bone in the rig's own list, throws if
 * the name is missing, and files the clips by state, case-sensitive. Times run from 0 to 1, and
 * PoseTrack.Sample draws straight lines between keys. In the looping clips a track's first and
 * last keys agree, so no jump shows at the wrap. In the attacks they agree too, with the body's
 * wind-up at 0.3 or 0.35 and the blow at 0.5.
 */
namespace Mirovale.Content.Poses;

// The seven bosses: each its own rig and its own strike, so they read apart at a glance.
public static partial class PoseLibrary
{
    /// <summary>A boss's body joint; its skin groups hang under it ("Geometry/transform1/Team1").</summary>
    public const string BossBody = "transform1";

    /// <summary>
    /// A bone's place in this list becomes its tracks' BoneIndex, so reordering or inserting names
    /// moves the indices of the rigs built on it. GiantStick, DemonKing and StoneGuardian pass this
    /// very array and PoseRig keeps the reference, so a write through one rig's Bones would show in
    /// the others. Demon spreads it into an array of its own and adds the wings at the end, which
    /// leaves the first six in place: LegR is 5 in all four rigs, and WingL and WingR become 6 and
    /// 7. Dropping a name that a track still uses makes the PoseRig constructor throw.
    /// </summary>
    private static readonly string[] BipedBones = [BossBody, "Head", "ArmL", "ArmR", "LegL", "LegR"];

    /// <summary>
    /// sway is the body's turn in degrees at the middle of the loop. The keys at 0 and 1 hold the
    /// same pose, so the body tilts, sinks by 0.03 and comes back: with GiantStick's 3, t = 0.25
    /// lies halfway to the middle key and gives 1.5 degrees and a drop of 0.015. The arms differ
    /// only in the sign of the third angle, so they spread and close together. Each call makes new
    /// tracks, which matters because PoseRig writes BoneIndex into them: rigs with different bone
    /// lists sharing one clip would be left with the last rig's indices.
    /// </summary>
    private static PoseClip BipedIdle(float sway) => new("Idle", true,
        T(BossBody, K(0, 0, 0, 0, 0, 0, 0), K(0.5f, sway, 0, 0, 0, -0.03f, 0), K(1, 0)),
        T("ArmL", K(0, 0, 0, 10), K(0.5f, 5, 0, 14), K(1, 0, 0, 10)),
        T("ArmR", K(0, 0, 0, -10), K(0.5f, 5, 0, -14), K(1, 0, 0, -10)));

    /// <summary>
    /// stride is the legs' greatest swing in degrees and bob the body's rise. Each arm swings
    /// against the leg on its own side at 0.7 of the angle: GiantStick's 28 puts LegL at -28 and
    /// ArmL at 19.6 at time 0, and both have changed sign by 0.5. The body rises twice per loop, at
    /// 0.25 and 0.75, just as the legs pass through 0, and is lowest when they are furthest apart,
    /// so these times must move together. The steady 6 degree lean is repeated in each body key,
    /// since a key without it would pull the body upright there.
    /// </summary>
    private static PoseClip BipedWalk(float stride, float bob) => new("Running", true,
        T(BossBody, K(0, 6, 0, -4, 0, 0, 0), K(0.25f, 6, 0, 0, 0, bob, 0), K(0.5f, 6, 0, 4, 0, 0, 0), K(0.75f, 6, 0, 0, 0, bob, 0), K(1, 6, 0, -4)),
        T("LegL", K(0, -stride), K(0.5f, stride), K(1, -stride)),
        T("LegR", K(0, stride), K(0.5f, -stride), K(1, stride)),
        T("ArmL", K(0, stride * 0.7f, 0, 10), K(0.5f, -stride * 0.7f, 0, 10), K(1, stride * 0.7f, 0, 10)),
        T("ArmR", K(0, -stride * 0.7f, 0, -10), K(0.5f, stride * 0.7f, 0, -10), K(1, -stride * 0.7f, 0, -10)));

    /// <summary>A tall giant that brings its club down overhead.</summary>
    private static PoseRig GiantStick() => new("GiantStick", BipedBones,
        BipedIdle(3), BipedWalk(28, 0.08f),
        new PoseClip("attack", false,
            T(BossBody, K(0, 0), K(0.35f, -15, 0, 0), K(0.5f, 25, 0, 0), K(0.75f, 20, 0, 0), K(1, 0)),
            T("ArmR", K(0, -20), K(0.35f, -190, 0, -10), K(0.5f, -80, 0, 0), K(0.75f, -70, 0, 0), K(1, -20)),
            T("ArmL", K(0, -20), K(0.35f, -190, 0, 10), K(0.5f, -80, 0, 0), K(0.75f, -70, 0, 0), K(1, -20)),
            T("LegL", K(0, -20), K(1, -20)),
            T("LegR", K(0, 15), K(1, 15))));

    /// <summary>A winged demon that rakes with both claws and leaves fire on the ground.</summary>
    private static PoseRig Demon() => new("Demon", [.. BipedBones, "WingL", "WingR"],
        new PoseClip("Idle", true,
            T(BossBody, K(0, 0, 0, 0, 0, 0.05f, 0), K(0.5f, 4, 0, 0, 0, 0.15f, 0), K(1, 0, 0, 0, 0, 0.05f, 0)),
            T("WingL", K(0, 0, -20, 0), K(0.5f, 0, 10, 0), K(1, 0, -20, 0)),
            T("WingR", K(0, 0, 20, 0), K(0.5f, 0, -10, 0), K(1, 0, 20, 0)),
            T("ArmL", K(0, -20, 0, 20)), T("ArmR", K(0, -20, 0, -20))),
        new PoseClip("Running", true,
            T(BossBody, K(0, 15, 0, 0, 0, 0.1f, 0), K(0.5f, 15, 0, 0, 0, 0.25f, 0), K(1, 15, 0, 0, 0, 0.1f, 0)),
            T("WingL", K(0, 0, -35, 0), K(0.5f, 0, 25, 0), K(1, 0, -35, 0)),
            T("WingR", K(0, 0, 35, 0), K(0.5f, 0, -25, 0), K(1, 0, 35, 0)),
            T("LegL", K(0, -25), K(0.5f, 25), K(1, -25)),
            T("LegR", K(0, 25), K(0.5f, -25), K(1, 25))),
        new PoseClip("attack", false,
            T(BossBody, K(0, 0), K(0.35f, -20, 0, 0), K(0.5f, 30, 0, 0), K(1, 0)),
            T("ArmL", K(0, -20, 0, 20), K(0.35f, -160, 0, 40), K(0.5f, -40, 0, -10), K(1, -20, 0, 20)),
            T("ArmR", K(0, -20, 0, -20), K(0.35f, -160, 0, -40), K(0.5f, -40, 0, 10), K(1, -20, 0, -20)),
            T("WingL", K(0, 0, -20, 0), K(0.35f, 0, -60, 0), K(0.5f, 0, 30, 0), K(1, 0, -20, 0)),
            T("WingR", K(0, 0, 20, 0), K(0.35f, 0, 60, 0), K(0.5f, 0, -30, 0), K(1, 0, 20, 0))));

    /// <summary>A four-legged hound that lunges and bites.</summary>
    private static PoseRig Hellhound() => new("Hellhound", [BossBody, "Head", "LegsFront", "LegsBack", "Tail"],
        new PoseClip("Idle", true,
            T(BossBody, K(0, 0, 0, 0, 0, 0, 0), K(0.5f, 0, 0, 0, 0, -0.03f, 0), K(1, 0)),
            T("Head", K(0, 0), K(0.5f, 8), K(1, 0)),
            T("Tail", K(0, -30, -20, 0), K(0.5f, -30, 20, 0), K(1, -30, -20, 0))),
        new PoseClip("Running", true,
            T(BossBody, K(0, -6, 0, 0, 0, 0.15f, 0), K(0.5f, 6, 0, 0, 0, 0, 0), K(1, -6, 0, 0, 0, 0.15f, 0)),
            T("LegsFront", K(0, -45), K(0.5f, 40), K(1, -45)),
            T("LegsBack", K(0, 40), K(0.5f, -45), K(1, 40)),
            T("Tail", K(0, -50), K(0.5f, -20), K(1, -50))),
        new PoseClip("attack", false,
            T(BossBody, K(0, 0, 0, 0, 0, 0, 0), K(0.3f, 10, 0, 0, 0, -0.1f, -0.3f), K(0.5f, -15, 0, 0, 0, 0.2f, 0.6f), K(0.75f, -5, 0, 0, 0, 0, 0.3f), K(1, 0)),
            T("Head", K(0, 0), K(0.3f, -30), K(0.5f, 25), K(1, 0)),
            T("LegsFront", K(0, 0), K(0.5f, -50), K(1, 0)),
            T("Tail", K(0, -30), K(0.5f, -70), K(1, -30))));

    /// <summary>A crowned king swinging a great axe sideways.</summary>
    private static PoseRig DemonKing() => new("DemonKing", BipedBones,
        BipedIdle(2), BipedWalk(22, 0.1f),
        new PoseClip("attack", false,
            T(BossBody, K(0, 0), K(0.35f, 0, 60, 0), K(0.5f, 10, -50, 0), K(0.75f, 5, -30, 0), K(1, 0)),
            T("ArmR", K(0, -30), K(0.35f, -100, 0, -60), K(0.5f, -90, 0, 40), K(0.75f, -70, 0, 20), K(1, -30)),
            T("ArmL", K(0, -30, 0, 10), K(0.35f, -100, 0, 60), K(0.5f, -90, 0, -20), K(1, -30, 0, 10)),
            T("LegL", K(0, -15), K(1, -15)),
            T("LegR", K(0, 15), K(1, 15))));

    /// <summary>A stone golem that slams both fists into the ground.</summary>
    private static PoseRig StoneGuardian() => new("StoneGuardian", BipedBones,
        BipedIdle(1.5f), BipedWalk(15, 0.05f),
        new PoseClip("attack", false,
            T(BossBody, K(0, 0, 0, 0, 0, 0, 0), K(0.35f, -12, 0, 0, 0, 0.3f, 0), K(0.5f, 35, 0, 0, 0, -0.3f, 0), K(0.8f, 30, 0, 0, 0, -0.25f, 0), K(1, 0)),
            T("ArmL", K(0, 0, 0, 10), K(0.35f, -200, 0, 10), K(0.5f, -60, 0, 0), K(0.8f, -55, 0, 0), K(1, 0, 0, 10)),
            T("ArmR", K(0, 0, 0, -10), K(0.35f, -200, 0, -10), K(0.5f, -60, 0, 0), K(0.8f, -55, 0, 0), K(1, 0, 0, -10)),
            T("LegL", K(0, 0), K(0.5f, -20), K(1, 0)),
            T("LegR", K(0, 0), K(0.5f, 20), K(1, 0))));

    /// <summary>A two-legged dinosaur that snaps its jaws and lashes its tail.</summary>
    private static PoseRig WarDinosaur() => new("WarDinosaur", [BossBody, "Head", "LegL", "LegR", "Tail"],
        new PoseClip("Idle", true,
            T(BossBody, K(0, 0), K(0.5f, 3), K(1, 0)),
            T("Head", K(0, 0), K(0.5f, -6), K(1, 0)),
            T("Tail", K(0, 0, -10, 0), K(0.5f, 0, 10, 0), K(1, 0, -10, 0))),
        new PoseClip("Running", true,
            T(BossBody, K(0, 0, -6, 0, 0, 0, 0), K(0.25f, 0, 0, 0, 0, 0.12f, 0), K(0.5f, 0, 6, 0, 0, 0, 0), K(0.75f, 0, 0, 0, 0, 0.12f, 0), K(1, 0, -6, 0)),
            T("LegL", K(0, -35), K(0.5f, 35), K(1, -35)),
            T("LegR", K(0, 35), K(0.5f, -35), K(1, 35)),
            T("Tail", K(0, 0, 15, 0), K(0.5f, 0, -15, 0), K(1, 0, 15, 0))),
        new PoseClip("attack", false,
            T(BossBody, K(0, 0), K(0.35f, -15, 0, 0), K(0.5f, 20, 0, 0), K(1, 0)),
            T("Head", K(0, 0), K(0.35f, -35), K(0.5f, 30), K(0.75f, 20), K(1, 0)),
            T("Tail", K(0, 0), K(0.35f, 20, 0, 0), K(0.5f, -10, 40, 0), K(1, 0))));

    /// <summary>A great dragon that rears up and breathes fire ahead.</summary>
    private static PoseRig DragonLord() => new("DragonLord", [BossBody, "Head", "WingL", "WingR", "LegsFront", "LegsBack", "Tail"],
        new PoseClip("Idle", true,
            T(BossBody, K(0, 0), K(0.5f, -3), K(1, 0)),
            T("Head", K(0, 0), K(0.5f, 8), K(1, 0)),
            T("WingL", K(0, 0, 0, 20), K(0.5f, 0, 0, 30), K(1, 0, 0, 20)),
            T("WingR", K(0, 0, 0, -20), K(0.5f, 0, 0, -30), K(1, 0, 0, -20)),
            T("Tail", K(0, 0, -10, 0), K(0.5f, 0, 10, 0), K(1, 0, -10, 0))),
        new PoseClip("Running", true,
            T(BossBody, K(0, -4, 0, 0, 0, 0.15f, 0), K(0.5f, 4, 0, 0, 0, 0, 0), K(1, -4, 0, 0, 0, 0.15f, 0)),
            T("WingL", K(0, 0, 0, -10), K(0.5f, 0, 0, 50), K(1, 0, 0, -10)),
            T("WingR", K(0, 0, 0, 10), K(0.5f, 0, 0, -50), K(1, 0, 0, 10)),
            T("LegsFront", K(0, -35), K(0.5f, 30), K(1, -35)),
            T("LegsBack", K(0, 30), K(0.5f, -35), K(1, 30)),
            T("Tail", K(0, 0, 15, 0), K(0.5f, 0, -15, 0), K(1, 0, 15, 0))),
        new PoseClip("attack", false,
            T(BossBody, K(0, 0, 0, 0, 0, 0, 0), K(0.35f, -25, 0, 0, 0, 0.6f, 0), K(0.5f, -10, 0, 0, 0, 0.3f, 0), K(0.8f, -10, 0, 0, 0, 0.3f, 0), K(1, 0)),
            T("Head", K(0, 0), K(0.35f, -30), K(0.5f, 25), K(0.8f, 20), K(1, 0)),
            T("WingL", K(0, 0, 0, 20), K(0.35f, 0, 0, 70), K(0.5f, 0, 0, -10), K(1, 0, 0, 20)),
            T("WingR", K(0, 0, 0, -20), K(0.35f, 0, 0, -70), K(0.5f, 0, 0, 10), K(1, 0, 0, -20)),
            T("LegsFront", K(0, 0), K(0.35f, -50), K(0.5f, -20), K(1, 0))));
}
