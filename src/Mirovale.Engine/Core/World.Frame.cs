namespace Mirovale.Engine;

public sealed partial class World
{
    private float _fixedAccumulator;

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
            RunList(_fixedUpdates, Callback.FixedUpdate, profile, ref mark);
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
        RunList(_updates, Callback.Update, profile, ref mark);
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
        RunList(_lateUpdates, Callback.LateUpdate, profile, ref mark);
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
        if (profile is not null)
        {
            profile.Lap(FrameProfile.Stage.Destroy, typeof(World), ref mark);
            profile.Frames++;
        }
    }

    private enum Callback { Update, FixedUpdate, LateUpdate }

    private void RunList(SlotList<MonoBehaviour> list, Callback which, FrameProfile? profile, ref long mark)
    {
        var stage = which switch { Callback.Update => FrameProfile.Stage.Update, Callback.FixedUpdate => FrameProfile.Stage.Fixed, _ => FrameProfile.Stage.Late };
        int n = list.SlotCount; // behaviours added during the pass wait for the next one
        Type? timing = null; // behaviours of one type in a row are timed together
        for (int i = 0; i < n; i++)
        {
            var mb = list[i];
            if (mb is null || !mb.started || !mb.live) continue;
            if (profile is not null && mb.GetType() != timing)
            {
                if (timing is not null) profile.Lap(stage, timing, ref mark);
                timing = mb.GetType();
            }
            try
            {
                switch (which)
                {
                    case Callback.Update: mb.CallUpdate(); break;
                    case Callback.FixedUpdate: mb.CallFixedUpdate(); break;
                    default: mb.CallLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, mb.name, $"{mb.GetType().Name}.{which}");
            }
        }
        if (timing is not null) profile!.Lap(stage, timing, ref mark);
    }

    /// <summary>Behaviours with a frame update right now (for figures and tests).</summary>
    public int UpdateReceiverCount => _updates.Count;
}
