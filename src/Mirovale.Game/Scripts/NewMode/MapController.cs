namespace Mirovale.Game;

/// <summary>
/// The map holder of the gate-mode battle: shows the map of the player's gate level (a random map
/// 10 to 24 above level 25), keeps the count of small towers still standing per stage and moves the
/// battle on to the next stage, or to victory, as they fall.
/// </summary>
public class MapController : MonoBehaviour
{
    public const int MapCount = 25;

    public int totalSmallTowerStage1, totalSmallTowerStage2, totalSmallTowerStage3;
    public int totalStage = 1;
    public CameraMove? cameraMove;
    public CastleController? castleController;
    public GameObject? nextCamera;
    public LevelMap? currentMap;

    protected override void Start()
    {
        int n = GameManager.Instance?.GetLevelMapGateMode() ?? 1;
        if (n > MapCount) n = Random.Range(10, 25);
        var maps = transform;
        for (int i = 0; i < maps.childCount; i++) maps.GetChild(i).gameObject.SetActive(false);
        if (n >= 1 && n <= maps.childCount)
        {
            var child = maps.GetChild(n - 1).gameObject;
            child.SetActive(true);
            var map = child.GetComponent<LevelMap>();
            if (map is not null)
            {
                currentMap = map;
                if (map.CameraNext != null) nextCamera = map.CameraNext;
                totalSmallTowerStage1 = map.GetTotalTowerStage1();
                totalSmallTowerStage2 = map.GetTotalTowerStage2();
                totalSmallTowerStage3 = map.GetTotalTowerStage3();
                totalStage = map.totalStage;
            }
        }
        else Debug.LogError("the gate map " + n + " is missing; the holder has " + maps.childCount + " maps");
        TarvikBridge.instance?.LogEvent("Playing_GateMap_Level" + MordifyNumber(n));
    }

    /// <summary>A map number in three digits: 7 gives "007", 12 gives "012", 123 stays "123".</summary>
    public string MordifyNumber(int number) => number < 10 ? "00" + number : number < 100 ? "0" + number : number.ToString();

    /// <summary>Counts one fallen small tower and moves on when its stage is cleared.</summary>
    public void UpdateTotalSmallTower()
    {
        if (totalSmallTowerStage1 > 0)
        {
            totalSmallTowerStage1--;
            if (totalSmallTowerStage1 != 0) return;
            if (totalStage >= 2)
            {
                ClearAndGlide();
                currentMap?.StartSpawnState2();
                nextCamera = currentMap?.CameraNext2;
                MoveTower(currentMap?.towerPosStage1);
            }
            else Victory();
        }
        else if (totalSmallTowerStage2 > 0)
        {
            totalSmallTowerStage2--;
            if (totalSmallTowerStage2 != 0) return;
            if (totalStage >= 3)
            {
                ClearAndGlide();
                currentMap?.StartSpawnState3();
                MoveTower(currentMap?.towerPosStage2);
            }
            else Victory();
        }
        else if (totalSmallTowerStage3 > 0)
        {
            totalSmallTowerStage3--;
            if (totalSmallTowerStage3 == 0) Victory();
        }
    }

    // A new stage: the field is cleared and the camera glides to the stage's placement.
    private void ClearAndGlide()
    {
        GamePlayGateMode.Instance?.ClearSoldier();
        if (cameraMove is not null && nextCamera != null) cameraMove.Move(nextCamera.transform);
    }

    // The player's tower moves forward to the new stage's place.
    private void MoveTower(Transform? place)
    {
        if (place is not null) castleController?.SetPosCastle(place);
    }

    private static void Victory() => GamePlayController.Instance?.VictoryGateMode();
}
