using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The two tweens the units restart at every combat step, kept as plain state instead of engine
/// tweens: a unit's turn toward its target (1 s, OutQuad) and the gallop sound's fade to half
/// volume (5 s, OutQuad). Restarting one replaces it (the newest restart wins); a restarted one
/// takes its start value when it first steps, right after the frame's engine tweens, on the scaled
/// clock, and writes what the engine tween wrote: the normalised slerp from the start rotation, the
/// eased mix of the volumes, the end value when its time is up. A unit that is destroyed takes its
/// turn with it.
/// Things to be aware of: these run after every engine tween of the frame, so nothing else should
/// tween a unit's rotation or the gallop's volume (they would lose to these).
/// </summary>
public sealed class StepTweens : WorldSystem
{
    private const float TurnSeconds = 1f;

    // Turns, one slot per turning unit; the order of slots does not matter (each touches its own unit).
    // One record per slot, so restarting a turn at a unit's step touches one place.
    private TurnState[] _turnsOf = new TurnState[64];
    private int _turns;
    // Units lie scattered on the heap: the pass fetches this many turns ahead.
    private const int PrefetchAhead = 8;

    // Fades of sound volumes, one per source.
    private readonly List<Fade> _fades = new(2);

    // Just after the engine's tweens (100), as the engine tweens these replace were always the newest.
    public override int Order => 101;

    public static StepTweens Of(World world) => world.GetSystem<StepTweens>();

    /// <summary>Turns <paramref name="unit"/> to <paramref name="to"/> over 1 s, replacing its running turn.</summary>
    public void Turn(Human unit, Quaternion to) => TurnTo(unit, TurnEnd(to));

    /// <summary>The rotation a turn toward <paramref name="to"/> ends at (for <see cref="TurnTo"/>).</summary>
    public static Quaternion TurnEnd(Quaternion to) => Quaternion.Normalize(to);

    /// <summary><see cref="Turn"/> toward an end rotation already made by <see cref="TurnEnd"/>.</summary>
    public void TurnTo(Human unit, Quaternion end)
    {
        int slot = unit.turnSlot;
        if (slot < 0 || slot >= _turns || !ReferenceEquals(_turnsOf[slot].Unit, unit))
        {
            if (_turns == _turnsOf.Length) Array.Resize(ref _turnsOf, _turns * 2);
            slot = _turns++;
            _turnsOf[slot] = new TurnState { Unit = unit, Transform = unit.transform };
            unit.turnSlot = slot;
        }
        ref var turn = ref _turnsOf[slot];
        turn.To = end;
        turn.Elapsed = 0f;
        turn.Started = false;
    }

    /// <summary>A hint for a pass over many units: starts fetching the unit's turn record (<see cref="MemoryHint"/>).</summary>
    public void PrefetchTurn(Human unit)
    {
        int slot = unit.turnSlot;
        if ((uint)slot < (uint)_turns) MemoryHint.Field(ref _turnsOf[slot]);
    }

    /// <summary>Whether <paramref name="unit"/> is turning now (for tests).</summary>
    public bool IsTurning(Human unit) => unit.turnSlot >= 0 && unit.turnSlot < _turns && ReferenceEquals(_turnsOf[unit.turnSlot].Unit, unit);

    /// <summary>The rotation <paramref name="unit"/>'s running turn ends at, or none (for tests).</summary>
    public Quaternion? TurnEndOf(Human unit) => IsTurning(unit) ? _turnsOf[unit.turnSlot].To : null;

    /// <summary>Fades <paramref name="source"/> to <paramref name="to"/> over <paramref name="seconds"/>, replacing its running fade.</summary>
    public void FadeVolume(AudioSource source, float to, float seconds)
    {
        int i = 0;
        while (i < _fades.Count && !ReferenceEquals(_fades[i].Source, source)) i++;
        var fade = new Fade(source, to, seconds);
        if (i < _fades.Count) _fades[i] = fade;
        else _fades.Add(fade);
    }

    protected override void AfterUpdate(float dt, float unscaledDt)
    {
        if (!(dt >= 0f)) return;
        for (int i = 0; i < _turns;)
        {
            if (i + PrefetchAhead < _turns)
            {
                ref readonly var ahead = ref _turnsOf[i + PrefetchAhead];
                MemoryHint.Object(ahead.Unit);
                MemoryHint.Object(ahead.Transform, 192);
            }
            if (StepTurn(i, dt)) i++;
            else EndTurn(i);
        }
        for (int i = 0; i < _fades.Count;)
        {
            var f = _fades[i];
            if (StepFade(ref f, dt)) { _fades[i] = f; i++; }
            else _fades.RemoveAt(i);
        }
    }

    /// <summary>One step of a turn; false when it has ended (done, or its unit is gone).</summary>
    private bool StepTurn(int i, float dt)
    {
        ref var turn = ref _turnsOf[i];
        // A unit is destroyed with its object (the destroy pass marks every component), so one check covers both.
        if (turn.Unit.IsDestroyed) return false;
        var tr = turn.Transform;
        if (!turn.Started)
        {
            turn.Started = true;
            // Only read to be replaced below: the matrix is built by whoever reads after the write.
            turn.From = tr.PeekRotation();
        }
        float elapsed = turn.Elapsed + dt;
        turn.Elapsed = elapsed;
        bool done = elapsed >= TurnSeconds;
        float e = Easing.OutQuad(done ? 1f : elapsed / TurnSeconds);
        tr.rotation = Quaternion.Normalize(Quaternion.Slerp(turn.From, turn.To, e));
        return !done;
    }

    private void EndTurn(int i)
    {
        var ended = _turnsOf[i].Unit;
        if (!ended.IsDestroyed) ended.turnSlot = -1;
        int last = --_turns;
        if (i != last)
        {
            _turnsOf[i] = _turnsOf[last];
            _turnsOf[i].Unit.turnSlot = i;
        }
        _turnsOf[last] = default;
    }

    private static bool StepFade(ref Fade f, float dt)
    {
        var source = f.Source;
        if (source.IsDestroyed || source.gameObject.IsDestroyed) return false;
        if (!f.Started)
        {
            f.Started = true;
            f.From = source.volume;
        }
        f.Elapsed += dt;
        bool done = f.Elapsed >= f.Seconds;
        float e = Easing.OutQuad(done ? 1f : f.Elapsed / f.Seconds);
        source.volume = f.From + (f.To - f.From) * e;
        return !done;
    }

    private struct TurnState
    {
        public Human Unit;
        public Transform Transform;
        public Quaternion To, From;
        public float Elapsed;
        public bool Started;
    }

    private struct Fade(AudioSource source, float to, float seconds)
    {
        public readonly AudioSource Source = source;
        public readonly float To = to, Seconds = seconds;
        public float From, Elapsed;
        public bool Started;
    }
}
