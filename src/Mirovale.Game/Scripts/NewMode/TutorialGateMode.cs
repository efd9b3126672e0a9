namespace Mirovale.Game;

/// <summary>The home screen's hint that points at the gate-mode button once the basic level is above 5.</summary>
public class TutorialGateMode : MonoSingleton<TutorialGateMode>
{
    public GameObject? tutorialBg, hand, lockImg;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (!gm.PlayerData.IsShowTutorialGateMode && gm.GetLevelMapBasic() > 5) ShowTutorialGate(true);
    }

    public void ShowTutorialGate(bool isShow)
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GetLevelMapBasic() <= 5) return;
        tutorialBg?.SetActive(isShow);
        hand?.SetActive(isShow);
        lockImg?.SetActive(!isShow);
        gm.SaveGame();
    }
}
