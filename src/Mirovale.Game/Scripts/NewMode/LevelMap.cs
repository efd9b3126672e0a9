namespace Mirovale.Game;

/// <summary>
/// One gate-mode map under the map holder: its stages' towers, the camera placements of stages 2
/// and 3 and where the player's tower stands in them (the third child of each camera placement).
/// </summary>
public class LevelMap : MonoBehaviour
{
    public GameObject? CameraNext, CameraNext2;
    public Transform? towerPosStage1, towerPosStage2;
    public List<TowerGate> totalSmallTowerStage1 = new();
    public List<TowerGate> totalSmallTowerStage2 = new();
    public List<TowerGate> totalSmallTowerStage3 = new();
    public int totalStage = 1;

    protected override void Awake()
    {
        towerPosStage1 = ThirdChild(CameraNext);
        towerPosStage2 = ThirdChild(CameraNext2);
    }

    private static Transform? ThirdChild(GameObject? placement) =>
        placement != null && placement.transform.childCount > 2 ? placement.transform.GetChild(2) : null;

    public void StartSpawnState1() => StartSpawn(totalSmallTowerStage1);
    public void StartSpawnState2() => StartSpawn(totalSmallTowerStage2);
    public void StartSpawnState3() => StartSpawn(totalSmallTowerStage3);

    public int GetTotalTowerStage1() => totalSmallTowerStage1.Count;
    public int GetTotalTowerStage2() => totalSmallTowerStage2.Count;
    public int GetTotalTowerStage3() => totalSmallTowerStage3.Count;

    // A stage's towers start at the battle's pace: a knight at once, the first boss after 10 s.
    private static void StartSpawn(List<TowerGate> towers)
    {
        foreach (var tower in towers)
            if (tower != null)
            {
                tower.SpawnKnightInTime(1f);
                tower.SpawnBossInTime(10f);
            }
    }
}
