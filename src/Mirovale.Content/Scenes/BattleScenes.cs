using System.Numerics;
using Mirovale.Content.Models;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The two battle scenes added on top of the home scene: 1, the basic-mode battle (see
/// <see cref="BasicBattle"/>), and 2, the gate mode, which so far holds its battlefield, camera, the
/// battle's containers and drawing (draw input, ink, stroke preview).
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
        var field = SceneKit.Node("Battlefield").transform;
        Battlefield.Dress(field, seed: 12);
        DrawingKit.MarkSurface(field);
        SceneKit.Camera("Main Camera", null, new Vector3(0f, 20f, -27f), new Vector3(0f, 0f, 2f));
        Controller(gate: true);
    }

    // The battle's controller object, its two containers, drawing, the end-of-battle screen and a
    // way home during the battle that takes that screen's steps.
    private static void Controller(bool gate = false)
    {
        var canvas = UiKit.Canvas("UIGamePlay", sortingOrder: 20);
        UIEndgame? endScreen = null;
        UiKit.Button("HomeBtn", canvas.transform, new Vector2(1f, 1f), new Vector2(-150, -90), new Vector2(240, 110), UiKit.BlueButton, "HOME", () => GoHome(endScreen));

        var controller = SceneKit.Node(gate ? "GamePlayGateMode" : "GamePlayController");
        var soldiers = SceneKit.Node("SoldierPool", controller.transform).transform;
        var spawn = SceneKit.Node("PoolSpawn", controller.transform).transform;
        // The companions come first: the battle controller takes them in its creation step.
        DrawingKit.Add(controller, canvas);
        controller.AddComponent<GamePlayController>(g =>
        {
            g.SoldierPool = soldiers;
            g.PoolSpawn = spawn;
        });
        if (gate) controller.AddComponent<GamePlayGateMode>();
        endScreen = EndgameScreen.Build(controller, canvas.gameObject);
    }

    // The in-battle home button: the end screen's way home, the battle left as it stands.
    private static void GoHome(UIEndgame? endScreen)
    {
        if (endScreen == null) { Debug.LogError("the battle has no end-of-battle screen to go home through"); return; }
        endScreen.HomeBtn();
    }
}
