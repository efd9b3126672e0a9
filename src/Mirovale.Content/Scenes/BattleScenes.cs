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
        UIEndgame? endScreen = null;
        var battle = BasicBattle.Build(field, () => GoHome(endScreen));
        endScreen = battle.EndScreen;

        var far = SceneKit.Node("CameraFar", null, new Vector3(0f, 27f, -37f));
        var cam = SceneKit.Camera("Main Camera", null, new Vector3(0f, 20f, -27f), new Vector3(0f, 0f, 2f));
        cam.gameObject.AddComponent<CameraManager>(c =>
        {
            c.targetCamera = far;
            c.Castle1 = battle.PlayerCastle;
        });
    }

    public static void BuildGate(Scene scene)
    {
        UIEndgame? endScreen = null;
        endScreen = GateScene.Build(() => GoHome(endScreen));
    }

    // The in-battle home button: the end screen's way home, the battle left as it stands.
    private static void GoHome(UIEndgame? endScreen)
    {
        if (endScreen == null) { Debug.LogError("the battle has no end-of-battle screen to go home through"); return; }
        endScreen.HomeBtn();
    }
}
