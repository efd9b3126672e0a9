using System.Runtime.InteropServices;

namespace Mirovale.Engine;

/// <summary>
/// Whole-file writes that never leave a half file behind, and the reading side that goes with them.
/// Things to be aware of:
/// - The temporary file is "." + name + ".tmp" beside the file: one name per file, so an interrupted
///   save leaves at most one, which the next save reuses and <see cref="RemoveStaleTemporaries"/> removes.
/// - A link to a regular file is written through: the temporary file and the rename happen beside the
///   target, so the link stays a link.
/// - After the rename the folder is flushed too, so a power loss cannot undo the rename.
/// </summary>
public static class AtomicFile
{
    /// <summary>Files larger than this are not anything the game wrote; they are treated as unreadable.</summary>
    public const long MaxReadBytes = 16 << 20;

    /// <summary>Test seam: runs between writing the temporary file and renaming it over the target.</summary>
    public static Action<string>? BeforeRenameForTests;

    /// <summary>Test seam: runs before a file is moved aside (a test throws here to play a locked file).</summary>
    public static Action<string>? BeforeKeepAsideForTests;

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var target = WriteTarget(Path.GetFullPath(path));
        var dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        var tmp = TemporaryPath(target);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeRenameForTests?.Invoke(tmp);
        File.Move(tmp, target, overwrite: true);
        // Best effort: some file systems refuse to flush a folder; the file itself is already on disk.
        SyncFolder(dir);
    }

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TemporaryPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + ".tmp");

    // A link to a regular file is written through to its target; anything else is replaced at the path.
    private static string WriteTarget(string path)
    {
        if (FileProbe.Of(path) != FileKind.Link) return path;
        var (final, kind) = FileProbe.Follow(path);
        return kind == FileKind.Regular ? final : path;
    }

    // Earlier versions named the temporary file after the process: ".name.<pid>.tmp".
    private static bool IsTemporaryOf(string candidate, string name)
    {
        if (candidate == "." + name + ".tmp") return true;
        var prefix = "." + name + ".";
        if (!candidate.StartsWith(prefix, StringComparison.Ordinal) || !candidate.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var middle = candidate.AsSpan(prefix.Length, candidate.Length - prefix.Length - 4);
        return middle.Length > 0 && !middle.ContainsAnyExceptInRange('0', '9');
    }

    /// <summary>
    /// Removes temporary files that interrupted writes of <paramref name="path"/> left behind (beside
    /// the path and, for a link, beside its target). Call it once the file itself has been read.
    /// Returns the removed paths.
    /// </summary>
    public static List<string> RemoveStaleTemporaries(string path)
    {
        var removed = new List<string>();
        var full = Path.GetFullPath(path);
        var places = new List<string> { full };
        if (FileProbe.Follow(full) is { Kind: FileKind.Regular } linked && linked.Path != full) places.Add(linked.Path);
        foreach (var place in places)
        {
            var dir = Path.GetDirectoryName(place)!;
            var name = Path.GetFileName(place);
            if (!Directory.Exists(dir)) continue;
            foreach (var candidate in Directory.EnumerateFiles(dir, "." + name + "*.tmp"))
            {
                if (!IsTemporaryOf(Path.GetFileName(candidate), name) || FileProbe.Of(candidate) != FileKind.Regular) continue;
                try { File.Delete(candidate); removed.Add(candidate); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return removed;
    }

    /// <summary>
    /// Moves whatever stands at the path (a file, a folder, a pipe, a link: never followed) aside
    /// under a new name and returns that name. Throws when it cannot be moved.
    /// </summary>
    public static string KeepAside(string path, string reason = "corrupt")
    {
        BeforeKeepAsideForTests?.Invoke(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        for (int i = 1; FileProbe.Of(target) != FileKind.Missing; i++) target = $"{path}.{reason}-{stamp}-{i}";
        if (OperatingSystem.IsLinux())
        {
            // rename(2) moves a link itself, whatever it points to (File.Move follows a link to a folder).
            if (Rename(path, target) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno == 13 /* EACCES */ || errno == 1 /* EPERM */
                    ? new UnauthorizedAccessException($"{path} could not be renamed (permission denied)")
                    : new IOException($"{path} could not be renamed (error {errno})");
            }
        }
        else if (FileProbe.Of(path) == FileKind.Directory) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>
    /// For a path whose unreadable file could not be moved aside before: tries again. True when the
    /// path is free to be written now; <paramref name="aside"/> names where the file went, if it moved.
    /// </summary>
    public static bool TryClearWayAgain(string path, out string? aside)
    {
        aside = null;
        if (FileProbe.Of(path) == FileKind.Missing) return true;
        try
        {
            aside = KeepAside(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "rename")]
    private static extern int Rename(string from, string to);

    private const int ORdOnly = 0, OCloExecLinux = 0x80000; // the same on every Linux architecture

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open(string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>Flushes a folder's entries to disk (Linux), so a rename in it survives a power loss; false when it could not.</summary>
    public static bool SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux()) return true; // elsewhere the rename is flushed with the file
        int fd = Open(dir, ORdOnly | OCloExecLinux);
        if (fd < 0) return false;
        try { return Fsync(fd) == 0; }
        finally { Close(fd); }
    }
}
