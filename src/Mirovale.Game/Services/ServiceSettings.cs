using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>How the local ad network behaves: the stand-in for a real ad network on the desktop.</summary>
public sealed record LocalAdSettings
{
    /// <summary>Real seconds a load takes before the ad is ready.</summary>
    public double LoadDelaySeconds { get; init; } = 1.5;
    /// <summary>Every load fails (to watch the retry back-off).</summary>
    public bool FailLoads { get; init; }
    /// <summary>Length of the sample video; the reward is granted when it ends.</summary>
    public double VideoSeconds { get; init; } = 5;
    /// <summary>Revenue reported for each shown ad, in US dollars.</summary>
    public double Revenue { get; init; } = 0.012;
    public string NetworkName { get; init; } = "Local sample network";
}

/// <summary>
/// The services layer's settings: the ad SDK key, the rewarded ad unit id, the consent test devices,
/// the store page link and how the local services behave. Read from "services.json" beside the
/// executable, with any value overridden by a "services.json" in the data folder. Things to be
/// aware of:
/// - The SDK key is a secret: it is never logged or shown, not even when it is wrong.
/// - Invalid ad values are reported once and turn ads off (<see cref="AdsValid"/>).
/// </summary>
public sealed record ServiceSettings
{
    public const string FileName = "services.json";
    public const int SdkKeyLength = 86, AdUnitIdLength = 16;

    private static readonly Regex KeyShape = new("^[A-Za-z0-9_-]{86}$", RegexOptions.CultureInvariant);
    private static readonly Regex UnitShape = new("^[0-9A-Fa-f]{16}$", RegexOptions.CultureInvariant);

    public string AdSdkKey { get; init; } = "";
    public string RewardedAdUnitId { get; init; } = "";
    public List<string> ConsentTestDevices { get; init; } = new();
    public string StoreUrl { get; init; } = "";
    /// <summary>Ask the consent service with its debug settings (a region inside the EEA and the test devices).</summary>
    public bool ConsentDebug { get; init; }
    /// <summary>Whether this player's region needs consent and a privacy-options entry point.</summary>
    public bool PrivacyOptionsRequired { get; init; }
    public LocalAdSettings LocalAds { get; init; } = new();
    /// <summary>The analytics log is rotated when it would grow past this size.</summary>
    public long AnalyticsMaxFileBytes { get; init; } = 1024 * 1024;
    /// <summary>Rotated analytics logs kept besides the current one.</summary>
    public int AnalyticsKeepFiles { get; init; } = 3;
    /// <summary>Where the remote settings are fetched from; empty means "remote-settings.json" in the data folder.</summary>
    public string RemoteSettingsFile { get; init; } = "";
    /// <summary>The remote-settings server refuses fetches closer together than this (0: never).</summary>
    public double RemoteMinFetchIntervalSeconds { get; init; }

    /// <summary>True when the SDK key and the ad unit id are both well formed; ads run only then.</summary>
    public bool AdsValid => IsValidSdkKey(AdSdkKey) && IsValidAdUnitId(RewardedAdUnitId);

    public static bool IsValidSdkKey(string? key) => key is not null && KeyShape.IsMatch(key);
    public static bool IsValidAdUnitId(string? id) => id is not null && UnitShape.IsMatch(id);

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) && !string.IsNullOrEmpty(u.Host);

    /// <summary>The remote-settings file this run fetches from.</summary>
    public string RemoteSettingsPath(string dataFolder) =>
        string.IsNullOrWhiteSpace(RemoteSettingsFile) ? Path.Combine(dataFolder, "remote-settings.json")
        : Path.GetFullPath(RemoteSettingsFile, dataFolder);

    /// <summary>
    /// Reads the shipped settings (in <paramref name="shippedFolder"/>) and the data folder's
    /// overrides, and reports every problem once in <paramref name="log"/>.
    /// </summary>
    public static ServiceSettings Load(string shippedFolder, string dataFolder, Log log)
    {
        var merged = new JsonObject();
        var shipped = Path.Combine(shippedFolder, FileName);
        var local = Path.Combine(dataFolder, FileName);
        bool any = Merge(merged, shipped, log);
        if (!string.Equals(Path.GetFullPath(shipped), Path.GetFullPath(local), StringComparison.Ordinal)) any |= Merge(merged, local, log);
        if (!any) log.WarningOnce("services.settings.missing", $"service settings: no {FileName} beside the game or in {dataFolder}; ads are off");

        ServiceSettings settings;
        try { settings = merged.Deserialize<ServiceSettings>(JsonOptions) ?? new ServiceSettings(); }
        catch (JsonException e)
        {
            log.ErrorOnce("services.settings.values", "service settings: a value has the wrong type (" + e.Path + "); ads are off");
            settings = new ServiceSettings();
        }
        if (any) settings.Report(log);
        return settings;
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
    };

    // Copies the file's values over the ones read so far (objects merge key by key).
    private static bool Merge(JsonObject into, string path, Log log)
    {
        // Only a regular file (or a link to one) is opened: a named pipe in its place would block start-up.
        var state = StoredFile.TryReadText(path, out var text, out var problem);
        if (state == StoredFileState.Missing) return false;
        if (state == StoredFileState.Unusable) { log.ErrorOnce("services.settings.read." + path, $"service settings: {path} could not be read ({problem}); it is ignored"); return false; }
        try
        {
            if (text.Length > 64 * 1024) { log.ErrorOnce("services.settings.size." + path, $"service settings: {path} is too large; it is ignored"); return false; }
            var documentOptions = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            var node = JsonNode.Parse(JsonText.LastMemberWins(text, [], documentOptions), documentOptions: documentOptions);
            if (node is not JsonObject obj) { log.ErrorOnce("services.settings.shape." + path, $"service settings: {path} does not hold an object; it is ignored"); return false; }
            MergeObjects(into, obj);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The parser's message names the line and position only, never the text around it.
            log.ErrorOnce("services.settings.read." + path, $"service settings: {path} could not be read ({e.GetType().Name}); it is ignored");
            return false;
        }
    }

    private static void MergeObjects(JsonObject into, JsonObject from)
    {
        foreach (var (key, value) in from.ToArray())
        {
            if (value is JsonObject child && into[key] is JsonObject existing) MergeObjects(existing, child);
            else into[key] = value?.DeepClone();
        }
    }

    private void Report(Log log)
    {
        if (!IsValidSdkKey(AdSdkKey))
            log.ErrorOnce("services.settings.key", $"service settings: the ad SDK key is not valid (it needs {SdkKeyLength} letters, digits, '-' or '_'); ads are off");
        if (!IsValidAdUnitId(RewardedAdUnitId))
            log.ErrorOnce("services.settings.unit", $"service settings: the rewarded ad unit id is not valid (it needs {AdUnitIdLength} hexadecimal digits); ads are off");
        if (ConsentTestDevices.Any(string.IsNullOrWhiteSpace))
            log.ErrorOnce("services.settings.devices", "service settings: a consent test device id is empty");
        if (!IsWebLink(StoreUrl))
            log.ErrorOnce("services.settings.store", "service settings: the store link is not an http(s) address; rating and sharing open nothing");
    }
}
