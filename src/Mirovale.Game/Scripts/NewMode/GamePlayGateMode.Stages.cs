using System.Collections;

namespace Mirovale.Game;

// The stages of a gate-mode battle: the 2 s pause after each fallen
// small tower, clearing the field between stages and hiding the map on the way home.
public partial class GamePlayGateMode
{
    public MapController? mapController;
    public List<GameObject> listSoldierSpawn = new();
    public GameObject? ResetBtn, NextBtn;

    /// <summary>A small tower fell: pause the fight for 2 s, then count the tower.</summary>
    public void changeStage() => StartCoroutine(IEChangeStage());

    private IEnumerator IEChangeStage()
    {
        GameManager.GameMode = GameMode.Start;
        yield return new WaitForSeconds(2f);
        GameManager.GameMode = GameMode.Combat;
        mapController?.UpdateTotalSmallTower();
    }

    /// <summary>Pooled objects switched off and every unit under the battle's soldier parent destroyed.</summary>
    public void ClearSoldier()
    {
        ObjectPool.Instance?.OffAllObject();
        var soldiers = GamePlayController.Instance?.SoldierPool;
        if (soldiers is null) return;
        for (int i = soldiers.childCount - 1; i >= 0; i--) Objects.Destroy(soldiers.GetChild(i).gameObject);
    }

    /// <summary>Hides the map holder (the end screen's way home).</summary>
    public void HomeBtn()
    {
        if (mapController is not null) mapController.gameObject.SetActive(false);
    }
}
