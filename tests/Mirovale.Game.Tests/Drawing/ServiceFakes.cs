using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>An analytics service that keeps the names of the events it is given.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> Events = new();

    // Never completes: the start-up check and the remote settings stay out of these tests.
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => new TaskCompletionSource<DependencyStatus>().Task;
    public void LogEvent(string name) { lock (Events) Events.Add(name); }
    public void LogEvent(string name, params AnalyticsParameter[] parameters) => LogEvent(name);
    public void LogAppOpen() { }
}

/// <summary>An ad network with one rewarded ad that is ready or not, watched to the end or closed early.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    public bool Ready = true;
    public bool WatchToTheEnd = true;

    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    private static readonly AdInfo Info = new("unit", "REWARDED", "test", 0.01);

    public void SetSdkKey(string sdkKey) { }
    public void InitializeSdk() => SdkInitialized?.Invoke();
    public void LoadRewardedAd(string adUnitId) => RewardedAdLoaded?.Invoke(adUnitId, Info);
    public bool IsRewardedAdReady(string adUnitId) => Ready;

    public void ShowRewardedAd(string adUnitId)
    {
        RewardedAdDisplayed?.Invoke(adUnitId, Info);
        if (WatchToTheEnd) RewardedAdReceivedReward?.Invoke(adUnitId, new AdReward("ink", 1), Info);
        RewardedAdHidden?.Invoke(adUnitId, Info);
    }

    public void AddRevenuePaidHandler(AdFormat format, Action<string, AdInfo> handler) { }
    public void ShowConsentFlowForExistingUser(Action<string?> done) => done(null);

    // Unused events of the interface.
    internal void Silence() { _ = RewardedAdLoadFailed; _ = RewardedAdDisplayFailed; _ = RewardedAdClicked; }
}

/// <summary>The two service bridges with test services behind them, kept across scene changes as in the game.</summary>
internal static class TestServices
{
    public static RecordingAnalytics Analytics(World world)
    {
        world.MakeCurrent();
        var recorder = new RecordingAnalytics();
        // A bridge already running (the home scene's) stays the one bridge: its service is swapped.
        if (TarvikBridge.instance is { } live)
        {
            live.analytics ??= live.gameObject.AddComponent<AnalyticsManager>();
            live.analytics.service = recorder;
            return recorder;
        }
        var go = new GameObject("TarvikBridge");
        var analytics = go.AddComponent<AnalyticsManager>(a => a.service = recorder);
        go.AddComponent<TarvikBridge>(t => t.analytics = analytics);
        return recorder;
    }

    public static ScriptedAdNetwork Ads(World world)
    {
        world.MakeCurrent();
        var network = new ScriptedAdNetwork();
        if (ApplovinBridge.instance is { } live)
        {
            // A fresh manager over the scripted network; the scene's own stays subscribed to its network.
            var manager = live.gameObject.AddComponent<AdsApplovinManager>(a => { a.network = network; a.adUnitIdReward = "unit"; });
            live.adsApplovin = manager;
            manager.InitAdSdk();
            return network;
        }
        var go = new GameObject("ApplovinBridge");
        var ads = go.AddComponent<AdsApplovinManager>(a => { a.network = network; a.adUnitIdReward = "unit"; });
        go.AddComponent<ApplovinBridge>(b => b.adsApplovin = ads);
        ads.InitAdSdk();
        return network;
    }
}
