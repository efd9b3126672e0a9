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
        var battle = BasicBattle.Build(field, GoHome);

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

    // The battle's controller object, its two containers, drawing and, until the end-of-battle screen
    // exists, a way home that takes the same steps that screen's home button takes.
    private static void Controller(bool gate = false)
    {
        var canvas = UiKit.Canvas("UIGamePlay", sortingOrder: 20);
        UiKit.Button("HomeBtn", canvas.transform, new Vector2(1f, 1f), new Vector2(-150, -90), new Vector2(240, 110), UiKit.BlueButton, "HOME", GoHome);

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
    }

    internal static void GoHome()
    {
        GameManager.GameMode = GameMode.Menu;
        AudioManager.Instance?.HomeBtn();
        var menu = UIMainMenu.Instance;
        menu?.ShowCoin(true);
        // The home shows the map of the battle kind just played again.
        bool gate = GameManager.GamePlayMode == GamePlayMode.GateMode;
        menu?.MapGate?.SetActive(gate);
        menu?.MapBasic?.SetActive(!gate);
        var loader = LevelLoader.Instance;
        if (loader != null) loader.UnLoadLevel(loader.currentScene);
        ObjectPool.Instance?.OffAllObject();
        GameManager.Instance?.ResetPool();
    }
}
