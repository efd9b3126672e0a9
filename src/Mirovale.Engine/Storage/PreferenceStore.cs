using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mirovale.Engine;

/// <summary>
/// Ints, floats and strings by key in one JSON file. Every change is written at once, atomically.
/// Things to be aware of:
/// - Anything at the path that cannot be used (unparsable text, a folder, a pipe, a dangling link) is
///   kept aside and the store starts empty; when it cannot be moved, the store is not written over it.
/// - A key written twice takes its last value (with a warning); a number beyond an int or a float is
///   read as the nearest value the type holds (with a warning naming the key).
/// - Temporary files left by interrupted writes are removed once the file has been read.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    // The file could be neither read nor moved aside: writing would destroy it.
    private bool _unreadFileInTheWay;

    public string Path { get; }

    public PreferenceStore(string path, Log log)
    {
        Path = path;
        _log = log;
        Load();
        foreach (var stale in AtomicFile.RemoveStaleTemporaries(Path))
            _log.Info($"removed {stale}, left behind by an interrupted write of the preferences");
    }

    private void Load()
    {
        var state = StoredFile.TryReadText(Path, out var text, out var problem);
        if (state == StoredFileState.Missing) return;
        if (state == StoredFileState.Read)
        {
            try
            {
                var duplicates = new List<string>();
                var clean = JsonText.LastMemberWins(text, duplicates);
                foreach (var d in duplicates) _log.Warning($"preference file {Path}: key {d} appears more than once; the last one is used");
                var node = JsonNode.Parse(clean);
                if (node is not JsonObject obj) throw new JsonException("the preference file is not a JSON object");
                foreach (var (k, v) in obj)
                    if (v is JsonValue jv) _values[k] = jv.DeepClone().AsValue();
                return;
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                _values.Clear();
                problem = e.Message;
            }
        }
        try
        {
            var aside = AtomicFile.KeepAside(Path);
            _log.Error($"preference file {Path} could not be read ({problem}); kept as {aside}, starting with empty preferences");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _unreadFileInTheWay = true;
            _log.Error($"preference file {Path} could not be read ({problem}) nor moved aside ({moveError.Message}); "
                + "playing on with empty preferences, which will not be written over that file");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryGetValue(out int i)) return i;
        if (!v.TryGetValue(out double d) || double.IsNaN(d)) return defaultValue;
        if (d > int.MaxValue || d < int.MinValue)
        {
            int clamped = d > 0 ? int.MaxValue : int.MinValue;
            _log.WarningOnce("prefs-int-" + key, $"preference {key}: {d.ToString(CultureInfo.InvariantCulture)} is beyond a whole number; read as {clamped}");
            return clamped;
        }
        return (int)d;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (!v.TryGetValue(out double d)) return defaultValue;
        if (float.IsInfinity((float)d)) // after rounding: float.MaxValue as written reads a little above it
        {
            float clamped = d > 0 ? float.MaxValue : -float.MaxValue;
            _log.WarningOnce("prefs-float-" + key, $"preference {key}: {d.ToString(CultureInfo.InvariantCulture)} is beyond a float; read as {clamped.ToString(CultureInfo.InvariantCulture)}");
            return clamped;
        }
        return (float)d;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        return v.TryGetValue(out string? s) ? s : defaultValue;
    }

    public void SetInt(string key, int value) { _values[key] = JsonValue.Create(value); Save(); }

    /// <summary>JSON has no infinity or NaN: infinities are kept as the largest float, NaN is refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value))
        {
            _log.WarningOnce("prefs-nan-" + key, $"preference {key}: NaN cannot be stored; the key keeps its value");
            return;
        }
        if (float.IsInfinity(value)) value = value > 0 ? float.MaxValue : -float.MaxValue;
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void SetString(string key, string value) { _values[key] = JsonValue.Create(value ?? ""); Save(); }

    public void DeleteKey(string key) { if (_values.Remove(key)) Save(); }

    public void DeleteAll() { _values.Clear(); Save(); }

    public void Save()
    {
        if (!MayOverwrite()) return;
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = v.DeepClone();
        try { AtomicFile.WriteAllText(Path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preference file {Path} could not be written: {e.Message}");
        }
    }

    // The unread file is tried again at each write; until it moves, nothing is written over it.
    private bool MayOverwrite()
    {
        if (!_unreadFileInTheWay) return true;
        if (!AtomicFile.TryClearWayAgain(Path, out var aside)) return false;
        if (aside is not null) _log.Warning($"preference file {Path} has now been kept as {aside}; the preferences are written again");
        _unreadFileInTheWay = false;
        return true;
    }
}

/// <summary>Game-code access to the current world's preference store.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore P => World.RequireCurrent().Prefs;

    public static bool HasKey(string key) => P.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
