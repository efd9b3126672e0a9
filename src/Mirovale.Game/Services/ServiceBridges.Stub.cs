using Mirovale.Engine;

namespace Mirovale.Game;

// Stub: the services layer brings the real ApplovinBridge and TarvikBridge; until then no ad is
// ever ready and analytics events only reach the log. Delete this file when they land.
public class ApplovinBridge : MonoSingleton<ApplovinBridge>
{
    public bool ShowRewarAdsApplovin(Action onCompleted, Action onFailed)
    {
        Debug.Log("Ad not ready");
        return false;
    }
}

// Stub: see above.
public class TarvikBridge : MonoSingleton<TarvikBridge>
{
    public void LogEvent(string eventName) => Debug.Log("analytics: " + eventName);
}
