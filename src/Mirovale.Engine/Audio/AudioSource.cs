namespace Mirovale.Engine.Audio;

/// <summary>
/// Plays one clip at a time: play, stop, pause, loop, volume, mute.
/// Things to be aware of:
/// - Sound runs on the real-time clock: a time scale of 0 (the pause) does not hold it.
/// - <see cref="isPlaying"/> stays true until the clip's length has passed since <see cref="Play"/>
///   (a looping source until it is stopped); a paused source is not playing.
/// - A source whose object goes inactive, or that is disabled or destroyed, stops. With
///   <see cref="playOnAwake"/> it starts each time it comes live with a clip.
/// - A copy of a source (cloning its object) takes the clip and settings, not the playing state.
/// </summary>
public sealed class AudioSource : Behaviour, IVolume
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>Start playing whenever the source comes live with a clip.</summary>
    public bool playOnAwake = true;

    [NotCloned] internal bool playing;
    [NotCloned] internal bool paused;
    [NotCloned] internal float position;
    [NotCloned] internal int playFrame = -1;
    [NotCloned] internal int activeSlot = -1;
    [NotCloned] private AudioSystem? _system;

    private AudioSystem System => _system ??= World.GetSystem<AudioSystem>();

    /// <summary>The clip; changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (playing || paused) Stop();
            _clip = value;
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (playing || paused) System.Backend.Apply(this);
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _volume) return;
            _volume = v;
            if (playing || paused) System.Backend.Apply(this);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            if (playing || paused) System.Backend.Apply(this);
        }
    }

    /// <summary>What the device should sound at: the volume, or 0 when muted.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume;

    public bool isPlaying => playing && !paused;

    public bool isPaused => playing && paused;

    /// <summary>Seconds into the clip; setting it while playing jumps there.</summary>
    public float time
    {
        get => position;
        set
        {
            float len = _clip?.length ?? 0f;
            position = float.IsFinite(value) ? Math.Clamp(value, 0f, len) : 0f;
            if (!playing) return;
            // The device jumps too; a held source stays held at the new place.
            System.Backend.Play(this);
            if (paused) System.Backend.Pause(this);
        }
    }

    /// <summary>Plays the clip from the start (or from <see cref="time"/> when set while stopped); restarts a playing source.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            World.Log.Warning($"AudioSource '{name}': Play without a clip");
            return;
        }
        if (!isActiveAndEnabled)
        {
            World.Log.Warning($"AudioSource '{name}': cannot play while disabled or inactive");
            return;
        }
        if (playing) position = 0f;
        playing = true;
        paused = false;
        playFrame = World.Time.frameCount;
        System.Add(this);
        System.Backend.Play(this);
    }

    public void Stop()
    {
        position = 0f;
        if (!playing) return;
        playing = false;
        paused = false;
        System.Remove(this);
        System.Backend.Stop(this);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        System.Backend.Pause(this);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        System.Backend.Resume(this);
    }

    internal override void LiveChanged(bool isLive)
    {
        if (isLive)
        {
            if (playOnAwake && _clip is not null && !playing) Play();
        }
        else if (playing)
        {
            Stop();
        }
    }

    internal override void EngineDestroyed()
    {
        if (playing) { playing = false; paused = false; System.Remove(this); }
        if (_system is not null) _system.Backend.Release(this);
    }

    /// <summary>Called by the audio system when a non-looping clip has played out.</summary>
    internal void Finished()
    {
        playing = false;
        paused = false;
        position = 0f;
    }
}
