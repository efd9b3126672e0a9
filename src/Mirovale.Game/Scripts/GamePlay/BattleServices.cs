using Mirovale.Engine;

namespace Mirovale.Game;

// Where the battle meets the profile rules, the services layer and the end-of-battle screen, each of
// which other work builds. Every member names the real call it stands for.
internal static class BattleServices
{
    /// <summary><c>ApplovinBridge.ShowRewarAdsApplovin(onCompleted, onFailed)</c>; false when no ad was shown.</summary>
    // Stub: ApplovinBridge (services layer); until it exists no ad is ever ready.
    public static bool ShowRewardedAd(Action onCompleted, Action onFailed)
    {
        Debug.Log("Ad not ready");
        return false;
    }

    /// <summary><c>TarvikBridge.LogEvent(name)</c>: an analytics event.</summary>
    // Stub: TarvikBridge (services layer); the event is written to the game's log meanwhile.
    public static void LogEvent(string name) => Debug.Log("analytics event " + name);

    /// <summary><c>UIEndgame.UpdateVictory()</c>: the victory screen.</summary>
    // Stub: UIEndgame (end-of-battle screen); the battle stays standing in GameOver meanwhile.
    public static void ShowVictory(GamePlayController controller) { }

    /// <summary><c>UIEndgame.UpdateDeafed()</c>: the defeat screen.</summary>
    // Stub: UIEndgame (end-of-battle screen).
    public static void ShowDefeat(GamePlayController controller) { }
}
