using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// A rewarded-ad network that runs inside the game: loads an ad after a short real-time delay (or
/// fails every load when told to), plays a clearly labelled sample "video" with a countdown in an
/// overlay above everything, grants the reward when the countdown ends and closes on the player's
/// tap. As with real networks, the reward event of an ad comes before its hidden event, the events
/// arrive on the main thread, and a paid impression reports its revenue.
/// Runs on the real-time clock, so it plays while the game is paused.
/// </summary>
public sealed class LocalAdNetwork : MonoBehaviour, IAdNetwork
{
    public const string SampleAdFormat = "REWARDED";

    public LocalAdSettings settings = new();
    public AdOverlayView? view;
    /// <summary>Where the consent flow is shown again for an existing player.</summary>
    [NonSerialized] public IConsentService? consent;

    private enum State { Idle, Loading, Ready, Showing }

    private State _state;
    private double _timer, _elapsed;
    private bool _rewarded, _initialized, _keySet;
    private string _unit = "";
    private AdInfo? _current;
    private readonly Queue<Action> _pending = new();
    private readonly Dictionary<AdFormat, Action<string, AdInfo>?> _revenuePaid = new();

    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <summary>Loads asked for so far (for watching the retries).</summary>
    public int LoadsRequested { get; private set; }

    public bool IsShowing => _state == State.Showing;

    // The key is checked for its shape only and never kept in a log line.
    public void SetSdkKey(string sdkKey) => _keySet = ServiceSettings.IsValidSdkKey(sdkKey);

    public void InitializeSdk()
    {
        if (!_keySet) { Debug.LogError("ad network: the SDK key was refused; ads are off"); return; }
        if (_initialized) return;
        _initialized = true;
        _pending.Enqueue(() => SdkInitialized?.Invoke());
    }

    public void LoadRewardedAd(string adUnitId)
    {
        if (!_initialized) { Debug.LogWarning("ad network: load asked for before the network was initialised"); return; }
        if (_state != State.Idle) return;
        LoadsRequested++;
        _unit = adUnitId;
        _state = State.Loading;
        _timer = Math.Max(0, settings.LoadDelaySeconds);
    }

    public bool IsRewardedAdReady(string adUnitId) => _state == State.Ready && _unit == adUnitId;

    public void ShowRewardedAd(string adUnitId)
    {
        var info = Info(adUnitId);
        if (!IsRewardedAdReady(adUnitId))
        {
            _pending.Enqueue(() => RewardedAdDisplayFailed?.Invoke(adUnitId, new AdError(-23, "no ad is ready for this ad unit"), info));
            return;
        }
        _state = State.Showing;
        _elapsed = 0;
        _rewarded = false;
        _current = info;
        view?.Show(Close, Click);
        view?.Play(0, settings.VideoSeconds, false);
        _pending.Enqueue(() =>
        {
            RewardedAdDisplayed?.Invoke(adUnitId, info);
            _revenuePaid.GetValueOrDefault(AdFormat.Rewarded)?.Invoke(adUnitId, info);
        });
    }

    /// <summary>The player closed the ad (the overlay's close button).</summary>
    public void Close()
    {
        if (_state != State.Showing || _current is null) return;
        var info = _current;
        _current = null;
        _state = State.Idle;
        view?.Hide();
        DrainPending();
        RewardedAdHidden?.Invoke(info.AdUnitIdentifier, info);
    }

    /// <summary>The player tapped the video (a click on the ad; it changes nothing else here).</summary>
    public void Click()
    {
        if (_state == State.Showing && _current is { } info) RewardedAdClicked?.Invoke(info.AdUnitIdentifier, info);
    }

    public void AddRevenuePaidHandler(AdFormat format, Action<string, AdInfo> handler) =>
        _revenuePaid[format] = _revenuePaid.GetValueOrDefault(format) + handler;

    public void ShowConsentFlowForExistingUser(Action<string?> done)
    {
        if (consent is null) { done("there is no consent flow to show"); return; }
        consent.ShowPrivacyOptionsForm(done);
    }

    protected override void Update()
    {
        DrainPending();
        double dt = Time.unscaledDeltaTime;
        switch (_state)
        {
            case State.Loading:
                _timer -= dt;
                if (_timer > 0) break;
                if (settings.FailLoads)
                {
                    _state = State.Idle;
                    RewardedAdLoadFailed?.Invoke(_unit, new AdError(204, "no fill"));
                }
                else
                {
                    _state = State.Ready;
                    RewardedAdLoaded?.Invoke(_unit, Info(_unit));
                }
                break;
            case State.Showing:
                _elapsed += dt;
                if (!_rewarded && _elapsed >= settings.VideoSeconds)
                {
                    _rewarded = true;
                    RewardedAdReceivedReward?.Invoke(_unit, new AdReward("coins", 1), _current!);
                }
                view?.Play(_elapsed, settings.VideoSeconds, _rewarded);
                break;
        }
    }

    // Events queued for the next frame are delivered before anything that must follow them.
    private void DrainPending()
    {
        while (_pending.Count > 0) _pending.Dequeue()();
    }

    private AdInfo Info(string adUnitId) => new(adUnitId, SampleAdFormat, settings.NetworkName, settings.Revenue);
}
