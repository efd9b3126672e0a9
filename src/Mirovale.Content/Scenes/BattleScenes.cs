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
        var battle = BasicBattle.Build(field, GoHome);

        var far = SceneKit.Node("CameraFar", null, new Vector3(0f, 27f, -37f));
        var cam = SceneKit.Camera("Main Camera", null, new Vector3(0f, 20f, -27f), new Vector3(0f, 0f, 2f));
        cam.gameObject.AddComponent<CameraManager>(c =>
        {
            c.targetCamera = far;
            c.Castle1 = battle.PlayerCastle;
        });
    }

    public static void BuildGate(Scene scene) => GateScene.Build(GoHome);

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
