using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>The remote-settings server refused a fetch that came too soon after the previous one.</summary>
public sealed class RemoteSettingsThrottledException(DateTime until) : Exception("remote settings fetch throttled")
{
    public DateTime Until { get; } = until;
}

/// <summary>
/// Remote settings served from a file: a JSON object of names and values (numbers, texts or
/// true/false). Things to be aware of:
/// - A fetch reads the file on a worker thread. A missing file is a server with no values; a file
///   that is too large or not such an object fails the fetch, and the active values stay.
/// - Activated values are kept in "remote-settings-cache.json" in the data folder and are the active
///   values of the next run from its start: a value fetched now takes effect at the next start.
/// - With a minimum fetch interval the server refuses (throttles) fetches closer together.
/// </summary>
public sealed class LocalRemoteSettings : IRemoteSettings
{
    public const string CacheFileName = "remote-settings-cache.json";
    public const int MaxSourceBytes = 256 * 1024;

    private readonly object _gate = new();
    private readonly string _source, _cache;
    private readonly Func<DateTime> _clock;
    private readonly TimeSpan _minInterval;
    private readonly Log? _log;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private FetchInfo _info = new(FetchStatus.Success, FetchFailureReason.None, DateTime.MinValue);
    private DateTime? _lastFetch;

    public string SourcePath => _source;
    public string CachePath => _cache;

    public LocalRemoteSettings(string sourcePath, string dataFolder, Func<DateTime> clock, TimeSpan minimumFetchInterval = default, Log? log = null)
    {
        _source = sourcePath;
        _cache = Path.Combine(dataFolder, CacheFileName);
        _clock = clock;
        _minInterval = minimumFetchInterval;
        _log = log;
        LoadCache();
    }

    public FetchInfo Info { get { lock (_gate) return _info; } }

    public ConfigValue GetValue(string key)
    {
        lock (_gate) return new ConfigValue(_active.TryGetValue(key, out var v) ? v : null);
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate) _info = _info with { LastFetchStatus = FetchStatus.Pending };
        return Task.Run(Fetch);
    }

    private void Fetch()
    {
        var now = _clock();
        lock (_gate)
        {
            if (_minInterval > TimeSpan.Zero && _lastFetch is { } last && now < last + _minInterval)
            {
                _info = new FetchInfo(FetchStatus.Failure, FetchFailureReason.Throttled, last + _minInterval);
                throw new RemoteSettingsThrottledException(last + _minInterval);
            }
        }
        Dictionary<string, string> values;
        try { values = ReadSource(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            lock (_gate) _info = new FetchInfo(FetchStatus.Failure, FetchFailureReason.Error, _info.ThrottledEndTime);
            throw;
        }
        lock (_gate)
        {
            _fetched = values;
            _lastFetch = now;
            _info = new FetchInfo(FetchStatus.Success, FetchFailureReason.None, _info.ThrottledEndTime);
        }
    }

    private Dictionary<string, string> ReadSource()
    {
        // Only a regular file (or a link to one) is opened: a named pipe in its place would never answer.
        var state = StoredFile.TryReadText(_source, out var text, out var problem);
        if (state == StoredFileState.Missing) return new Dictionary<string, string>(StringComparer.Ordinal);
        if (state == StoredFileState.Unusable) throw new InvalidDataException($"{_source} cannot be read: {problem}");
        if (text.Length > MaxSourceBytes) throw new InvalidDataException($"{_source} is larger than {MaxSourceBytes} bytes");
        return ParseValues(JsonNode.Parse(JsonText.LastMemberWins(text, [])), _source);
    }

    /// <summary>Names and values of a JSON object, each value kept as its text.</summary>
    public static Dictionary<string, string> ParseValues(JsonNode? node, string what)
    {
        if (node is not JsonObject obj) throw new InvalidDataException($"{what} does not hold an object of names and values");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in obj)
        {
            if (value is not JsonValue v) continue;
            values[key] = v.GetValueKind() switch
            {
                JsonValueKind.String => v.GetValue<string>(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Number => v.ToJsonString(),
                _ => "",
            };
        }
        return values;
    }

    public Task<bool> ActivateAsync()
    {
        Dictionary<string, string> active;
        bool changed;
        lock (_gate)
        {
            if (_fetched is null) return Task.FromResult(false);
            changed = !SameValues(_active, _fetched);
            _active = _fetched;
            _fetched = null;
            active = _active;
        }
        try { SaveCache(active); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"remote settings: {_cache} could not be written ({e.Message}); the values apply to this run only");
        }
        return Task.FromResult(changed);
    }

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);

    private void LoadCache()
    {
        var state = StoredFile.TryReadText(_cache, out var text, out var problem);
        if (state == StoredFileState.Missing) return;
        try
        {
            if (state == StoredFileState.Unusable) throw new InvalidDataException(problem);
            var root = JsonNode.Parse(JsonText.LastMemberWins(text, [])) as JsonObject;
            _active = ParseValues(root?["active"], _cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log?.Warning($"remote settings: the cache {_cache} could not be read ({e.GetType().Name}); starting without remote values");
            try { AtomicFile.KeepAside(_cache); } catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
        }
    }

    private void SaveCache(Dictionary<string, string> active)
    {
        var values = new JsonObject();
        foreach (var (k, v) in active.OrderBy(kv => kv.Key, StringComparer.Ordinal)) values[k] = v;
        var root = new JsonObject
        {
            ["activated"] = _clock().ToString("o", CultureInfo.InvariantCulture),
            ["active"] = values,
        };
        AtomicFile.WriteAllText(_cache, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }
}
