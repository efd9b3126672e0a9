using System.Globalization;
using System.Text;
using System.Text.Json;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// An analytics service that keeps the events on this machine: every event, with its parameters
/// and a timestamp, is one JSON line in "analytics/events.jsonl" in the data folder. When the file
/// would grow past its size limit it is renamed to events.1.jsonl (older ones shift up, the oldest
/// beyond the kept count is deleted) and a new file starts. Accepts calls from any thread. Every
/// event also goes to the world's analytics sink, which hosts and tests read.
/// </summary>
public sealed class AnalyticsLog : IAnalyticsService, IDisposable
{
    public const string AppOpenEvent = "app_open";
    public const string FolderName = "analytics", FileName = "events.jsonl";

    private readonly object _gate = new();
    private readonly Func<DateTime> _clock;
    private readonly Log? _log;
    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private readonly AnalyticsSink? _sink;
    private StreamWriter? _writer;
    private long _size;
    private bool _disposed, _failed;

    public string Folder { get; }
    public string FilePath { get; }

    public AnalyticsLog(string dataFolder, Func<DateTime> clock, long maxFileBytes = 1024 * 1024, int keepFiles = 3, Log? log = null, AnalyticsSink? sink = null)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        FilePath = Path.Combine(Folder, FileName);
        _clock = clock;
        _maxBytes = Math.Max(256, maxFileBytes);
        _keepFiles = Math.Max(0, keepFiles);
        _log = log;
        _sink = sink;
    }

    /// <summary>Checks on a worker thread that the log file can be written.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        lock (_gate)
        {
            if (_disposed) return DependencyStatus.UnavailableDisabled;
            try
            {
                EnsureOpen();
                return DependencyStatus.Available;
            }
            catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
            catch (IOException) { return DependencyStatus.UnavailableOther; }
        }
    });

    public void LogEvent(string name) => Write(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Write(name, parameters ?? Array.Empty<AnalyticsParameter>());

    public void LogAppOpen() => Write(AppOpenEvent, Array.Empty<AnalyticsParameter>());

    private void Write(string name, AnalyticsParameter[] parameters)
    {
        var e = new AnalyticsEvent(name ?? "", parameters.ToArray(), _clock());
        byte[] line = Line(e);
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                EnsureOpen();
                if (_size > 0 && _size + line.Length > _maxBytes) Rotate();
                _writer!.BaseStream.Write(line);
                _writer.BaseStream.Flush();
                _size += line.Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                CloseWriter();
                if (!_failed) _log?.Warning($"analytics: {FilePath} could not be written ({ex.Message}); events are kept in memory only");
                _failed = true;
            }
        }
        _sink?.Add(e);
    }

    // A log file, never embedded in a page: keep '+', quotes and accents readable.
    private static readonly JsonWriterOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The event as one line of JSON: time, event name, then the parameters in their order.</summary>
    public static byte[] Line(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", e.Name);
            w.WriteStartObject("params");
            foreach (var p in e.Parameters)
            {
                if (p.IsNumber)
                {
                    if (double.IsFinite(p.Number)) w.WriteNumber(p.Name, p.Number);
                    else w.WriteNull(p.Name);
                }
                else w.WriteString(p.Name, p.Text);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void EnsureOpen()
    {
        if (_writer is not null) return;
        // Never bring back a data folder that was removed (a finished test's, say).
        if (!Directory.Exists(Path.GetDirectoryName(Folder))) throw new DirectoryNotFoundException("the data folder is gone");
        Directory.CreateDirectory(Folder);
        var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = fs.Length;
        _writer = new StreamWriter(fs, new UTF8Encoding(false));
    }

    private void Rotate()
    {
        CloseWriter();
        if (_keepFiles == 0) File.Delete(FilePath);
        else
        {
            File.Delete(Rotated(_keepFiles));
            for (int i = _keepFiles - 1; i >= 1; i--)
                if (File.Exists(Rotated(i))) File.Move(Rotated(i), Rotated(i + 1));
            File.Move(FilePath, Rotated(1));
        }
        EnsureOpen();
    }

    /// <summary>The path of the n-th older log (1 is the newest rotated one).</summary>
    public string Rotated(int n) => Path.Combine(Folder, $"events.{n}.jsonl");

    private void CloseWriter()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
        _size = 0;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseWriter();
        }
    }
}
