namespace Mirovale.Engine.Animation;

/// <summary>What an animator is playing now: for game code (<see cref="IsName"/>) and for the drawing backend (<see cref="poseTime"/>).</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimationStateData? state, int index, float normalizedTime, float poseTime)
    {
        this.state = state;
        stateIndex = index;
        this.normalizedTime = normalizedTime;
        this.poseTime = poseTime;
    }

    /// <summary>The state's description, or null when the animator has no controller.</summary>
    public readonly AnimationStateData? state;
    /// <summary>Index of the state in its controller, or -1.</summary>
    public readonly int stateIndex;
    /// <summary>Passes played since the state was entered: the whole part counts finished loops, the fraction is the point in the clip. A clip that does not loop stops at 1.</summary>
    public readonly float normalizedTime;
    /// <summary>The point in the clip to draw, 0 (start) to 1 (end).</summary>
    public readonly float poseTime;

    public string name => state?.Name ?? "";
    /// <summary>Clip length in seconds at speed 1.</summary>
    public float length => state?.Length ?? 0f;
    public bool loop => state?.Loop ?? false;
    public float speed => state?.Speed ?? 0f;

    public bool IsName(string stateName) => state is not null && string.Equals(state.Name, stateName, StringComparison.Ordinal);

    public override string ToString() => $"{name} @ {normalizedTime:0.###}";
}
