namespace Mirovale.Game;

/// <summary>The outcome of the analytics service's start-up dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>One named parameter of an analytics event: a text or a double.</summary>
public readonly record struct AnalyticsParameter
{
    public string Name { get; }
    public string? Text { get; }
    public double Number { get; }
    public bool IsNumber => Text is null;

    public AnalyticsParameter(string name, string value) { Name = name; Text = value ?? ""; Number = 0; }
    public AnalyticsParameter(string name, double value) { Name = name; Text = null; Number = value; }

    public override string ToString() => IsNumber ? $"{Name}={Number.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : $"{Name}={Text}";
}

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
