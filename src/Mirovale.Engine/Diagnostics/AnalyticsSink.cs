using System.Globalization;

namespace Mirovale.Engine;

/// <summary>One named parameter of an analytics event: a text or a double.</summary>
public readonly record struct AnalyticsParameter
{
    public string Name { get; }
    public string? Text { get; }
    public double Number { get; }
    public bool IsNumber => Text is null;

    public AnalyticsParameter(string name, string value) { Name = name; Text = value ?? ""; Number = 0; }
    public AnalyticsParameter(string name, double value) { Name = name; Text = null; Number = value; }

    public override string ToString() => IsNumber ? $"{Name}={Number.ToString(CultureInfo.InvariantCulture)}" : $"{Name}={Text}";
}

/// <summary>One analytics event as the game logged it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, DateTime Time);

/// <summary>
/// The world's analytics sink: every analytics event the game logs passes through it, whatever
/// service stores it, so hosts and tests can read them. Bounded; accepts events from any thread.
/// </summary>
public sealed class AnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();
    private readonly object _gate = new();

    public int MaxKeptEvents { get; set; } = 20000;

    /// <summary>Raised for every event, on the thread that logged it.</summary>
    public event Action<AnalyticsEvent>? Logged;

    public void Add(AnalyticsEvent e)
    {
        lock (_gate)
        {
            _events.Add(e);
            if (_events.Count > MaxKeptEvents) _events.RemoveRange(0, _events.Count / 4);
        }
        Logged?.Invoke(e);
    }

    /// <summary>A snapshot of the events kept, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events { get { lock (_gate) return _events.ToArray(); } }

    public int Count(string name) { lock (_gate) return _events.Count(e => e.Name == name); }

    public bool Contains(string name) => Count(name) > 0;

    /// <summary>The event names in order (handy for assertions).</summary>
    public IReadOnlyList<string> Names { get { lock (_gate) return _events.ConvertAll(e => e.Name); } }
}
