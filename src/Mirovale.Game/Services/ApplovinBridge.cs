using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The one way game code reaches rewarded ads. Lives in the home scene and survives scene changes
/// together with the ads manager on its object; a second bridge destroys its own object.
/// </summary>
public sealed class ApplovinBridge : PersistentSingleton<ApplovinBridge>
{
    public AdsApplovinManager? adsApplovin;

    /// <summary>
    /// Asks for a rewarded ad. When it was shown, exactly one of the two runs after it closes:
    /// <paramref name="onCompleted"/> if it was watched to its reward, <paramref name="onFailed"/> if not.
    /// False (and neither runs) when no ad was ready.
    /// </summary>
    public bool ShowRewarAdsApplovin(Action? onCompleted, Action? onFailed)
    {
        if (adsApplovin == null)
        {
            Debug.Log("Ad not ready");
            return false;
        }
        return adsApplovin.ShowReward(onCompleted, onFailed);
    }

    /// <summary>Starts the ad network (after the consent step).</summary>
    public void InitAds() => adsApplovin?.InitAdSdk();
}
