/*
 * Builds a fixed table of rigs in code, each a bone list plus named clips made of per-bone
 * keyframes, and hands them out by name. The table is filled once, when the class is initialised,
 * through the short helpers K and T that keep the keyframe tables readable. ProceduralPose then
 * uses it twice: Bind takes the bone order to find a model's transforms, and EnterState picks the
 * clip whose name equals the animator state's name. Rig, bone and clip names are therefore the
 * links between this data, the models and the animator, and renaming one means renaming its
 * counterpart.
 */
using System.Numerics;

namespace Mirovale.Content.Poses;

/// <summary>
/// The pose data of every unit rig: per animation state, how each bone turns (Euler degrees; a
/// negative x swings a hanging limb forward) and shifts over the clip. Attack clips line up with the
/// clip events of <c>UnitAnimations</c>: the blow lands where the hit volume opens.
/// </summary>
public static partial class PoseLibrary
{
    /// <summary>
    /// Runs during static initialisation, so the rig methods may use constants and locals but
    /// should not count on another static field of this class being set yet. An exception inside
    /// Build surfaces as a TypeInitializationException at first use, and the class stays unusable
    /// for the rest of the process.
    /// </summary>
    private static readonly Dictionary<string, PoseRig> Rigs = Build();

    /// <summary>
    /// The match is exact, including case. An unknown name throws instead of returning null, so a
    /// wrong rig name shows up at ProceduralPose.Bind or at the first state change, not as a
    /// silently still model.
    /// </summary>
    public static PoseRig Get(string name) =>
        Rigs.TryGetValue(name, out var r) ? r : throw new KeyNotFoundException($"no pose rig '{name}'");

    /// <summary>
    /// A view over the table's values, not a copy; look rigs up by name rather than relying on
    /// their order here.
    /// </summary>
    public static IEnumerable<PoseRig> All => Rigs.Values;

    /// <summary>
    /// A turn without a shift. The first argument is the normalised time, so K(0.5f, 4, 0, 10)
    /// means halfway through the clip, x 4 and z 10 degrees.
    /// </summary>
    internal static PoseKey K(float t, float x, float y = 0, float z = 0) => new(t, new Vector3(x, y, z));
    /// <summary>
    /// A turn with a shift, which ProceduralPose adds to the bone's rest position. All seven
    /// arguments are needed to reach this overload: K(0.5f, 2, 0, 0, 0, -0.015f, 0) tips the bone 2
    /// degrees about x and lowers it by 0.015 at half time.
    /// </summary>
    internal static PoseKey K(float t, float x, float y, float z, float sx, float sy, float sz) => new(t, new Vector3(x, y, z), new Vector3(sx, sy, sz));
    internal static PoseTrack T(string bone, params PoseKey[] keys) => new(bone, keys);

    private static Dictionary<string, PoseRig> Build()
    {
        var d = new Dictionary<string, PoseRig>(StringComparer.Ordinal);
        // A new rig is reachable only once its method is listed here. Add throws on a repeated
        // name, so two rigs can't quietly replace one another.
        foreach (var r in new[] { Foot(), Horse(), Rider(), GiantStick(), Demon(), Hellhound(), DemonKing(), StoneGuardian(), WarDinosaur(), DragonLord() })
            d.Add(r.Name, r);
        return d;
    }

    /// <summary>
    /// Constants are fixed at compile time, so they are already usable while the static table is
    /// being built.
    /// </summary>
    public const string FootRig = "Foot", HorseRig = "Horse", RiderRig = "Rider";

    /// <summary>Knights and rangers.</summary>
    private static PoseRig Foot() => new(FootRig, ["Body", "Head", "ArmL", "ArmR", "LegL", "LegR"],
        new PoseClip("Idle", true,
            T("Body", K(0, 0, 0, 0, 0, 0, 0), K(0.5f, 2, 0, 0, 0, -0.015f, 0), K(1, 0)),
            T("ArmL", K(0, 0, 0, 8), K(0.5f, 4, 0, 10), K(1, 0, 0, 8)),
            T("ArmR", K(0, 0, 0, -8), K(0.5f, 4, 0, -10), K(1, 0, 0, -8))),
        new PoseClip("StandingAxeIdle", true,
            T("Body", K(0, 0), K(0.5f, 2), K(1, 0)),
            T("ArmR", K(0, -120, 0, -10), K(0.5f, -115, 0, -10), K(1, -120, 0, -10)),
            T("ArmL", K(0, 0, 0, 8))),
        new PoseClip("Running", true,
            T("Body", K(0, 10, 0, 0, 0, 0, 0), K(0.25f, 10, 0, 0, 0, 0.05f, 0), K(0.5f, 10, 0, 0, 0, 0, 0), K(0.75f, 10, 0, 0, 0, 0.05f, 0), K(1, 10)),
            T("LegL", K(0, -35), K(0.5f, 35), K(1, -35)),
            T("LegR", K(0, 35), K(0.5f, -35), K(1, 35)),
            T("ArmL", K(0, 30, 0, 6), K(0.5f, -30, 0, 6), K(1, 30, 0, 6)),
            T("ArmR", K(0, -30, 0, -6), K(0.5f, 30, 0, -6), K(1, -30, 0, -6))),
        new PoseClip("Punching", false,
            T("Body", K(0, 0), K(0.3f, 0, -25, 0), K(0.45f, 8, 20, 0), K(0.8f, 0, 0, 0), K(1, 0)),
            T("ArmR", K(0, -20, 0, -10), K(0.3f, 30, 0, -20), K(0.45f, -95, 0, 0), K(0.65f, -90, 0, 0), K(1, -10, 0, -8)),
            T("ArmL", K(0, -60, 0, 10), K(1, -40, 0, 10)),
            T("LegL", K(0, -15), K(1, -10)),
            T("LegR", K(0, 15), K(1, 10))),
        new PoseClip("StickAttack", false,
            T("Body", K(0, 0), K(0.35f, -8, -15, 0), K(0.5f, 15, 10, 0), K(0.8f, 5, 0, 0), K(1, 0)),
            T("ArmR", K(0, -30), K(0.35f, -170, 0, -10), K(0.5f, -70, 0, 0), K(0.7f, -40, 0, 0), K(1, -20, 0, -8)),
            T("ArmL", K(0, -20, 0, 10), K(0.5f, 10, 0, 15), K(1, 0, 0, 8)),
            T("LegL", K(0, -20), K(1, -10)),
            T("LegR", K(0, 15), K(1, 10))),
        new PoseClip("Throw", false,
            T("Body", K(0, 0), K(0.35f, -10, -20, 0), K(0.5f, 15, 10, 0), K(1, 0)),
            T("ArmR", K(0, -10), K(0.35f, -200, 0, -15), K(0.5f, -110, 0, 0), K(0.7f, -50, 0, 0), K(1, -10, 0, -8)),
            T("ArmL", K(0, -50, 0, 10), K(0.5f, 10, 0, 10), K(1, 0, 0, 8)),
            T("LegL", K(0, -20), K(1, -10)),
            T("LegR", K(0, 15), K(1, 10))),
        new PoseClip("DrawArrow", false,
            T("Body", K(0, 0, 0, 0), K(0.2f, 0, -20, 0), K(0.6f, 0, -20, 0), K(1, 0)),
            T("ArmL", K(0, -30, 0, 0), K(0.2f, -90, 20, 0), K(0.6f, -95, 20, 0), K(1, -20, 0, 8)),
            T("ArmR", K(0, -30, 0, 0), K(0.2f, -90, 20, 0), K(0.55f, -90, 70, 0), K(0.62f, -90, 20, 0), K(1, -20, 0, -8))),
        new PoseClip("Teeter", true,
            T("Body", K(0, 0, 0, 20, 0, 0.15f, 0), K(0.25f, 10, 90, 0, 0, 0.3f, 0), K(0.5f, 0, 180, -20, 0, 0.15f, 0), K(0.75f, -10, 270, 0, 0, 0.3f, 0), K(1, 0, 360, 20, 0, 0.15f, 0)),
            T("ArmL", K(0, -150, 0, 20), K(0.5f, -170, 0, 40), K(1, -150, 0, 20)),
            T("ArmR", K(0, -170, 0, -40), K(0.5f, -150, 0, -20), K(1, -170, 0, -40)),
            T("LegL", K(0, -30), K(0.5f, 30), K(1, -30)),
            T("LegR", K(0, 30), K(0.5f, -30), K(1, 30))));

    /// <summary>
    /// A cavalry horse: body, neck, front and back leg pairs. The two armour groups ("Team1", "Team2")
    /// sit on the body and follow it exactly.
    /// </summary>
    private static PoseRig Horse()
    {
        // The armour tracks reuse the body track's keys, so editing the body's motion moves all
        // three alike. They also count towards the clip's size: Running has 3 + 3 = 6 tracks, the
        // most of this rig's clips, and ProceduralPose sizes its joint table by that.
        PoseClip Clip(string state, bool loop, PoseTrack body, params PoseTrack[] rest) =>
            new(state, loop, [body, new PoseTrack("Team1", body.Keys), new PoseTrack("Team2", body.Keys), .. rest]);
        // Bind fills its bone and rest arrays in this order. Looping clips end on the values they
        // start with, as LegsFront does with -40 at 0 and 1, so the cycle closes without a jump. A
        // bone with no track in a clip, such as the legs in Idle, stays at the rest pose restored
        // on entering the state.
        return new(HorseRig, ["HorseBody", "Team1", "Team2", "Neck", "LegsFront", "LegsBack"],
            Clip("Idle", true,
                T("HorseBody", K(0, 0, 0, 0, 0, 0, 0), K(0.5f, 0, 0, 0, 0, -0.01f, 0), K(1, 0)),
                T("Neck", K(0, 0), K(0.5f, 6), K(1, 0))),
            Clip("Running", true,
                T("HorseBody", K(0, -4, 0, 0, 0, 0.08f, 0), K(0.5f, 4, 0, 0, 0, 0, 0), K(1, -4, 0, 0, 0, 0.08f, 0)),
                T("Neck", K(0, -10), K(0.5f, 10), K(1, -10)),
                T("LegsFront", K(0, -40), K(0.5f, 35), K(1, -40)),
                T("LegsBack", K(0, 35), K(0.5f, -40), K(1, 35))),
            Clip("StickAttack", false,
                T("HorseBody", K(0, 0), K(0.4f, -30, 0, 0, 0, 0.25f, 0), K(0.7f, -25, 0, 0, 0, 0.2f, 0), K(1, 0)),
                T("LegsFront", K(0, 0), K(0.4f, -60), K(0.7f, -30), K(1, 0)),
                T("Neck", K(0, 0), K(0.4f, -20), K(1, 0))));
    }

    /// <summary>A cavalry rider: torso and two arms (the weapon arm and the shield arm).</summary>
    private static PoseRig Rider() => new(RiderRig, ["RiderBody", "RiderArmL", "RiderArmR"],
        new PoseClip("Idle", true,
            T("RiderBody", K(0, 0), K(0.5f, 3), K(1, 0)),
            T("RiderArmR", K(0, -40, 0, -10)),
            T("RiderArmL", K(0, -50, 0, 15))),
        new PoseClip("Running", true,
            T("RiderBody", K(0, 8, 0, 0, 0, 0.05f, 0), K(0.5f, 12, 0, 0, 0, 0, 0), K(1, 8, 0, 0, 0, 0.05f, 0)),
            T("RiderArmR", K(0, -60, 0, -10)),
            T("RiderArmL", K(0, -50, 0, 15))),
        new PoseClip("chem", false,
            T("RiderBody", K(0, 0), K(0.3f, -5, 30, 0), K(0.5f, 10, -35, 0), K(1, 0)),
            T("RiderArmR", K(0, -40), K(0.3f, -170, 0, -40), K(0.5f, -60, 0, 30), K(0.7f, -40, 0, 10), K(1, -40, 0, -10)),
            T("RiderArmL", K(0, -50, 0, 15))),
        new PoseClip("dam", false,
            T("RiderBody", K(0, 0), K(0.3f, -10, 15, 0), K(0.5f, 15, 0, 0), K(1, 0)),
            T("RiderArmR", K(0, -60), K(0.3f, -70, 0, -10, 0, 0, -0.25f), K(0.5f, -90, 0, 0, 0, 0, 0.35f), K(0.75f, -85, 0, 0, 0, 0, 0.2f), K(1, -60, 0, -10)),
            T("RiderArmL", K(0, -50, 0, 15))));
}
