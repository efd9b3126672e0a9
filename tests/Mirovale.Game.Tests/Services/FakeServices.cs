using Mirovale.Engine;

namespace Mirovale.Game.Tests.Services;

/// <summary>An ad network the test drives by hand: it records loads (with the game time) and raises whatever event the test asks for.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public readonly List<float> LoadTimes = new();
    public readonly List<string> Shown = new();
    /// <summary>
    /// Keeps the handlers per ad format, so a test can invoke them itself to simulate a paid
    /// impression.
    /// </summary>
    public readonly Dictionary<AdFormat, Action<string, AdInfo>?> Revenue = new();
    /// <summary>
    /// Set by RaiseLoaded and cleared by ShowRewardedAd, so one load allows one show unless the
    /// test sets it directly.
    /// </summary>
    public bool Ready;
    public string? Key;

    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <summary>
    /// Shared by the raised events, which pass its identifier as the ad unit whatever id was loaded
    /// or shown.
    /// </summary>
    public static readonly AdInfo Info = new("0123456789abcdef", "REWARDED", "Fake network", 0.02);

    public void SetSdkKey(string sdkKey) => Key = sdkKey;
    /// <summary>
    /// Does nothing, so initialisation stays pending until the test calls RaiseInitialized.
    /// </summary>
    public void InitializeSdk() { }
    public void LoadRewardedAd(string adUnitId) => LoadTimes.Add(Time.time);
    public bool IsRewardedAdReady(string adUnitId) => Ready;
    public void ShowRewardedAd(string adUnitId) { Shown.Add(adUnitId); Ready = false; }
    /// <summary>
    /// For a new format the lookup gives null, and null + handler is just the handler; later ones
    /// are chained to it.
    /// </summary>
    public void AddRevenuePaidHandler(AdFormat format, Action<string, AdInfo> handler) => Revenue[format] = Revenue.GetValueOrDefault(format) + handler;
    public void ShowConsentFlowForExistingUser(Action<string?> done) => done(null);

    public void RaiseInitialized() => SdkInitialized?.Invoke();
    /// <summary>
    /// Ready is set before the event, so a handler that asks IsRewardedAdReady at once gets true.
    /// </summary>
    public void RaiseLoaded() { Ready = true; RewardedAdLoaded?.Invoke(Info.AdUnitIdentifier, Info); }
    public void RaiseLoadFailed() => RewardedAdLoadFailed?.Invoke(Info.AdUnitIdentifier, new AdError(204, "no fill"));
    public void RaiseDisplayed() => RewardedAdDisplayed?.Invoke(Info.AdUnitIdentifier, Info);
    public void RaiseDisplayFailed() => RewardedAdDisplayFailed?.Invoke(Info.AdUnitIdentifier, new AdError(-23, "failed"), Info);
    public void RaiseClicked() => RewardedAdClicked?.Invoke(Info.AdUnitIdentifier, Info);
    public void RaiseReward() => RewardedAdReceivedReward?.Invoke(Info.AdUnitIdentifier, new AdReward("coins", 1), Info);
    public void RaiseHidden() => RewardedAdHidden?.Invoke(Info.AdUnitIdentifier, Info);
}

/// <summary>An analytics service that only records.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string Name, AnalyticsParameter[] Parameters)> Events = new();
    public DependencyStatus Status = DependencyStatus.Available;

    /// <summary>
    /// Completes on a pool thread, so callers meet a truly asynchronous answer. Continuations may
    /// log from there, which is why access to Events is locked in these methods.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);
    public void LogEvent(string name) { lock (Events) Events.Add((name, [])); }
    public void LogEvent(string name, params AnalyticsParameter[] parameters) { lock (Events) Events.Add((name, parameters)); }
    public void LogAppOpen() => LogEvent("app_open");
    /// <summary>
    /// Copies under the lock, so the result can be enumerated while events are still being added.
    /// </summary>
    public string[] Names() { lock (Events) return Events.Select(e => e.Name).ToArray(); }
}

/// <summary>Remote settings whose fetch ends the way the test says.</summary>
internal sealed class ScriptedRemoteSettings : IRemoteSettings
{
    public readonly Dictionary<string, string> Active = new();
    /// <summary>
    /// Values placed here stay invisible to GetValue until ActivateAsync copies them into Active.
    /// </summary>
    public Dictionary<string, string> Fetched = new();
    public Func<Task> Fetch = () => Task.CompletedTask;
    public FetchInfo After = new(FetchStatus.Success, FetchFailureReason.None, DateTime.MinValue);
    public int Fetches, Activations;
    public TimeSpan? LastCacheAge;
    private FetchInfo _info = new(FetchStatus.Success, FetchFailureReason.None, DateTime.MinValue);

    /// <summary>
    /// A key that is not active yields a ConfigValue built from null, not an exception.
    /// </summary>
    public ConfigValue GetValue(string key) => new(Active.TryGetValue(key, out var v) ? v : null);
    public FetchInfo Info => _info;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        LastCacheAge = cacheExpiration;
        // Info changes before the task is even created, so it already shows the scripted outcome
        // while Fetch is pending or has failed.
        _info = After;
        return Fetch();
    }

    public Task<bool> ActivateAsync()
    {
        Activations++;
        // Merges and does not replace: with a=1 and b=2 active, fetching b=3 leaves a=1 and b=3.
        foreach (var (k, v) in Fetched) Active[k] = v;
        return Task.FromResult(true);
    }
}
