using Mirovale.Engine;

namespace Mirovale.Game;

// Where the battle meets the services layer and the end-of-battle screen.
internal static class BattleServices
{
    /// <summary><c>ApplovinBridge.ShowRewarAdsApplovin(onCompleted, onFailed)</c>; false when no ad was shown (or there are no ads).</summary>
    public static bool ShowRewardedAd(Action onCompleted, Action? onFailed) =>
        ApplovinBridge.instance?.ShowRewarAdsApplovin(onCompleted, onFailed) ?? false;

    /// <summary><c>TarvikBridge.LogEvent(name)</c>: an analytics event.</summary>
    public static void LogEvent(string name) => TarvikBridge.instance?.LogEvent(name);

    /// <summary>The end-of-battle screen on the controller's object shows the victory.</summary>
    public static void ShowVictory(GamePlayController controller) => EndScreen(controller)?.UpdateVictory();

    /// <summary>The end-of-battle screen on the controller's object shows the defeat.</summary>
    public static void ShowDefeat(GamePlayController controller) => EndScreen(controller)?.UpdateDeafed();

    private static UIEndgame? EndScreen(GamePlayController controller)
    {
        var screen = controller.GetComponent<UIEndgame>();
        if (screen is null) Debug.LogWarning("the battle controller has no end-of-battle screen beside it");
        return screen;
    }
}
