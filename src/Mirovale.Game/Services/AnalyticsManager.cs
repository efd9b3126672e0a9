using System.Globalization;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Analytics events and remote settings. Things to be aware of:
/// - At creation "game_mode_control" is read from the values activated in an earlier run, so a value
///   fetched during a run takes effect at the next start.
/// - The dependency check completes on a worker thread; that continuation only logs the app-open
///   event and starts the fetch. The fetch's outcome is handled on the main thread (polled each
///   frame), where <see cref="GameManager.ModeSelect"/> is written.
/// </summary>
public sealed class AnalyticsManager : MonoBehaviour
{
    public const string GameModeControl = "game_mode_control";

    /// <summary>The result of the service's start-up dependency check.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The analytics service (set in the scene).</summary>
    [NonSerialized] public IAnalyticsService? service;
    /// <summary>The remote-settings service (set in the scene).</summary>
    [NonSerialized] public IRemoteSettings? remote;

    private Log? _log;
    private volatile Task? _fetch;
    private Task? _activate;

    protected override void Awake()
    {
        _log = World.Log;
        ApplyGameMode();
    }

    protected override void Start()
    {
        if (service is null) { _log?.Warning("analytics: there is no analytics service"); return; }
        service.CheckAndFixDependenciesAsync().ContinueWith(OnDependencyCheck, TaskScheduler.Default);
    }

    // Runs on a worker thread: only the app-open event and the start of the fetch, both of which the
    // services accept from any thread.
    private void OnDependencyCheck(Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            _log?.Error("Could not resolve all analytics dependencies: " + status
                + (check.Exception is { } e ? " (" + e.GetBaseException().Message + ")" : ""));
            return;
        }
        service!.LogAppOpen();
        FetchDataAsync();
    }

    /// <summary>Asks the server for the remote settings, always bypassing the cache.</summary>
    public void FetchDataAsync()
    {
        if (remote is null) return;
        _log?.Info("Fetching data...");
        Task fetch;
        try { fetch = remote.FetchAsync(TimeSpan.Zero); }
        catch (Exception e) { fetch = Task.FromException(e); }
        _fetch = fetch;
    }

    protected override void Update()
    {
        if (_fetch is { IsCompleted: true } fetch)
        {
            _fetch = null;
            FetchComplete(fetch);
        }
        if (_activate is { IsCompleted: true } activate)
        {
            _activate = null;
            if (activate.IsCompletedSuccessfully) ApplyGameMode();
            else _log?.Warning("remote settings could not be activated: " + activate.Exception?.GetBaseException().Message);
        }
    }

    private void FetchComplete(Task fetch)
    {
        if (fetch.IsCanceled) _log?.Info("Fetch canceled.");
        else if (fetch.IsFaulted) _log?.Info("Fetch encountered an error.");
        else _log?.Info("Fetch completed successfully!");

        var info = remote!.Info;
        switch (info.LastFetchStatus)
        {
            case FetchStatus.Success:
                _activate = remote.ActivateAsync();
                break;
            case FetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    _log?.Info("Fetch throttled until " + info.ThrottledEndTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                else
                    _log?.Info("Fetch failed for unknown reason");
                break;
            case FetchStatus.Pending:
                _log?.Info("Latest Fetch call still pending.");
                break;
        }
    }

    // "game_mode_control" as a 64-bit whole number, through single precision, to a whole number.
    private void ApplyGameMode()
    {
        if (remote is null) return;
        GameManager.ModeSelect = (int)(float)remote.GetValue(GameModeControl).LongValue;
    }

    protected override void OnDestroy() => (service as IDisposable)?.Dispose();

    /// <summary>Logs an analytics event of that name with no parameters.</summary>
    public void LogGameEvent(string eventName) => service?.LogEvent(eventName);

    /// <summary>The remote setting of that name as text from the active values ("" when absent).</summary>
    public string GetConfigData(string cfgName) => remote?.GetValue(cfgName).StringValue ?? "";
}
