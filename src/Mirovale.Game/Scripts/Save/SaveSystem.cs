using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Mirovale.Game;

/// <summary>
/// Writes and reads the profile file, data folder + "/save/playerDM1": one pretty-printed JSON object,
/// UTF-8 without byte-order mark, members named and ordered as <see cref="PlayerData"/> declares them,
/// enumerations as integers.
/// Things to be aware of:
/// - A save writes a temporary file, flushes it, renames it over the old one and flushes the folder, so
///   a crash or power loss mid-save leaves the previous file whole. A link to a file is saved through.
/// - Anything at the path that cannot be used (unparsable text, a folder, a pipe, a dangling link) is
///   kept aside under a new name (never deleted), an error names both paths and play goes on with a
///   fresh profile. When it cannot even be moved, the fresh profile is never saved over it.
/// - Reading fills the file's members into a freshly constructed profile: a member absent from the
///   file keeps its fresh value, and a list or sub-record written as null is replaced by a fresh one.
///   A member written twice takes its last value; a number beyond its member's type is clamped. Both
///   are logged as warnings.
/// - Temporary files left by interrupted saves are removed at start-up, once the profile has been read.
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
        // Out-of-range numbers are clamped on reading; a stat that went infinite is written as a plain number.
        TypeInfoResolver = new DefaultJsonTypeInfoResolver().WithClamping(),
    };

    /// <summary>The profile file's full path for the current world.</summary>
    public static string SavePath => Application.persistentDataPath + "/save/playerDM1";

    /// <summary>The profile as the file text (exposed for tests and the bench).</summary>
    public static string ToJson(PlayerData playerData) => JsonSerializer.Serialize(playerData, Options);

    /// <summary>
    /// The profile a file text holds, completed where members are missing; what had to be repaired goes
    /// into <paramref name="warnings"/>. Throws <see cref="JsonException"/> for text that is not a profile.
    /// </summary>
    public static PlayerData ReadProfile(string text, List<string> warnings)
    {
        var duplicates = new List<string>();
        var clean = JsonText.LastMemberWins(text, duplicates);
        foreach (var d in duplicates) warnings.Add($"member {d} appears more than once; the last one is used");
        var data = ClampedNumbers.Collect(warnings, () => JsonSerializer.Deserialize<PlayerData>(clean, Options))
            ?? throw new JsonException("the file holds null instead of a profile");
        var mended = data.Mend();
        if (mended.Count > 0) warnings.Add("filled in " + string.Join(", ", mended));
        return data;
    }

    /// <summary>Writes the whole profile. Failures are logged; the profile in memory stays as it was.</summary>
    public static void SavePlayer(PlayerData playerData)
    {
        if (playerData is null)
        {
            Debug.LogError("SavePlayer: there is no profile to save");
            return;
        }
        string path = SavePath;
        if (!MayOverwrite(playerData, path)) return;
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

    // A file that could not be moved aside at start-up is tried again at each save point; until it
    // moves, saving would destroy it, so the save is skipped (the start-up error said so once).
    private static bool MayOverwrite(PlayerData playerData, string path)
    {
        if (!playerData.unreadFileInTheWay) return true;
        if (!AtomicFile.TryClearWayAgain(path, out var aside)) return false;
        if (aside is not null) Debug.LogWarning("Save file " + path + " has now been kept as " + aside + "; the profile is saved again");
        playerData.unreadFileInTheWay = false;
        return true;
    }

    /// <summary>The profile read from the file, or a fresh one when there is no file or it cannot be used.</summary>
    public static PlayerData LoadPlayer()
    {
        string path = SavePath;
        var state = StoredFile.TryReadText(path, out var text, out var problem);
        PlayerData data;
        if (state == StoredFileState.Missing)
        {
            Debug.LogError("Save file not found in " + path);
            data = new PlayerData();
        }
        else if (state == StoredFileState.Read && TryRead(path, text, out var read, out problem))
        {
            data = read;
        }
        else
        {
            data = KeepAsideAndStartFresh(path, problem);
        }
        foreach (var stale in AtomicFile.RemoveStaleTemporaries(path))
            Debug.Log("Removed " + stale + ", left behind by an interrupted save");
        return data;
    }

    private static bool TryRead(string path, string text, out PlayerData data, out string problem)
    {
        try
        {
            var warnings = new List<string>();
            data = ReadProfile(text, warnings);
            foreach (var w in warnings) Debug.LogWarning("Save file " + path + ": " + w);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            data = null!;
            problem = e.Message;
            return false;
        }
    }

    private static PlayerData KeepAsideAndStartFresh(string path, string problem)
    {
        var fresh = new PlayerData();
        try
        {
            var aside = AtomicFile.KeepAside(path);
            Debug.LogError("Save file " + path + " could not be read (" + problem + "); kept as " + aside + "; starting with a fresh profile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fresh.unreadFileInTheWay = true;
            Debug.LogError("Save file " + path + " could not be read (" + problem + ") nor moved aside (" + e.Message
                + "); playing on with a fresh profile, which will not be saved over that file");
        }
        return fresh;
    }
}
