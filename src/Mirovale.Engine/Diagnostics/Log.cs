namespace Mirovale.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message, int Frame);

/// <summary>An exception a component threw that the world caught, logged and went on after.</summary>
public readonly record struct CaughtException(Exception Exception, string ObjectName, string Where, int Frame)
{
    public override string ToString() => $"frame {Frame}, {Where} of '{ObjectName}': {Exception.GetType().Name}: {Exception.Message}";
}

/// <summary>
/// The world's log: lines go to the console (optional), a file in the data folder (optional) and a
/// bounded in-memory list that tests and the host read.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly HashSet<string> _onceKeys = new();
    private readonly object _gate = new();
    private StreamWriter? _file;
    private readonly Func<int> _frame;

    public Log(Func<int> frame) => _frame = frame;

    public bool WriteToConsole { get; set; } = true;
    public int MaxKeptLines { get; set; } = 20000;
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line (the host uses it to forward lines).</summary>
    public event Action<LogLine>? LineWritten;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Write(LogLevel.Warning, $"log file {path} could not be opened: {e.Message}");
        }
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public int Count(LogLevel level) { lock (_gate) return _lines.Count(l => l.Level == level); }

    public bool Contains(string fragment) { lock (_gate) return _lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal)); }

    public int CountContaining(string fragment) { lock (_gate) return _lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal)); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a warning only the first time this key is seen (caller faults that repeat every frame).</summary>
    public void WarningOnce(string key, string message)
    {
        lock (_gate) if (!_onceKeys.Add(key)) return;
        Write(LogLevel.Warning, message);
    }

    public void ErrorOnce(string key, string message)
    {
        lock (_gate) if (!_onceKeys.Add(key)) return;
        Write(LogLevel.Error, message);
    }

    /// <summary>Raised for every exception the world caught and logged (the test host fails a test on it).</summary>
    public event Action<CaughtException>? ExceptionCaught;

    public void Exception(Exception e, string objectName, string where)
    {
        Write(LogLevel.Error, $"exception in {where} of '{objectName}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        ExceptionCaught?.Invoke(new CaughtException(e, objectName, where, _frame()));
    }

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message, _frame());
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > MaxKeptLines) _lines.RemoveRange(0, _lines.Count / 4);
            string text = $"[{level.ToString().ToLowerInvariant()}] {message}";
            _file?.WriteLine(text);
            if (WriteToConsole && level >= ConsoleLevel)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(text);
                else Console.WriteLine(text);
            }
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}

/// <summary>Game-code logging into the current world's log.</summary>
public static class Debug
{
    private static Log? L => World.Current?.Log;

    public static void Log(object? message) { if (L is { } l) l.Info(message?.ToString() ?? "null"); else Console.WriteLine(message); }
    public static void LogWarning(object? message) { if (L is { } l) l.Warning(message?.ToString() ?? "null"); else Console.WriteLine(message); }
    public static void LogError(object? message) { if (L is { } l) l.Error(message?.ToString() ?? "null"); else Console.Error.WriteLine(message); }
    public static void LogException(Exception e) => LogError($"{e.GetType().Name}: {e.Message}");
}
