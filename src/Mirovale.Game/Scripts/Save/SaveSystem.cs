using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Writes and reads the profile file, data folder + "/save/playerDM1": one pretty-printed JSON object,
/// UTF-8 without byte-order mark, members named and ordered as <see cref="PlayerData"/> declares them,
/// enumerations as integers.
/// Things to be aware of:
/// - A save writes a temporary file, flushes it and renames it over the old one, so a crash mid-save
///   leaves the previous file whole.
/// - A file that exists but cannot be read or parsed is kept aside under a new name (never deleted),
///   an error names both paths and play goes on with a fresh profile.
/// - Reading fills the file's members into a freshly constructed profile: a member absent from the
///   file keeps its fresh value, and a list or sub-record written as null is replaced by a fresh one.
/// </summary>
public static class SaveSystem
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        // Members found in the file fill the fresh profile's own sub-records instead of replacing them.
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
        // A profile text is not HTML: keep names and texts readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // A stat that went NaN or infinite must not make every later save fail.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The profile file's full path for the current world.</summary>
    public static string SavePath => Application.persistentDataPath + "/save/playerDM1";

    /// <summary>The profile as the file text (exposed for tests and the bench).</summary>
    public static string ToJson(PlayerData playerData) => JsonSerializer.Serialize(playerData, Options);

    /// <summary>Writes the whole profile. Failures are logged; the profile in memory stays as it was.</summary>
    public static void SavePlayer(PlayerData playerData)
    {
        if (playerData is null)
        {
            Debug.LogError("SavePlayer: there is no profile to save");
            return;
        }
        string path = SavePath;
        try
        {
            string text = ToJson(playerData);
            var folder = Application.persistentDataPath + "/save";
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or JsonException)
        {
            Debug.LogError("Save file " + path + " could not be written: " + e.Message);
        }
    }

    /// <summary>The profile read from the file, or a fresh one when there is no file or it cannot be used.</summary>
    public static PlayerData LoadPlayer()
    {
        string path = SavePath;
        if (!File.Exists(path))
        {
            Debug.LogError("Save file not found in " + path);
            return new PlayerData();
        }
        try
        {
            string text = File.ReadAllText(path);
            var data = JsonSerializer.Deserialize<PlayerData>(text, Options)
                ?? throw new JsonException("the file holds null instead of a profile");
            var mended = data.Mend();
            if (mended.Count > 0)
                Debug.LogWarning("Save file " + path + ": filled in " + string.Join(", ", mended));
            return data;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string aside;
            try { aside = AtomicFile.KeepAside(path); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = "(it could not be moved: " + moveError.Message + ")";
            }
            Debug.LogError("Save file " + path + " could not be read (" + e.Message + "); kept as " + aside + "; starting with a fresh profile");
            return new PlayerData();
        }
    }
}
