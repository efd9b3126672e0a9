/*
 * Install decides whether sources are heard through raylib or go to a null backend, and hands the
 * choice to the audio system. Play is the one call that creates a voice, through VoiceFor. Stop,
 * Pause, Resume and Apply act on a voice that already exists and do nothing for a source that has
 * none. Update has to be called regularly, because it is what keeps loops going. Release drops one
 * source's voice, while Dispose frees everything and closes the device.
 */
using Raylib_cs;

namespace Mirovale.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's audio sources on the sound device. Each clip becomes one sound, loaded the
/// first time it plays; each source gets its own alias of that sound, so copies of a source
/// overlap. Looping sources are restarted here when their sound runs out.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by object identity, so two clips with equal content load twice. An entry stays until
    /// Dispose, because the aliases share its sample data.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Once Dispose clears this, VoiceFor returns null and a late Play does nothing.
    /// </summary>
    private bool _open;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Alias;
        /// <summary>
        /// Sounding means started and not stopped, so it stays true after a one-shot has run out.
        /// Paused is only ever true together with Sounding.
        /// </summary>
        public bool Sounding, Paused;
    }

    private RaylibAudioBackend() => _open = true;

    public string Name => "raylib";

    /// <summary>
    /// Opens the sound device and installs it on the world, or the null backend when there is none;
    /// the audio system logs the choice in one line. The caller disposes what is returned.
    /// </summary>
    public static IAudioBackend Install(World world)
    {
        IAudioBackend backend;
        string reason;
        if (Environment.GetEnvironmentVariable("MIROVALE_AUDIO") == "null")
        {
            backend = new NullAudioBackend();
            reason = "MIROVALE_AUDIO=null";
        }
        else
        {
            InitAudioDevice();
            if (IsAudioDeviceReady())
            {
                backend = new RaylibAudioBackend();
                reason = "sound device ready";
            }
            else
            {
                backend = new NullAudioBackend();
                reason = "no sound device could be opened";
            }
        }
        world.GetSystem<AudioSystem>().UseBackend(backend, reason);
        return backend;
    }

    /// <summary>
    /// Returns the source's voice, or null without a clip or after Dispose. If the source's clip
    /// was swapped since its last Play, the old alias is unloaded and a new one made.
    /// </summary>
    private Voice? VoiceFor(AudioSource source)
    {
        var clip = source.clip;
        if (clip is null || !_open) return null;
        if (_voices.TryGetValue(source, out var v))
        {
            if (ReferenceEquals(v.Clip, clip)) return v;
            UnloadSoundAlias(v.Alias);
            _voices.Remove(source);
        }
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var pcm = clip.GetPcm16Samples();
            // The samples need pinning only during the load, as raylib copies them into its own
            // buffer.
            fixed (short* p = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16,
                    Channels = (uint)clip.channels, Data = p,
                };
                sound = LoadSoundFromWave(wave);
            }
            _sounds[clip] = sound;
        }
        v = new Voice { Clip = clip, Alias = LoadSoundAlias(sound) };
        _voices[source] = v;
        return v;
    }

    public void Play(AudioSource source)
    {
        var v = VoiceFor(source);
        if (v is null) return;
        SetSoundVolume(v.Alias, source.EffectiveVolume);
        StopSound(v.Alias);
        PlaySound(v.Alias);
        v.Sounding = true;
        v.Paused = false;
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        StopSound(v.Alias);
        v.Sounding = v.Paused = false;
    }

    public void Pause(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v) || !v.Sounding) return;
        PauseSound(v.Alias);
        v.Paused = true;
    }

    public void Resume(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v) || !v.Paused) return;
        ResumeSound(v.Alias);
        v.Paused = false;
    }

    public void Apply(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) SetSoundVolume(v.Alias, source.EffectiveVolume);
    }

    public void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        StopSound(v.Alias);
        UnloadSoundAlias(v.Alias);
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var (source, v) in _voices)
        {
            // raylib reports a paused sound as not playing, so without the Paused test a paused
            // loop would start again from the beginning.
            if (!v.Sounding || v.Paused || !source.loop) continue;
            if (!IsSoundPlaying(v.Alias)) PlaySound(v.Alias);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        // Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var v in _voices.Values) UnloadSoundAlias(v.Alias);
        foreach (var s in _sounds.Values) UnloadSound(s);
        _voices.Clear();
        _sounds.Clear();
        CloseAudioDevice();
        _open = false;
    }
}
