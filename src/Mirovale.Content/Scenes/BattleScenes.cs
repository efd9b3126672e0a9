using System.Numerics;
using Mirovale.Content.Models;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The two battle scenes added on top of the home scene: 1, the basic-mode battle (see
/// <see cref="BasicBattle"/>), and 2, the gate mode (see <see cref="GateScene"/>).
/// </summary>
public static class BattleScenes
{
    public const string BasicName = "GamePlay", GateName = "GateMode";

    public static void BuildBasic(Scene scene)
    {
        var field = SceneKit.Node("Battlefield").transform;
        Battlefield.Dress(field, seed: 11);
        DrawingKit.MarkSurface(field);
        var battle = BasicBattle.Build(field);

        var far = SceneKit.Node("CameraFar", null, new Vector3(0f, 27f, -37f));
        var cam = SceneKit.Camera("Main Camera", null, new Vector3(0f, 20f, -27f), new Vector3(0f, 0f, 2f));
        cam.gameObject.AddComponent<CameraManager>(c =>
        {
            c.targetCamera = far;
            c.Castle1 = battle.PlayerCastle;
        });
    }

    public static void BuildGate(Scene scene) => GateScene.Build();

    /// <summary>The battle's HOME button, wired to its component as a stored scene would be.</summary>
    internal static void HomeButton(Transform canvas)
    {
        var home = UiKit.Button("HomeBtn", canvas, new Vector2(1f, 1f), new Vector2(-150, -90), new Vector2(240, 110), UiKit.BlueButton, "HOME");
        home.onClick.AddPersistentListener(home.gameObject.AddComponent<BattleHomeButton>(), nameof(BattleHomeButton.HomeBtn));
    }
}
