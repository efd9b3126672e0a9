using System.Globalization;

namespace Mirovale.Game;

public enum FetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { None, Throttled, Error }

/// <summary>What the last fetch did.</summary>
public readonly record struct FetchInfo(FetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime);

/// <summary>One remote value; a missing one reads as 0 or as the empty text.</summary>
public readonly record struct ConfigValue(string? Raw)
{
    public string StringValue => Raw ?? "";

    /// <summary>The value as a 64-bit whole number; 0 when absent or not a number (a fraction is cut).</summary>
    public long LongValue
    {
        get
        {
            if (Raw is null) return 0;
            if (long.TryParse(Raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return l;
            if (double.TryParse(Raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
                return d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
            return 0;
        }
    }
}

/// <summary>
/// The remote-settings service as the game uses it. Things to be aware of:
/// - <see cref="GetValue"/> reads the active values: those activated in an earlier run (kept in a
///   local cache) until <see cref="ActivateAsync"/> makes the latest fetched ones active.
/// - Fetches complete on a worker thread; the caller picks where it continues.
/// </summary>
public interface IRemoteSettings
{
    ConfigValue GetValue(string key);

    /// <summary>Fetches the values from the server; a cache age of zero always asks the server.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values active; true when any value changed.</summary>
    Task<bool> ActivateAsync();

    FetchInfo Info { get; }
}
