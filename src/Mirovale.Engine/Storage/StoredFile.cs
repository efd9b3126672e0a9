namespace Mirovale.Engine;

/// <summary>What reading a stored file gave.</summary>
public enum StoredFileState
{
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>A regular file (or a link to one) whose text was read.</summary>
    Read,
    /// <summary>Something stands at the path that cannot be used as the file; the reason says what.</summary>
    Unusable,
}

/// <summary>
/// Reading the game's own files (profile, preferences) the careful way: only regular files are opened,
/// directly or through a link, so a folder, pipe or device at the path is reported instead of blocking
/// or failing every later write; files too large to be ours are not read.
/// </summary>
public static class StoredFile
{
    public static StoredFileState TryReadText(string path, out string text, out string reason)
    {
        text = "";
        reason = "";
        var kind = FileProbe.Of(path);
        if (kind == FileKind.Missing) return StoredFileState.Missing;
        var readFrom = path;
        if (kind == FileKind.Link)
        {
            (readFrom, var final) = FileProbe.Follow(path);
            if (final != FileKind.Regular)
            {
                reason = final == FileKind.Missing ? $"it is a link to {readFrom}, which does not exist" : $"it is a link to {FileProbe.Describe(final)}";
                return StoredFileState.Unusable;
            }
        }
        else if (kind != FileKind.Regular)
        {
            reason = $"it is {FileProbe.Describe(kind)}, not a file";
            return StoredFileState.Unusable;
        }
        try
        {
            using var stream = new FileStream(readFrom, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > AtomicFile.MaxReadBytes)
            {
                reason = $"it holds {stream.Length} bytes, far more than the game ever writes";
                return StoredFileState.Unusable;
            }
            using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            return StoredFileState.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return StoredFileState.Unusable;
        }
    }
}
