namespace Mirovale.Engine.Tweening;

/// <summary>
/// Runs the world's tweens after the frame updates, scaled ones on the scaled clock (still while the
/// time scale is 0) and unscaled ones on the real clock. Tween states are pooled, so starting and
/// ending tweens in steady play allocates nothing beyond the caller's own callbacks.
/// Tweens made during the pass (by callbacks) begin in the next frame.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<TweenCore> _active = new(256);
    private readonly List<TweenCore> _added = new(64);
    private readonly Stack<TweenCore> _pool = new(256);
    private readonly TweenIndex _index = new();
    private bool _stepping;
    private int _killedSinceCompact;
    // Tweens killed while a walk over one target's chain is under way leave the index after it, so
    // the walk's next link stays valid; at any other time a killed tween leaves the index at once.
    private int _walking;
    private readonly List<TweenCore> _unlinkAfterWalk = new(16);

    public override int Order => 100;

    /// <summary>Tweens running now (including paused and delayed ones).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (!t.killed) n++;
            foreach (var t in _added) if (!t.killed) n++;
            return n;
        }
    }

    internal TweenCore Create(TweenKind kind, object? target, GameObject? link, float duration)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        c.system = this;
        c.kind = kind;
        c.target = target;
        c.link = link ?? (target as Component)?.gameObject;
        if (!float.IsFinite(duration) || duration < 0f)
        {
            World.Log.WarningOnce($"tween-duration-{kind}", $"a {kind} tween was given the duration {duration}; using 0");
            duration = 0f;
        }
        c.duration = duration;
        _index.Add(c);
        (_stepping ? _added : _active).Add(c);
        return c;
    }

    internal void NoteKilled(TweenCore c)
    {
        _killedSinceCompact++;
        if (_walking > 0) _unlinkAfterWalk.Add(c);
        else _index.Remove(c);
    }

    internal void Reindex(TweenCore c)
    {
        if (c.killed) _index.Remove(c);
        else _index.Refresh(c);
    }

    protected internal override void AfterUpdate(float dt, float unscaledDt)
    {
        _stepping = true;
        try
        {
            var list = _active;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.killed) t.Step(t.unscaled ? unscaledDt : dt);
            }
        }
        finally
        {
            _stepping = false;
        }
        Compact();
    }

    private void Compact()
    {
        if (_killedSinceCompact > 0)
        {
            int w = 0;
            for (int r = 0; r < _active.Count; r++)
            {
                var t = _active[r];
                if (t.killed) Release(t);
                else _active[w++] = t;
            }
            _active.RemoveRange(w, _active.Count - w);
            _killedSinceCompact = 0;
        }
        if (_added.Count > 0)
        {
            foreach (var t in _added)
                if (t.killed) Release(t); else _active.Add(t);
            _added.Clear();
        }
    }

    private void Release(TweenCore t)
    {
        _index.Remove(t);
        t.Reset();
        _pool.Push(t);
    }

    /// <summary>Ends every tween on <paramref name="target"/> (and, for an object, every tween linked to it). Returns how many.</summary>
    public int Kill(object? target, bool complete = false) => ForEachOn(target, complete ? Op.KillComplete : Op.Kill);

    /// <summary>Pauses (or, with false, resumes) every tween on the target. Returns how many.</summary>
    public int SetPaused(object? target, bool paused) => ForEachOn(target, paused ? Op.Pause : Op.Play);

    public bool IsTweening(object? target) => ForEachOn(target, Op.Count) > 0;

    private enum Op { Count, Kill, KillComplete, Pause, Play }

    private int ForEachOn(object? target, Op op)
    {
        if (target is null) return 0;
        _walking++;
        try { return WalkChains(target, op); }
        finally
        {
            if (--_walking == 0 && _unlinkAfterWalk.Count > 0)
            {
                foreach (var t in _unlinkAfterWalk) _index.Remove(t);
                _unlinkAfterWalk.Clear();
            }
        }
    }

    private int WalkChains(object target, Op op)
    {
        int n = 0;
        // Walk from the chain's head as it is now: tweens started by completion callbacks go in front and are not visited.
        for (var t = _index.FirstByTarget(target); t is not null && ReferenceEquals(t.indexedTarget, target);)
        {
            var next = t.nextByTarget;
            if (Apply(t, op)) n++;
            t = next;
        }
        if (target is GameObject)
        {
            for (var t = _index.FirstByLink(target); t is not null && ReferenceEquals(t.indexedLink, target);)
            {
                var next = t.nextByLink;
                // A tween both on and linked to the target was handled in the first walk.
                if (!ReferenceEquals(t.indexedTarget, target) && Apply(t, op)) n++;
                t = next;
            }
        }
        return n;
    }

    private static bool Apply(TweenCore t, Op op)
    {
        if (t.killed) return false;
        switch (op)
        {
            case Op.Kill: t.Kill(complete: false, silent: false); break;
            case Op.KillComplete: t.Kill(complete: true, silent: false); break;
            case Op.Pause: t.paused = true; break;
            case Op.Play: t.paused = false; break;
        }
        return true;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0, count = _active.Count; i < count; i++)
            if (!_active[i].killed) { _active[i].Kill(complete, silent: false); n++; }
        for (int i = 0, count = _added.Count; i < count; i++)
            if (!_added[i].killed) { _added[i].Kill(complete, silent: false); n++; }
        return n;
    }
}
