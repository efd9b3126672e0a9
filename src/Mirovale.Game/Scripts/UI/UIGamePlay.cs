using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>The in-battle controls: shown or hidden as one group; pausing and resuming the battle around rewarded ads.</summary>
public class UIGamePlay : MonoSingleton<UIGamePlay>
{
    /// <summary>The group of in-battle controls.</summary>
    public GameObject? InGamePlayUI;

    public void ShowInGamePlayUI(bool isShow) => InGamePlayUI?.SetActive(isShow);

    /// <summary>Stops the game clock (time scale 0).</summary>
    public void Pause() => Time.timeScale = 0f;

    /// <summary>Starts the game clock again (time scale 1).</summary>
    public void Resume() => Time.timeScale = 1f;
}
