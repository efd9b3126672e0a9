/*
 * Runs iterator routines step by step, parking each one at the value it yields until that wait is
 * over. The yielded objects only describe a wait; CoroutineScheduler.Advance turns them into a
 * WaitKind plus its data on the Coroutine, and Resume tests those fields on later passes. Start
 * advances a new routine immediately and lists it only if it is still waiting. Stopping, failure
 * and normal completion all just set Done, and the entry leaves the list at the end of a Resume
 * pass.
 */
using System.Collections;

namespace Mirovale.Engine;

/// <summary>Something a waiting routine can yield. Yielding null waits one frame.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given scaled seconds (paused while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float Seconds = seconds;
}

/// <summary>Waits the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public readonly float Seconds = seconds;
}

/// <summary>Resumes after the frame's late updates, before destruction.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>A running waiting routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour Owner;
    /// <summary>
    /// Innermost iterator on top, Root at the bottom. Only the top one is advanced; the routine is
    /// done when the last one is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal readonly IEnumerator Root;
    /// <summary>
    /// Selects which of the next three fields counts: WakeTime for Scaled and Realtime, Condition
    /// for Until and While, WaitingFor for Routine. The others may still hold values from an
    /// earlier wait.
    /// </summary>
    internal WaitKind Kind;
    internal float WakeTime;
    internal Func<bool>? Condition;
    internal Coroutine? WaitingFor;
    internal bool Done;

    internal Coroutine(MonoBehaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    public bool IsDone => Done;
}

internal enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, FixedStep, Until, While, Routine }

/// <summary>Runs the waiting routines of one world in the frame order the game expects.</summary>
public sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Routines started while Resume is looping; they join _running after the pass, so that pass
    /// does not resume them a second time.
    /// </summary>
    private readonly List<Coroutine> _added = new();
    private bool _resuming;

    internal CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // The refused routine is returned already Done, so another routine that yields it carries
        // on instead of waiting forever.
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            _world.Log.Warning($"routine not started: '{owner.name}' is inactive");
            co.Done = true;
            return co;
        }
        // Runs at once up to its first wait, as the game expects.
        Advance(co);
        if (!co.Done) (_resuming ? _added : _running).Add(co);
        return co;
    }

    /// <summary>
    /// Only marks the routine: removing it here would shift the indexes Resume may be looping over.
    /// It still counts in Count until a pass drops it.
    /// </summary>
    internal void Stop(Coroutine co) => co.Done = true;

    internal void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        // Matches the iterator object that was handed to Start; an iterator nested inside a
        // routine is not found this way.
        foreach (var c in _running) if (c.Owner == owner && ReferenceEquals(c.Root, routine)) c.Done = true;
        foreach (var c in _added) if (c.Owner == owner && ReferenceEquals(c.Root, routine)) c.Done = true;
    }

    internal void StopAll(MonoBehaviour owner)
    {
        foreach (var c in _running) if (ReferenceEquals(c.Owner, owner)) c.Done = true;
        foreach (var c in _added) if (ReferenceEquals(c.Owner, owner)) c.Done = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in _running) if (ReferenceEquals(c.Owner.gameObject, go)) c.Done = true;
        foreach (var c in _added) if (ReferenceEquals(c.Owner.gameObject, go)) c.Done = true;
    }

    /// <summary>Resumes routines whose wait of one of the given kinds is over.</summary>
    internal void Resume(bool frameStage, bool endOfFrame, bool fixedStep)
    {
        _resuming = true;
        var t = _world.Time;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Done) continue;
            if (co.Owner.IsDestroyed) { co.Done = true; continue; }
            // The flags say which point of the frame this pass serves. End-of-frame and fixed-step
            // waits answer to their own flag, the other kinds only to frameStage, so conditions
            // are not evaluated in other passes.
            bool ready = co.Kind switch
            {
                WaitKind.NextFrame => frameStage,
                WaitKind.Scaled => frameStage && t.time >= co.WakeTime,
                WaitKind.Realtime => frameStage && t.unscaledTime >= co.WakeTime,
                WaitKind.Until => frameStage && SafeCheck(co, co.Condition!, true),
                WaitKind.While => frameStage && !SafeCheck(co, co.Condition!, false),
                WaitKind.Routine => frameStage && co.WaitingFor!.Done,
                WaitKind.EndOfFrame => endOfFrame,
                WaitKind.FixedStep => fixedStep,
                _ => false,
            };
            if (ready) Advance(co);
        }
        _resuming = false;
        _running.RemoveAll(static c => c.Done);
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
    }

    /// <summary>
    /// A throwing condition ends the routine. Callers pass as onError the value that means the wait
    /// is over (true for until, false for while), which leads back into Advance's loop, where Done
    /// stops it before the iterator is touched.
    /// </summary>
    private bool SafeCheck(Coroutine co, Func<bool> f, bool onError)
    {
        try { return f(); }
        catch (Exception e) { _world.Log.Exception(e, co.Owner.name, "wait condition"); co.Done = true; return onError; }
    }

    private void Advance(Coroutine co)
    {
        // Keeps stepping within one call until the routine has to wait or ends; continue means
        // there is nothing to wait for.
        while (!co.Done)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.Log.Exception(e, co.Owner.name, "waiting routine");
                co.Done = true;
                return;
            }
            if (!moved)
            {
                // A finished nested iterator hands control back to its parent at once, without
                // costing a frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.Done = true; return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null: co.Kind = WaitKind.NextFrame; return;
                // The wake time is absolute: yielding 0.5 seconds at time 10 gives 10.5, and the
                // first frame-stage pass at or after that resumes it. Even 0 seconds returns here
                // and waits for a later check.
                case WaitForSeconds w: co.Kind = WaitKind.Scaled; co.WakeTime = _world.Time.time + w.Seconds; return;
                case WaitForSecondsRealtime w: co.Kind = WaitKind.Realtime; co.WakeTime = _world.Time.unscaledTime + w.Seconds; return;
                case WaitForEndOfFrame: co.Kind = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate: co.Kind = WaitKind.FixedStep; return;
                case WaitUntil w:
                    // A condition that already holds costs no frame.
                    if (SafeCheck(co, w.Condition, true)) continue;
                    co.Kind = WaitKind.Until; co.Condition = w.Condition; return;
                case WaitWhile w:
                    if (!SafeCheck(co, w.Condition, false)) continue;
                    co.Kind = WaitKind.While; co.Condition = w.Condition; return;
                case Coroutine other:
                    if (other.Done) continue;
                    co.Kind = WaitKind.Routine; co.WaitingFor = other; return;
                // Runs the nested iterator inside the same Coroutine, so it shares the owner and
                // is stopped along with it.
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    // Reuses the Until wait, polling the operation once per frame-stage pass.
                    co.Kind = WaitKind.Until; co.Condition = () => op.isDone; return;
                default: co.Kind = WaitKind.NextFrame; return;
            }
        }
    }
}
