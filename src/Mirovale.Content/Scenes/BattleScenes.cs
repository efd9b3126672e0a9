using System.Numerics;
using Mirovale.Content.Models;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The two battle scenes added on top of the home scene: 1, the basic-mode battle, and 2, the gate
/// mode. So far they hold their battlefield, camera, the battle's containers and drawing (draw input,
/// ink, stroke preview); the rest of the battle (castles' health, formations, gates and towers) is
/// built by the battle parts.
/// </summary>
public static class BattleScenes
{
    public const string BasicName = "GamePlay", GateName = "GateMode";

    public static void BuildBasic(Scene scene)
    {
        var field = SceneKit.Node("Battlefield").transform;
        Battlefield.Dress(field, seed: 11);
        DrawingKit.MarkSurface(field);
        // The castle's pivot stands 1 above the ground, as the far placement (0, 1, -16) expects.
        var playerCastle = SceneKit.Node("Castle1", field, new Vector3(0, 1f, -10f));
        Battlefield.Piece(playerCastle.transform, "Model", Battlefield.Castle(player: true), new Vector3(0, -1f, 0), 0f);
        Battlefield.Piece(field, "Castle2", Battlefield.Castle(player: false), new Vector3(0, 0f, 16f), 180f);

        var far = SceneKit.Node("CameraFar", null, new Vector3(0f, 27f, -37f));
        var cam = SceneKit.Camera("Main Camera", null, new Vector3(0f, 20f, -27f), new Vector3(0f, 0f, 2f));
        cam.gameObject.AddComponent<CameraManager>(c =>
        {
            c.targetCamera = far;
            c.Castle1 = playerCastle;
        });

        Controller();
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

    private static void GoHome()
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
