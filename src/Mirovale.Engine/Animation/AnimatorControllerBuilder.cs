namespace Mirovale.Engine.Animation;

/// <summary>
/// Describes an <see cref="AnimatorController"/> step by step; <see cref="Build"/> checks it and
/// freezes it. Events attach to the state declared last.
/// <code>
/// AnimatorController.Create("Knight")
///     .Bool("Running")
///     .State("Idle", 1f, loop: true)
///     .State("Running", 0.6f, loop: true)
///     .State("Punching", 0.8f).Event(0.35f, "EventPunching").Event(0.6f, "EventClosePunch")
///     .Transition("Idle", "Running", ("Running", true))
///     .Transition("Running", "Idle", ("Running", false))
///     .TransitionAfter("Punching", "Idle")
///     .Build();
/// </code>
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private sealed class StateDraft(string name, float length, bool loop, float speed)
    {
        public readonly string Name = name;
        public readonly float Length = length, Speed = speed;
        public readonly bool Loop = loop;
        public readonly List<(float Time, bool Seconds, string Operation, object? Argument)> Events = new();
    }

    private readonly record struct TransitionDraft(string? From, string To, (string Parameter, bool Value)[] When, float? ExitTime, bool ToSelf);

    private readonly string _name;
    private readonly List<StateDraft> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<TransitionDraft> _transitions = new();
    private string? _entry;

    internal AnimatorControllerBuilder(string name) => _name = name ?? "";

    /// <summary>Declares a boolean parameter.</summary>
    public AnimatorControllerBuilder Bool(string name, bool defaultValue = false)
    {
        _parameters.Add(new AnimatorParameter(name, defaultValue));
        return this;
    }

    /// <summary>Declares a state whose clip lasts <paramref name="length"/> seconds at speed 1.</summary>
    public AnimatorControllerBuilder State(string name, float length, bool loop = false, float speed = 1f)
    {
        _states.Add(new StateDraft(name, length, loop, speed));
        return this;
    }

    /// <summary>An event of the last declared state at a normalised time of its clip (0 = start, 1 = end).</summary>
    public AnimatorControllerBuilder Event(float normalizedTime, string operation, object? argument = null) =>
        AddEvent(normalizedTime, seconds: false, operation, argument);

    /// <summary>An event of the last declared state at a time in seconds from the clip's start (at speed 1).</summary>
    public AnimatorControllerBuilder EventAtSeconds(float seconds, string operation, object? argument = null) =>
        AddEvent(seconds, seconds: true, operation, argument);

    private AnimatorControllerBuilder AddEvent(float time, bool seconds, string operation, object? argument)
    {
        if (_states.Count == 0) throw new InvalidOperationException($"controller '{_name}': declare a state before its events");
        _states[^1].Events.Add((time, seconds, operation, argument));
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> as soon as every condition holds.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, params (string Parameter, bool Value)[] when)
    {
        _transitions.Add(new TransitionDraft(from, to, when, null, false));
        return this;
    }

    /// <summary>
    /// From <paramref name="from"/> to <paramref name="to"/> once it has played <paramref name="exitTime"/>
    /// passes (1 = to its end) and every condition holds.
    /// </summary>
    public AnimatorControllerBuilder TransitionAfter(string from, string to, float exitTime = 1f, params (string Parameter, bool Value)[] when)
    {
        _transitions.Add(new TransitionDraft(from, to, when, exitTime, false));
        return this;
    }

    /// <summary>From whatever state is playing to <paramref name="to"/> when every condition holds (not restarting it if it already plays).</summary>
    public AnimatorControllerBuilder FromAnyState(string to, params (string Parameter, bool Value)[] when)
    {
        _transitions.Add(new TransitionDraft(null, to, when, null, false));
        return this;
    }

    /// <summary>Like <see cref="FromAnyState(string, (string Parameter, bool Value)[])"/>, choosing whether it may restart its own state.</summary>
    public AnimatorControllerBuilder FromAnyState(string to, bool canTransitionToSelf, params (string Parameter, bool Value)[] when)
    {
        _transitions.Add(new TransitionDraft(null, to, when, null, canTransitionToSelf));
        return this;
    }

    /// <summary>The state a fresh animator starts in (the first declared state unless given).</summary>
    public AnimatorControllerBuilder Entry(string state)
    {
        _entry = state;
        return this;
    }

    /// <summary>Checks the description and freezes it. Throws <see cref="ArgumentException"/> listing every fault.</summary>
    public AnimatorController Build()
    {
        var errors = new List<string>();
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        if (_states.Count == 0) errors.Add("it has no state");
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (string.IsNullOrEmpty(s.Name)) errors.Add($"state {i} has no name");
            else if (!stateIndex.TryAdd(s.Name, i)) errors.Add($"state '{s.Name}' is declared twice");
            if (!float.IsFinite(s.Length) || s.Length <= 0f) errors.Add($"state '{s.Name}' has the clip length {s.Length}; it must be above 0");
            if (!float.IsFinite(s.Speed) || s.Speed < 0f) errors.Add($"state '{s.Name}' has the speed {s.Speed}; it must be 0 or more");
        }
        for (int i = 0; i < _parameters.Count; i++)
        {
            var p = _parameters[i];
            if (string.IsNullOrEmpty(p.Name)) errors.Add($"parameter {i} has no name");
            else if (!paramIndex.TryAdd(p.Name, i)) errors.Add($"parameter '{p.Name}' is declared twice");
        }

        var states = new AnimationStateData[_states.Count];
        var own = new List<AnimatorTransition>[_states.Count];
        for (int i = 0; i < own.Length; i++) own[i] = new List<AnimatorTransition>();
        var any = new List<AnimatorTransition>();
        foreach (var t in _transitions)
        {
            string where = t.From is null ? $"any state -> '{t.To}'" : $"'{t.From}' -> '{t.To}'";
            if (!stateIndex.TryGetValue(t.To ?? "", out int to)) { errors.Add($"transition {where}: no state '{t.To}'"); continue; }
            int from = -1;
            if (t.From is not null && !stateIndex.TryGetValue(t.From, out from)) { errors.Add($"transition {where}: no state '{t.From}'"); continue; }
            var conditions = new AnimatorCondition[t.When?.Length ?? 0];
            bool ok = true;
            for (int c = 0; c < conditions.Length; c++)
            {
                var (name, value) = t.When![c];
                if (!paramIndex.TryGetValue(name ?? "", out int pi)) { errors.Add($"transition {where}: no parameter '{name}'"); ok = false; continue; }
                conditions[c] = new AnimatorCondition(pi, name!, value);
            }
            if (t.ExitTime is { } et && (!float.IsFinite(et) || et < 0f)) { errors.Add($"transition {where}: exit time {et} must be 0 or more"); ok = false; }
            if (conditions.Length == 0 && t.ExitTime is null) { errors.Add($"transition {where} has neither a condition nor an exit time; it would fire at once, always"); ok = false; }
            if (!ok) continue;
            var tr = new AnimatorTransition(to, t.To!, conditions, t.ExitTime, t.ToSelf);
            if (from < 0) any.Add(tr); else own[from].Add(tr);
        }

        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            var events = new AnimationEventData[s.Events.Count];
            for (int e = 0; e < events.Length; e++)
            {
                var (time, seconds, op, arg) = s.Events[e];
                float n = seconds ? time / s.Length : time;
                if (string.IsNullOrEmpty(op)) errors.Add($"state '{s.Name}': an event has no operation name");
                if (!float.IsFinite(n) || n < 0f || n > 1f)
                    errors.Add($"state '{s.Name}': event '{op}' at {time}{(seconds ? " s" : "")} lies outside the clip");
                events[e] = new AnimationEventData(Math.Clamp(float.IsFinite(n) ? n : 0f, 0f, 1f), op ?? "", arg);
            }
            // Stable sort by time, so events at the same moment keep their declared order.
            var ordered = events.Select((ev, idx) => (ev, idx)).OrderBy(x => x.ev.NormalizedTime).ThenBy(x => x.idx).Select(x => x.ev).ToArray();
            states[i] = new AnimationStateData(s.Name, s.Length, s.Loop, s.Speed, ordered, own[i].ToArray());
        }

        int entry = 0;
        if (_entry is not null && !stateIndex.TryGetValue(_entry, out entry)) errors.Add($"entry state '{_entry}' is not declared");

        if (errors.Count > 0)
            throw new ArgumentException($"animator controller '{_name}' is not valid: " + string.Join("; ", errors));
        return new AnimatorController(_name, states, _parameters.ToArray(), any.ToArray(), entry);
    }
}
