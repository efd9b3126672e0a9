namespace Mirovale.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one current state, boolean parameters
/// that drive transitions, and clip events that call named operations on the object's behaviours.
/// Things to be aware of:
/// - It steps after the frame updates on the scaled clock (time scale 0 freezes it). While disabled
///   or on an inactive object it neither advances nor fires events, and it resumes where it was.
/// - Every event fires once per pass through its clip, in time order, even when one long frame
///   covers several events or several loops. A clip that does not loop holds its last pose.
/// - <see cref="Play(string)"/> leaves a state that is already playing alone (a finished clip that
///   does not loop starts again); <see cref="Play(string, float)"/> always starts over.
/// - A copy made by cloning shares the controller and starts fresh in the entry state with the
///   parameters' default values.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int MaxPassesPerStep = 64;

    private AnimatorController? _controller;
    private float _speed = 1f;
    /// <summary>Runs on the real clock instead (interface animations that play while paused).</summary>
    public bool useUnscaledTime;

    private bool[] _bools = [];
    private int _state = -1;
    // The current state's description (null with no state): read at every step, so kept at hand.
    private AnimationStateData? _current;
    private int _passes;   // whole passes since the state was entered (looping clips)
    private float _time;   // point within the current pass, 0..1
    private bool _fresh;   // entered and not advanced yet: an event right at the entry point still fires
    private int _entries;  // bumped on every state entry, so event firing notices a change of state under it
    internal int systemSlot = -1;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
            PrepareEvents();
        }
    }

    /// <summary>Playback speed multiplier (1 = as authored). Negative values are refused.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                World.Log.WarningOnce($"anim-speed-{name}", $"animator of '{name}': speed {value} refused; it must be 0 or more");
                return;
            }
            _speed = value;
        }
    }

    public AnimatorStateInfo CurrentState
    {
        get
        {
            var st = _current;
            if (st is null) return new AnimatorStateInfo(null, -1, 0f, 0f);
            return new AnimatorStateInfo(st, _state, st.Loop ? _passes + _time : _time, _time);
        }
    }

    /// <summary>The current state of a layer; there is one layer (0).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (layer != 0) World.Log.WarningOnce($"anim-layer-{name}", $"animator of '{name}' has only layer 0 (asked for {layer})");
        return CurrentState;
    }

    public bool IsInState(string stateName) => _current is { } st && string.Equals(st.Name, stateName, StringComparison.Ordinal);

    public bool HasState(string stateName) => _controller?.StateIndex(stateName) >= 0;

    public bool HasParameter(string parameterName) => _controller?.ParameterIndex(parameterName) >= 0;

    public void SetBool(string parameterName, bool value)
    {
        int i = ParameterOrWarn(parameterName);
        if (i >= 0) _bools[i] = value;
    }

    public bool GetBool(string parameterName)
    {
        int i = ParameterOrWarn(parameterName);
        return i >= 0 && _bools[i];
    }

    private int ParameterOrWarn(string parameterName)
    {
        int i = _controller?.ParameterIndex(parameterName) ?? -1;
        if (i < 0)
            World.Log.WarningOnce($"anim-param-{name}-{parameterName}",
                $"animator of '{name}' has no parameter '{parameterName}'{(_controller is null ? " (no controller)" : "")}");
        return i;
    }

    /// <summary>Switches to the state now, from its start, unless it is already playing (and not finished).</summary>
    public void Play(string stateName)
    {
        // Units ask for the state they are in at every step: compare with its name before hashing.
        var st = _current;
        int i = st is not null && string.Equals(st.Name, stateName, StringComparison.Ordinal)
            ? _controller!.byOwnName[_state]
            : StateOrWarn(stateName);
        if (i < 0) return;
        if (i == _state && (st!.Loop || _time < 1f)) return;
        Enter(i, 0f);
    }

    /// <summary>Switches to the state now, at the normalised time given (0 = start), restarting it if it plays already.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        int i = StateOrWarn(stateName);
        if (i < 0) return;
        Enter(i, float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0f);
    }

    private int StateOrWarn(string stateName)
    {
        int i = _controller?.StateIndex(stateName) ?? -1;
        if (i < 0)
            World.Log.WarningOnce($"anim-state-{name}-{stateName}",
                $"animator of '{name}' has no state '{stateName}'{(_controller is null ? " (no controller)" : "")}");
        return i;
    }

    /// <summary>Back to the entry state with every parameter at its default.</summary>
    public void Rebind()
    {
        if (_controller is null)
        {
            _bools = [];
            _state = -1;
            _current = null;
            _time = 0f; _passes = 0; _fresh = false;
            return;
        }
        _bools = (bool[])_controller.defaults.Clone();
        Enter(_controller.EntryState, 0f);
    }

    private void Enter(int index, float normalizedTime)
    {
        _state = index;
        _current = _controller!.states[index];
        _entries++;
        _fresh = true;
        if (_current.Loop)
        {
            _passes = (int)MathF.Floor(normalizedTime);
            _time = normalizedTime - _passes;
        }
        else
        {
            _passes = 0;
            _time = MathF.Min(normalizedTime, 1f);
        }
    }

    // ---- stepping ----

    internal void Step(float dt)
    {
        if (_current is null || !(dt > 0f)) return;
        EvaluateTransitions();
        var st = _current;
        float advance = dt * _speed * st.Speed / st.Length;
        if (!(advance > 0f)) return;

        int entry = _entries;
        bool inclusive = _fresh;
        _fresh = false;
        float n0 = _time;
        if (!st.Loop)
        {
            if (n0 >= 1f && !inclusive) return; // holding the last pose
            float n1 = MathF.Min(1f, n0 + advance);
            _time = n1;
            FireBetween(st, n0, n1, inclusive, entry);
            return;
        }

        float end = n0 + advance;
        int whole = (int)MathF.Floor(end);
        // Time moves on before the events run, so an event that reads the state sees where the clip is.
        _passes += whole;
        _time = end - whole;
        int first = 0;
        if (whole > MaxPassesPerStep)
        {
            World.Log.WarningOnce($"anim-passes-{name}-{st.Name}",
                $"animator of '{name}': state '{st.Name}' passed {whole} times in one frame; events of the first passes were skipped");
            first = whole - MaxPassesPerStep;
        }
        for (int k = first; k <= whole; k++)
            if (!FireBetween(st, n0 - k, end - k, inclusive && k == 0, entry)) return;
    }

    /// <summary>Fires the events in (from, to] of one pass ([from, to] when <paramref name="inclusive"/>). False when firing must stop.</summary>
    private bool FireBetween(AnimationStateData st, float from, float to, bool inclusive, int entry)
    {
        var events = st.events;
        for (int i = 0; i < events.Length; i++)
        {
            float e = events[i].NormalizedTime;
            if (e < from || (e == from && !inclusive)) continue;
            if (e > to) break;
            MessageDispatch.Send(gameObject, events[i].Operation, events[i].Argument, requireReceiver: true);
            // The operation may have switched state, disabled this animator or its object.
            if (_entries != entry || !isActiveAndEnabled) return false;
        }
        return true;
    }

    private void EvaluateTransitions()
    {
        var any = _controller!.anyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if ((t.To != _state || t.CanTransitionToSelf) && t.ConditionsHold(_bools)) { Enter(t.To, 0f); return; }
        }
        var own = _current!.transitions;
        if (own.Length == 0) return;
        float played = _passes + _time;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.ExitTime is { } exit && played < exit) continue;
            if (t.ConditionsHold(_bools)) { Enter(t.To, 0f); return; }
        }
    }

    // ---- engine hooks ----

    internal override void EngineCreated()
    {
        if (_controller is not null) Rebind();
        PrepareEvents();
    }

    // The operations the clips call are found on the object's behaviours when it is made, not at
    // the first event of a battle.
    private void PrepareEvents()
    {
        if (_controller is null) return;
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MonoBehaviour mb)
                (mb.typeInfo ??= BehaviourTypeInfo.Of(mb.GetType())).PrepareEvents(_controller);
    }

    internal override void LiveChanged(bool isLive)
    {
        var system = World.GetSystem<AnimationSystem>();
        if (isLive) system.Add(this); else system.Remove(this);
    }

    internal override bool CustomClone(Component target, CloneMap map)
    {
        var copy = (Animator)target;
        copy._controller = _controller; // shared: controllers never change after they are built
        copy._speed = _speed;
        copy.useUnscaledTime = useUnscaledTime;
        return true; // runtime state starts fresh in EngineCreated
    }
}
