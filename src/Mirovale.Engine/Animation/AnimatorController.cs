namespace Mirovale.Engine.Animation;

/// <summary>
/// A state machine description, shared by every object that uses it and never changed after it is
/// built (make one with <see cref="AnimatorController.Create"/>). Each <see cref="Animator"/> keeps
/// its own current state, time and parameter values.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _stateIndex;
    private readonly Dictionary<string, int> _parameterIndex;

    public string Name { get; }
    public IReadOnlyList<AnimationStateData> States { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    /// <summary>Transitions checked from every state before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }
    public int EntryState { get; }

    internal readonly AnimationStateData[] states;
    internal readonly AnimatorTransition[] anyState;
    internal readonly bool[] defaults;
    /// <summary>Per state, what a look-up by that state's name gives (itself unless a later state has the same name).</summary>
    internal readonly int[] byOwnName;

    internal AnimatorController(string name, AnimationStateData[] states, AnimatorParameter[] parameters,
        AnimatorTransition[] anyState, int entry)
    {
        Name = name;
        this.states = states;
        this.anyState = anyState;
        States = states;
        Parameters = parameters;
        AnyStateTransitions = anyState;
        EntryState = entry;
        _stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++) _stateIndex[states[i].Name] = i;
        byOwnName = new int[states.Length];
        for (int i = 0; i < states.Length; i++) byOwnName[i] = _stateIndex[states[i].Name];
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        defaults = new bool[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            _parameterIndex[parameters[i].Name] = i;
            defaults[i] = parameters[i].DefaultValue;
        }
    }

    /// <summary>Starts describing a controller.</summary>
    public static AnimatorControllerBuilder Create(string name) => new(name);

    /// <summary>Index of the state with that name, or -1.</summary>
    public int StateIndex(string name) => name is not null && _stateIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Index of the boolean parameter with that name, or -1.</summary>
    public int ParameterIndex(string name) => name is not null && _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => $"{Name} ({states.Length} states)";
}

/// <summary>One state: a clip of <see cref="Length"/> seconds, played at <see cref="Speed"/>, looping or holding its last pose.</summary>
public sealed class AnimationStateData
{
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    /// <summary>Events in time order, at normalised times 0..1 of one pass.</summary>
    public IReadOnlyList<AnimationEventData> Events => events;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal readonly AnimationEventData[] events;
    internal readonly AnimatorTransition[] transitions;

    internal AnimationStateData(string name, float length, bool loop, float speed, AnimationEventData[] events, AnimatorTransition[] transitions)
    {
        Name = name; Length = length; Loop = loop; Speed = speed;
        this.events = events;
        this.transitions = transitions;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}

/// <summary>A named boolean the game sets to drive transitions.</summary>
public readonly record struct AnimatorParameter(string Name, bool DefaultValue);

/// <summary>
/// A moment in a clip that calls the operation <paramref name="Operation"/> (by name, with the
/// optional <paramref name="Argument"/>) on the live behaviours of the animator's object.
/// </summary>
public readonly record struct AnimationEventData(float NormalizedTime, string Operation, object? Argument);

/// <summary>A condition on a boolean parameter: it holds while the parameter equals <paramref name="Value"/>.</summary>
public readonly record struct AnimatorCondition(int Parameter, string ParameterName, bool Value);

/// <summary>
/// A move to state <see cref="To"/> once every condition holds and, when <see cref="ExitTime"/> is set,
/// the state has played at least that many passes (1 = one whole pass) since it was entered.
/// </summary>
public sealed class AnimatorTransition
{
    public int To { get; }
    public string ToName { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public float? ExitTime { get; }
    /// <summary>For any-state transitions: whether the transition may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }

    internal readonly AnimatorCondition[] conditions;

    internal AnimatorTransition(int to, string toName, AnimatorCondition[] conditions, float? exitTime, bool toSelf)
    {
        To = to; ToName = toName; this.conditions = conditions; ExitTime = exitTime; CanTransitionToSelf = toSelf;
    }

    internal bool ConditionsHold(bool[] values)
    {
        for (int i = 0; i < conditions.Length; i++)
            if (values[conditions[i].Parameter] != conditions[i].Value) return false;
        return true;
    }
}
