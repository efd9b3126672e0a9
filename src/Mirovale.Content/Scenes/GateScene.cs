using Mirovale.Content.Maps;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The field of battle scene 2: the road over the stages, the camera that glides between them, the
/// player's main tower and the map holder with the 25 maps read from their files.
/// </summary>
internal static class GateScene
{
    public static MapController BuildField()
    {
        var field = GateBattlefield.Ground();
        DrawingKit.MarkSurface(field);
        var maps = GateMapReader.ReadFolder(GateMapReader.DefaultFolder, fault => Debug.LogError("gate map skipped: " + fault));
        // Every map's first stage starts from the same place; the first map that loaded sets it.
        var first = maps.ForLevel(1)?.stages[0] ?? new GateStage();
        var cam = SceneKit.Camera("Main Camera", null, first.camera.Position, first.camera.LookAt);
        var move = cam.gameObject.AddComponent<CameraMove>();

        var towerSpot = new TowerSpot { position = first.playerTower.position, yaw = first.playerTower.yaw, kind = TowerKind.big, team = TeamType.Team1 };
        var tower = GateBattlefield.Tower(field, towerSpot, canSpawn: false, player: true);
        var castle = tower.gameObject.AddComponent<CastleController>(c => c.teamType = TeamType.Team1);
        return GateBattlefield.Maps(maps, move, castle);
    }
}
