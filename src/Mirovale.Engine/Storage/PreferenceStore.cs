using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mirovale.Engine;

/// <summary>
/// Ints, floats and strings by key in one JSON file. Every change is written at once, atomically.
/// A file that cannot be read is kept aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    public string Path { get; }

    public PreferenceStore(string path, Log log)
    {
        Path = path;
        _log = log;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(Path));
            if (node is not JsonObject obj) throw new JsonException("the preference file is not a JSON object");
            foreach (var (k, v) in obj)
                if (v is JsonValue jv) _values[k] = jv.DeepClone().AsValue();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            string aside;
            try { aside = AtomicFile.KeepAside(Path); }
            catch (Exception moveError) { aside = $"(could not move it: {moveError.Message})"; }
            _log.Error($"preference file {Path} could not be read ({e.Message}); kept as {aside}, starting with empty preferences");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out double d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryGetValue(out float f)) return f;
        if (v.TryGetValue(out double d)) return (float)d;
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        return v.TryGetValue(out string? s) ? s : defaultValue;
    }

    public void SetInt(string key, int value) { _values[key] = JsonValue.Create(value); Save(); }
    public void SetFloat(string key, float value) { _values[key] = JsonValue.Create(value); Save(); }
    public void SetString(string key, string value) { _values[key] = JsonValue.Create(value ?? ""); Save(); }

    public void DeleteKey(string key) { if (_values.Remove(key)) Save(); }

    public void DeleteAll() { _values.Clear(); Save(); }

    public void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = v.DeepClone();
        try { AtomicFile.WriteAllText(Path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preference file {Path} could not be written: {e.Message}");
        }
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
