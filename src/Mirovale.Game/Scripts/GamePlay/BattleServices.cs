using Mirovale.Engine;

namespace Mirovale.Game;

// Where the battle meets the services layer and the end-of-battle screen (which later work builds).
// Every member names the real call it stands for.
internal static class BattleServices
{
    /// <summary><c>ApplovinBridge.ShowRewarAdsApplovin(onCompleted, onFailed)</c>; false when no ad was shown (or there are no ads).</summary>
    public static bool ShowRewardedAd(Action onCompleted, Action onFailed) =>
        ApplovinBridge.instance?.ShowRewarAdsApplovin(onCompleted, onFailed) ?? false;

    /// <summary><c>TarvikBridge.LogEvent(name)</c>: an analytics event.</summary>
    public static void LogEvent(string name) => TarvikBridge.instance?.LogEvent(name);

    /// <summary><c>UIEndgame.UpdateVictory()</c>: the victory screen.</summary>
    // Stub: UIEndgame (end-of-battle screen); the battle stays standing in GameOver meanwhile.
    public static void ShowVictory(GamePlayController controller) { }

    /// <summary><c>UIEndgame.UpdateDeafed()</c>: the defeat screen.</summary>
    // Stub: UIEndgame (end-of-battle screen).
    public static void ShowDefeat(GamePlayController controller) { }
}
