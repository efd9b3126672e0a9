using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Drives the ad network for rewarded ads: starts it, keeps one rewarded ad loaded (retrying failed
/// loads with a capped exponential back-off on the game clock), turns the network's callbacks into
/// exactly one of the caller's two events per shown ad, and reports paid impressions to analytics.
/// Things to be aware of:
/// - The SDK key and the ad unit id are settings; when they are not valid (<see cref="adsEnabled"/>
///   false) the network is never started and every request gets "Ad not ready".
/// - Only one request is remembered: a new request replaces the events of the previous one.
/// - The outcome is delivered once, after the ad closed; a reward reported after the close is not
///   counted for that ad.
/// </summary>
public sealed class AdsApplovinManager : MonoBehaviour
{
    /// <summary>Longest wait between two load retries is 2^6 = 64 s.</summary>
    public const int MaxRetryExponent = 6;

    public string adSdkKey = "";
    public string adUnitIdReward = "";
    public int retryAttemptReward;
    public bool rewardClosedFlag;
    public bool rewardCompletedFlag;
    [NonSerialized] public Action? rvCompletetd;
    [NonSerialized] public Action? rvFailed;

    /// <summary>False when the ad settings are missing or invalid: ads stay off.</summary>
    public bool adsEnabled = true;

    /// <summary>The ad network (set in the scene).</summary>
    [NonSerialized] public IAdNetwork? network;

    /// <summary>Where the "ad_impression" event goes (set in the scene).</summary>
    [NonSerialized] public IAnalyticsService? analytics;

    private bool _sdkStarted, _handlersSubscribed;

    /// <summary>An ad is on the screen: shown and not closed yet (other overlays keep out of its way).</summary>
    public bool IsShowingAd { get; private set; }

    /// <summary>True once the network reported that it is initialised.</summary>
    public bool SdkInitialized { get; private set; }

    /// <summary>Starts the ad network; the first rewarded ad loads once it reports it is initialised.</summary>
    public void InitAdSdk()
    {
        if (_sdkStarted) return;
        if (!adsEnabled || network is null)
        {
            Debug.Log("ads are off: " + (network is null ? "there is no ad network" : "the ad settings are not valid"));
            return;
        }
        _sdkStarted = true;
        network.SdkInitialized += OnSdkInitialized;
        network.SetSdkKey(adSdkKey);
        network.InitializeSdk();
        foreach (var format in Enum.GetValues<AdFormat>())
            network.AddRevenuePaidHandler(format, OnAdRevenuePaidEvent);
    }

    private void OnSdkInitialized()
    {
        SdkInitialized = true;
        if (network is null || _handlersSubscribed) return;
        _handlersSubscribed = true;
        network.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        network.RewardedAdLoadFailed += OnRewardedAdLoadFailedEvent;
        network.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        network.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        network.RewardedAdClicked += OnRewardedAdClickedEvent;
        network.RewardedAdHidden += OnRewardedAdHiddenEvent;
        network.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    /// <summary>Asks the network for the next rewarded ad.</summary>
    public void LoadRewardedAd()
    {
        if (network is null || !SdkInitialized) return;
        network.LoadRewardedAd(adUnitIdReward);
    }

    /// <summary>Whether a rewarded ad is loaded and can be shown now.</summary>
    public bool isAvailableVideo() => SdkInitialized && network is not null && network.IsRewardedAdReady(adUnitIdReward);

    /// <summary>Shows a rewarded ad for this request; false (and no event runs) when none is ready.</summary>
    public bool ShowReward(Action? onCompleted, Action? onFailed)
    {
        rewardClosedFlag = false;
        rewardCompletedFlag = false;
        rvCompletetd = onCompleted;
        rvFailed = onFailed;
        if (isAvailableVideo())
        {
            Debug.Log("Showing");
            IsShowingAd = true;
            network!.ShowRewardedAd(adUnitIdReward);
            return true;
        }
        Debug.Log("Ad not ready");
        return false;
    }

    /// <summary>The delay before the next load after <paramref name="failures"/> failed loads in a row.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MaxRetryExponent, Math.Max(0, failures)));

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => retryAttemptReward = 0;

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        retryAttemptReward++;
        Invoke(nameof(LoadRewardedAd), RetryDelay(retryAttemptReward));
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        IsShowingAd = false;
        LoadRewardedAd();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        IsShowingAd = false;
        rewardClosedFlag = true;
        CheckDelivery();
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) => rewardCompletedFlag = true;

    protected override void Update() => CheckDelivery();

    // The flag is cleared before the caller's event runs, so the hidden handler and the per-frame
    // check never deliver one close twice.
    private void CheckDelivery()
    {
        if (!rewardClosedFlag) return;
        bool completed = rewardCompletedFlag;
        rewardClosedFlag = false;
        var handler = completed ? rvCompletetd : rvFailed;
        try { handler?.Invoke(); }
        finally
        {
            rewardCompletedFlag = false;
            LoadRewardedAd();
        }
    }

    /// <summary>Reports the revenue of a paid impression as the "ad_impression" event.</summary>
    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        analytics?.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "AppLovin"),
            new AnalyticsParameter("ad_source", adInfo.NetworkName),
            new AnalyticsParameter("ad_unit_name", adInfo.AdUnitIdentifier),
            new AnalyticsParameter("ad_format", adInfo.AdFormat),
            new AnalyticsParameter("value", adInfo.Revenue),
            new AnalyticsParameter("currency", "USD"));
    }

    /// <summary>The privacy-options entry point: shows the network's consent flow again; the outcome is ignored.</summary>
    public void ShowConsentFlowAgain()
    {
        if (network is null) { Debug.Log("privacy options: there is no ad network"); return; }
        network.ShowConsentFlowForExistingUser(error =>
        {
            if (error is not null) Debug.Log("privacy options: " + error);
        });
    }
}
