namespace Mirovale.Engine.Audio;

/// <summary>
/// The sound device behind the audio sources.
/// Things to be aware of:
/// - The engine owns each source's state (playing, paused, position, loop, volume) and advances it on
///   the real-time clock (<see cref="AudioSystem"/>), so game code sees the same behaviour with or
///   without a device. A backend mirrors that state on its device; it never decides it.
/// - A source that reaches the end of a non-looping clip is told <see cref="Stop"/> by the engine; a
///   looping source keeps sounding on the device until it is stopped (the backend loops it itself).
/// - Every call comes on the main thread, inside the frame. Sources are keys: a backend keeps what it
///   needs per source (a voice, an alias of the clip's sound) and frees it in <see cref="Release"/>.
/// - Whoever installs a backend (<see cref="AudioSystem.UseBackend"/>) disposes it.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for the log ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>Start the source's clip from <see cref="AudioSource.time"/>, restarting it if it is sounding.</summary>
    void Play(AudioSource source);

    /// <summary>Silence the source; its next play starts afresh.</summary>
    void Stop(AudioSource source);

    /// <summary>Hold the source where it is.</summary>
    void Pause(AudioSource source);

    /// <summary>Continue a held source.</summary>
    void Resume(AudioSource source);

    /// <summary>The source's volume, mute or loop changed; read <see cref="AudioSource.EffectiveVolume"/> and <see cref="AudioSource.loop"/>.</summary>
    void Apply(AudioSource source);

    /// <summary>The source is gone; free anything held for it (it is not sounding any more).</summary>
    void Release(AudioSource source);

    /// <summary>Once per frame, after the engine advanced its sources (stream refills, device upkeep).</summary>
    void Update(float unscaledDeltaTime);
}
