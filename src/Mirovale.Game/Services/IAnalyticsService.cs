namespace Mirovale.Game;

/// <summary>The outcome of the analytics service's start-up dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>
/// The analytics service as the game uses it. Accepts calls from any thread.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, fixes) what the service needs; completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);
    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>The service's standard app-open event.</summary>
    void LogAppOpen();
}
