namespace Mirovale.Engine.Audio;

/// <summary>
/// Keeps the world's audio sources going: advances every playing source on the real-time clock,
/// ends non-looping ones when their clip has played out, wraps looping ones, and forwards all of it
/// to the backend. With no backend installed it takes the <see cref="NullAudioBackend"/> on first use.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioSource> _active = new();
    private IAudioBackend? _backend;

    public override int Order => 100;

    /// <summary>The device the sources sound on; chosen (and logged) on first use.</summary>
    public IAudioBackend Backend
    {
        get
        {
            if (_backend is null) Install(new NullAudioBackend(), "no sound device was installed");
            return _backend!;
        }
    }

    /// <summary>Sources playing or paused right now.</summary>
    public int ActiveCount => _active.Count;

    /// <summary>
    /// Makes <paramref name="backend"/> the sound device. Hosts call this before the first scene; a
    /// later call moves every sounding source over. The caller keeps ownership and disposes it.
    /// </summary>
    public void UseBackend(IAudioBackend backend, string? reason = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        var old = _backend;
        Install(backend, reason);
        if (old is null) return;
        foreach (var s in _active)
        {
            old.Release(s);
            backend.Play(s);
            if (s.paused) backend.Pause(s);
        }
    }

    private void Install(IAudioBackend backend, string? reason)
    {
        _backend = backend;
        World.Log.Info(reason is null ? $"audio backend: {backend.Name}" : $"audio backend: {backend.Name} ({reason})");
    }

    internal void Add(AudioSource s)
    {
        if (s.activeSlot >= 0) return;
        s.activeSlot = _active.Count;
        _active.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        int i = s.activeSlot;
        if (i < 0) return;
        int last = _active.Count - 1;
        if (i != last)
        {
            _active[i] = _active[last];
            _active[i].activeSlot = i;
        }
        _active.RemoveAt(last);
        s.activeSlot = -1;
    }

    protected internal override void LateFrame(float dt, float unscaledDt)
    {
        int frame = World.Time.frameCount;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            // A sound started this frame started "now": the frame's time had passed before it.
            if (s.paused || s.playFrame == frame) continue;
            float len = s.clip?.length ?? 0f;
            s.position += unscaledDt;
            if (s.position < len) continue;
            if (s.loop && len > 0f)
            {
                s.position %= len;
                continue;
            }
            Remove(s);
            s.Finished();
            Backend.Stop(s);
        }
        _backend?.Update(unscaledDt);
    }
}
