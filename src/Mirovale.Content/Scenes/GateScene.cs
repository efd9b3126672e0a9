using System.Numerics;
using Mirovale.Content.Maps;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The field of battle scene 2: the road over the stages, the camera that glides between them, the
/// player's main tower, the map holder with the 25 maps read from their files and the end-of-battle
/// screen.
/// </summary>
internal static class GateScene
{
    public static void Build()
    {
        var maps = BuildField();
        var canvas = UiKit.Canvas("UIGamePlay", sortingOrder: 20);
        BattleScenes.HomeButton(canvas.transform);
        var inGame = UiKit.Stretch("InGamePlayUI", canvas.transform).gameObject;
        canvas.gameObject.AddComponent<UIGamePlay>(u => u.InGamePlayUI = inGame);

        var controller = SceneKit.Node("GamePlayGateMode");
        var soldiers = SceneKit.Node("SoldierPool", controller.transform).transform;
        var spawn = SceneKit.Node("PoolSpawn", controller.transform).transform;
        // The companions come first: the battle controllers take them in their creation steps.
        DrawingKit.Add(controller, canvas);
        canvas.transform.Find(DrawingKit.InkBarName)?.SetParent(inGame.transform, true);
        controller.AddComponent<GamePlayController>(g =>
        {
            g.SoldierPool = soldiers;
            g.PoolSpawn = spawn;
        });
        controller.AddComponent<GamePlayGateMode>(g => g.mapController = maps);
        BattleInterface.Countdown(canvas.transform);
        EndgameScreen.Build(controller, canvas.gameObject);
    }

    private static MapController BuildField()
    {
        var field = GateBattlefield.Ground();
        DrawingKit.MarkSurface(field);
        var maps = GateMapReader.ReadFolder(GateMapReader.DefaultFolder, fault => Debug.LogError("gate map skipped: " + fault));
        // Every map's first stage starts from the same place; the first map that loaded sets it.
        var first = maps.ForLevel(1)?.stages[0] ?? new GateStage();
        var cam = SceneKit.Camera("Main Camera", null, first.camera.Position, first.camera.LookAt);
        var move = cam.gameObject.AddComponent<CameraMove>();

        var tower = GateBattlefield.PlayerTower(first.playerTower);
        return GateBattlefield.Maps(maps, move, tower.GetComponent<CastleController>());
    }
}
