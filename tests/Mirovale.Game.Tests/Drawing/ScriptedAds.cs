/*
 * Stands in for a rewarded-ad network so that a test decides how an ad ends. TestServices.Ads puts
 * a manager over a ScriptedAdNetwork and hands it to the game's bridge; the test then sets Ready
 * and WatchToTheEnd on the returned network before the game asks for an ad.
 */
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>An ad network with one rewarded ad that is ready or not, watched to the end or closed early.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    public bool Ready = true;
    public bool WatchToTheEnd = true;

    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    // Never raised: this network's ads always load and show.
    public event Action<string, AdError>? RewardedAdLoadFailed { add { } remove { } }
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdClicked { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    private static readonly AdInfo Info = new("unit", "REWARDED", "test", 0.01);

    public void SetSdkKey(string sdkKey) { }
    public void InitializeSdk() => SdkInitialized?.Invoke();
    public void LoadRewardedAd(string adUnitId) => RewardedAdLoaded?.Invoke(adUnitId, Info);
    public bool IsRewardedAdReady(string adUnitId) => Ready;

    /// <summary>
    /// Raises its events before returning: displayed, then the reward if watched, then hidden.
    /// Ready is not looked at here, so a caller has to ask IsRewardedAdReady first.
    /// </summary>
    public void ShowRewardedAd(string adUnitId)
    {
        RewardedAdDisplayed?.Invoke(adUnitId, Info);
        if (WatchToTheEnd) RewardedAdReceivedReward?.Invoke(adUnitId, new AdReward("ink", 1), Info);
        RewardedAdHidden?.Invoke(adUnitId, Info);
    }

    public void AddRevenuePaidHandler(AdFormat format, Action<string, AdInfo> handler) { }
    public void ShowConsentFlowForExistingUser(Action<string?> done) => done(null);
}

/// <summary>The game's rewarded-ad bridge handed an ad manager over a scripted network.</summary>
internal static class TestServices
{
    public static ScriptedAdNetwork Ads(World world)
    {
        world.MakeCurrent();
        var network = new ScriptedAdNetwork();
        var go = new GameObject("ScriptedAds");
        // The network and unit id must be in place before InitAdSdk starts the manager on them.
        var ads = go.AddComponent<AdsApplovinManager>(a => { a.network = network; a.adUnitIdReward = "unit"; });
        ads.InitAdSdk();
        // The world must already hold a bridge, since its manager is replaced rather than a new
        // bridge made.
        ApplovinBridge.instance!.adsApplovin = ads;
        return network;
    }
}
