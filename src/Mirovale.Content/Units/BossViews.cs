using System.Numerics;
using Mirovale.Content.Poses;
using Mirovale.Engine;
using Mirovale.Game;
using static Mirovale.Content.Units.UnitColors;

namespace Mirovale.Content.Units;

// The bosses as the menus show them: still bodies in the player's colours, and a locked look.
internal static partial class BossUnits
{
    private static readonly Color Silhouette = new(0.07f, 0.07f, 0.11f);
    private static readonly Color ChainSteel = new(0.62f, 0.64f, 0.7f);

    /// <summary>
    /// A boss for a preview: an object named like the kind, scaled to <paramref name="height"/>,
    /// whose first child "Turn" holds the body and the "lock" group (a dark silhouette of the body
    /// with two crossed chains and a padlock on the chest). Facing +z.
    /// </summary>
    public static GameObject View(BossType kind, Transform parent, float height)
    {
        var root = UnitKit.Node(kind.ToString(), parent);
        var turn = UnitKit.Node("Turn", root.transform);
        var body = UnitKit.Node("Geometry", turn.transform);
        var shape = Shape(kind, body.transform);
        PlayerSkinOnly(body.transform);

        var locked = UnitKit.Node(BossModelViewer.LockPart, turn.transform);
        var shadow = UnitKit.Node("Silhouette", locked.transform);
        Shape(kind, shadow.transform);
        PlayerSkinOnly(shadow.transform);
        foreach (var r in shadow.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.SetAllPartColors(Silhouette);
        Chains(locked.transform, shape.BodySize);

        root.transform.localScale = new Vector3(height / MathF.Max(shape.BodySize.Y, 0.1f));
        return root;
    }

    // The enemy's spiked armour never shows in a menu.
    private static void PlayerSkinOnly(Transform geo) => geo.Find(PoseLibrary.BossBody + "/Team2")?.gameObject.SetActive(false);

    // Two chains crossing in front of the body and a padlock where they meet.
    private static void Chains(Transform locked, Vector3 bodySize)
    {
        float front = bodySize.Z / 2f + 0.25f;
        float length = bodySize.Y * 0.95f;
        var chain = new ModelBuilder("chain");
        const int links = 9;
        var link = Shapes.OpenBox(new Vector3(0.12f, length / links * 0.9f, 0.05f));
        for (int i = 0; i < links; i++)
        {
            float y = (i + 0.5f) / links * length - length / 2f;
            chain.Part("link" + i, link, new Vector3(0, y, 0), ChainSteel, new Vector3(0, i % 2 == 0 ? 0f : 90f, 0));
        }
        var chainModel = chain.Build();
        var center = new Vector3(0, bodySize.Y * 0.55f, front);
        UnitKit.Piece("ChainL", locked, chainModel, center, new Vector3(0, 0, 38f));
        UnitKit.Piece("ChainR", locked, chainModel, center, new Vector3(0, 0, -38f));
        float s = MathF.Max(bodySize.X, 1f) * 0.35f;
        UnitKit.Piece("Padlock", locked, new ModelBuilder("padlock")
            .Part("case", Shapes.OpenBox(new Vector3(s, s * 0.8f, s * 0.35f)), Vector3.Zero, Gold)
            .Part("shackleL", Shapes.Limb(new Vector3(s * 0.14f, s * 0.55f, s * 0.14f)), new Vector3(-s * 0.3f, s * 0.6f, 0), SteelDark)
            .Part("shackleR", Shapes.Limb(new Vector3(s * 0.14f, s * 0.55f, s * 0.14f)), new Vector3(s * 0.3f, s * 0.6f, 0), SteelDark)
            .Part("shackleTop", Shapes.Limb(new Vector3(s * 0.74f, s * 0.14f, s * 0.14f)), new Vector3(0, s * 0.86f, 0), SteelDark)
            .Part("keyhole", Shapes.Limb(new Vector3(s * 0.12f, s * 0.3f, 0.02f)), new Vector3(0, -s * 0.05f, s * 0.18f), Black)
            .Build(), center + new Vector3(0, 0, 0.15f));
    }
}
