namespace Mirovale.Engine;

public sealed partial class World
{
    private float _fixedAccumulator;
    private long _sharedCallsAtRest;
    private bool _workersUsedLastFrame;

    /// <summary>
    /// Before a pass of the engine systems (where the heavy per-frame work is split between the
    /// worker threads), wakes the workers if the last frame handed them work, so the first call of
    /// the pass finds them awake instead of paying for their wake-up.
    /// </summary>
    private void WakeWorkersAhead()
    {
        if (_workersUsedLastFrame) _workers!.WakeAhead();
    }

    /// <summary>When set, every frame adds where its time went (figures only).</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>
    /// Runs one frame of the given real length, in this order: input, scene operations, starts, frame-start systems (interface events), fixed steps
    /// (fixed updates, then the physics step, then routines waiting for the fixed step), starts of
    /// objects made there, frame updates, systems (agents, animators, tweens), waiting routines,
    /// delayed invocations, late updates, late systems, end-of-frame routines, destruction.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        MakeCurrent();
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        var t = Time;
        t.frameCount++;
        t.unscaledDeltaTime = realDeltaSeconds;
        t.unscaledTime += realDeltaSeconds;
        float scaled = MathF.Min(realDeltaSeconds, t.maximumDeltaTime) * t.timeScale;
        t.deltaTime = scaled;
        t.time += scaled;

        var profile = Profile;
        long mark = profile?.Begin() ?? 0;
        Input.BeginFrame();
        Scenes.Tick();
        ProcessStarts();
        foreach (var s in _systems)
        {
            try { s.FrameStart(scaled, realDeltaSeconds); }
            catch (Exception e) { Log.Exception(e, s.GetType().Name, "frame start"); }
        }
        profile?.Lap(FrameProfile.Stage.FrameStart, typeof(World), ref mark);

        // Fixed steps: as many as the scaled time allows, capped so a long frame cannot spiral.
        _fixedAccumulator += scaled;
        int steps = 0;
        float fdt = t.fixedDeltaTime;
        float fixedBase = t.fixedTime;
        while (_fixedAccumulator >= fdt - 1e-6f && steps < t.maxFixedStepsPerFrame && fdt > 0)
        {
            _fixedAccumulator -= fdt;
            steps++;
            t.inFixedTimeStep = true;
            t.fixedTime = fixedBase + steps * fdt;
            RunList<FixedUpdateCall>(_fixedUpdates, profile, ref mark);
            WakeWorkersAhead();
            foreach (var s in _systems)
            {
                try { s.FixedStep(fdt); }
                catch (Exception e) { Log.Exception(e, s.GetType().Name, "fixed step"); }
                profile?.Lap(FrameProfile.Stage.Fixed, s.GetType(), ref mark);
            }
            t.inFixedTimeStep = false;
            Coroutines.Resume(frameStage: false, endOfFrame: false, fixedStep: true);
            profile?.Lap(FrameProfile.Stage.Fixed, typeof(CoroutineScheduler), ref mark);
        }
        if (steps == t.maxFixedStepsPerFrame && _fixedAccumulator > fdt) _fixedAccumulator = 0;
        t.inFixedTimeStep = false;

        ProcessStarts();
        profile?.Lap(FrameProfile.Stage.Update, typeof(World), ref mark);
        RunList<UpdateCall>(_updates, profile, ref mark);
        WakeWorkersAhead();
        foreach (var s in _systems)
        {
            try { s.AfterUpdate(scaled, realDeltaSeconds); }
            catch (Exception e) { Log.Exception(e, s.GetType().Name, "frame update"); }
            profile?.Lap(FrameProfile.Stage.Update, s.GetType(), ref mark);
        }
        Coroutines.Resume(frameStage: true, endOfFrame: false, fixedStep: false);
        Invocations.Run();
        ProcessDelayedDestroys();
        profile?.Lap(FrameProfile.Stage.Waits, typeof(CoroutineScheduler), ref mark);
        RunList<LateUpdateCall>(_lateUpdates, profile, ref mark);
        foreach (var s in _systems)
        {
            try { s.LateFrame(scaled, realDeltaSeconds); }
            catch (Exception e) { Log.Exception(e, s.GetType().Name, "late frame"); }
            profile?.Lap(FrameProfile.Stage.Late, s.GetType(), ref mark);
        }
        Coroutines.Resume(frameStage: false, endOfFrame: true, fixedStep: false);
        ProcessDestroyQueue();

        _updates.Compact(static (m, i) => m.updateSlot = i);
        _fixedUpdates.Compact(static (m, i) => m.fixedSlot = i);
        _lateUpdates.Compact(static (m, i) => m.lateSlot = i);
        CompactRegistry();
        // The frame's calls to the workers are over: they sleep until the next frame's first call.
        if (_workers is { } workers)
        {
            workers.Rest();
            _workersUsedLastFrame = workers.SharedCalls != _sharedCallsAtRest;
            _sharedCallsAtRest = workers.SharedCalls;
        }
        if (profile is not null)
        {
            profile.Lap(FrameProfile.Stage.Destroy, typeof(World), ref mark);
            profile.Frames++;
        }
        PaceCollections();
    }

    // The three frame callbacks as types, so each pass is its own loop with the call bound at compile time.
    private interface IFrameCallback
    {
        static abstract string Name { get; }
        static abstract FrameProfile.Stage Stage { get; }
        static abstract FramePass Pass { get; }
        static abstract void Call(MonoBehaviour mb);
    }

    private struct UpdateCall : IFrameCallback
    {
        public static string Name => "Update";
        public static FrameProfile.Stage Stage => FrameProfile.Stage.Update;
        public static FramePass Pass => FramePass.Update;
        public static void Call(MonoBehaviour mb) => mb.CallUpdate();
    }

    private struct FixedUpdateCall : IFrameCallback
    {
        public static string Name => "FixedUpdate";
        public static FrameProfile.Stage Stage => FrameProfile.Stage.Fixed;
        public static FramePass Pass => FramePass.Fixed;
        public static void Call(MonoBehaviour mb) => mb.CallFixedUpdate();
    }

    private struct LateUpdateCall : IFrameCallback
    {
        public static string Name => "LateUpdate";
        public static FrameProfile.Stage Stage => FrameProfile.Stage.Late;
        public static FramePass Pass => FramePass.Late;
        public static void Call(MonoBehaviour mb) => mb.CallLateUpdate();
    }

    /// <summary>
    /// Calls one frame callback on every started, live behaviour of the list, in slot order. Behaviours
    /// added during the pass wait for the next one; one that throws is logged and the pass goes on with
    /// the next. The handler sits outside the loop, so a pass that throws nothing pays nothing for it.
    /// </summary>
    private void RunList<TCall>(SlotList<MonoBehaviour> list, FrameProfile? profile, ref long mark) where TCall : struct, IFrameCallback
    {
        if (profile is not null)
        {
            RunListTimed<TCall>(list, profile, ref mark);
            return;
        }
        int n = list.SlotCount;
        int i = 0;
        MonoBehaviour? current = null;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    Prefetch(list, i, n, TCall.Pass);
                    var mb = list[i];
                    if (mb is null || !mb.started || !mb.live) continue;
                    current = mb;
                    TCall.Call(mb);
                }
            }
            catch (Exception e)
            {
                ReportCallbackFault<TCall>(current!, e);
                i++;
            }
        }
    }

    /// <summary>
    /// The same pass, timing behaviours of one type in a row together. Compiled optimised at once: only
    /// profiled frames take it, and its first compiles would otherwise land in them, inside a part's time.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void RunListTimed<TCall>(SlotList<MonoBehaviour> list, FrameProfile profile, ref long mark) where TCall : struct, IFrameCallback
    {
        int n = list.SlotCount;
        Type? timing = null;
        for (int i = 0; i < n; i++)
        {
            Prefetch(list, i, n, TCall.Pass);
            var mb = list[i];
            if (mb is null || !mb.started || !mb.live) continue;
            if (mb.GetType() != timing)
            {
                if (timing is not null) profile.Lap(TCall.Stage, timing, ref mark);
                timing = mb.GetType();
            }
            try { TCall.Call(mb); }
            catch (Exception e) { ReportCallbackFault<TCall>(mb, e); }
        }
        if (timing is not null) profile.Lap(TCall.Stage, timing, ref mark);
    }

    // Behaviours lie scattered on the heap, so a pass would wait for memory at each one. A few slots
    // ahead it starts fetching the behaviour; nearer, its object and what the behaviour refers to
    // (read from the behaviour, which has arrived by then); nearer still the object's transform and
    // the next level of references.
    private const int PrefetchAhead = 12;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Prefetch(SlotList<MonoBehaviour> list, int i, int n, FramePass pass)
    {
        if (i + PrefetchAhead < n) MemoryHint.Object(list[i + PrefetchAhead], 256);
        if (i + PrefetchAhead * 2 / 3 < n && list[i + PrefetchAhead * 2 / 3] is { } near)
        {
            MemoryHint.Object(near.gameObjectOrNull);
            near.PrefetchParts(pass, 0);
        }
        if (i + PrefetchAhead / 3 < n && list[i + PrefetchAhead / 3] is { } next)
        {
            MemoryHint.Object(next.gameObjectOrNull?.transform, 192);
            next.PrefetchParts(pass, 1);
        }
    }

    private void ReportCallbackFault<TCall>(MonoBehaviour mb, Exception e) where TCall : struct, IFrameCallback =>
        Log.Exception(e, mb.name, $"{mb.GetType().Name}.{TCall.Name}");

    /// <summary>Behaviours with a frame update right now (for figures and tests).</summary>
    public int UpdateReceiverCount => _updates.Count;
}
