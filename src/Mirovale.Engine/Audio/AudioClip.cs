namespace Mirovale.Engine.Audio;

/// <summary>How a clip's samples are stored.</summary>
public enum AudioSampleFormat { Float32, Pcm16 }

/// <summary>
/// A sound as PCM samples: mono or stereo (interleaved), float in [-1, 1] or signed 16-bit.
/// Things to be aware of:
/// - A clip can be made lazily: its length is known at once, its samples are produced by a
///   generator the first time anyone asks for them (a backend uploading it, <see cref="LoadAudioData"/>).
///   Sounds made in code stay cheap at start-up that way.
/// - Clips are shared, never cloned: a source's copy plays the same clip.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly object _gate = new();
    private Func<float[]>? _generator;
    private float[]? _float;
    private short[]? _pcm16;

    private AudioClip(string name, int frames, int channels, int frequency, AudioSampleFormat format)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "a clip cannot have a negative length");
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        this.format = format;
    }

    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    public AudioSampleFormat format { get; }
    /// <summary>Seconds.</summary>
    public float length => samples / (float)frequency;
    public bool loadState => _float is not null || _pcm16 is not null;

    /// <summary>A clip over float samples (interleaved when stereo); the array is taken, not copied.</summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckInterleaved(data.Length, channels);
        return new AudioClip(name, data.Length / channels, channels, frequency, AudioSampleFormat.Float32) { _float = data };
    }

    /// <summary>A clip over signed 16-bit samples (interleaved when stereo); the array is taken, not copied.</summary>
    public static AudioClip Create(string name, short[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckInterleaved(data.Length, channels);
        return new AudioClip(name, data.Length / channels, channels, frequency, AudioSampleFormat.Pcm16) { _pcm16 = data };
    }

    /// <summary>
    /// A float clip of a known length whose samples are made on first use. The generator must return
    /// frames x channels samples; a result of another size is cut or padded with silence.
    /// </summary>
    public static AudioClip CreateLazy(string name, int frames, int channels, int frequency, Func<float[]> generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        return new AudioClip(name, frames, channels, frequency, AudioSampleFormat.Float32) { _generator = generator };
    }

    private static void CheckInterleaved(int count, int channels)
    {
        if (channels is 1 or 2 && count % channels != 0)
            throw new ArgumentException($"{count} samples do not split into {channels} channels");
    }

    /// <summary>Makes a lazy clip's samples now (for example ahead of a backend upload).</summary>
    public void LoadAudioData() => _ = FloatData();

    /// <summary>The samples as floats, interleaved; made or converted on first call and kept.</summary>
    public float[] GetFloatSamples() => FloatData();

    /// <summary>The samples as signed 16-bit, interleaved; converted on first call and kept.</summary>
    public short[] GetPcm16Samples()
    {
        lock (_gate)
        {
            if (_pcm16 is not null) return _pcm16;
            var f = FloatDataLocked();
            var p = new short[f.Length];
            for (int i = 0; i < f.Length; i++) p[i] = (short)MathF.Round(Math.Clamp(f[i], -1f, 1f) * short.MaxValue);
            _pcm16 = p;
            return p;
        }
    }

    private float[] FloatData()
    {
        lock (_gate) return FloatDataLocked();
    }

    private float[] FloatDataLocked()
    {
        if (_float is not null) return _float;
        if (_pcm16 is not null)
        {
            var f = new float[_pcm16.Length];
            for (int i = 0; i < f.Length; i++) f[i] = _pcm16[i] / (float)short.MaxValue;
            return _float = f;
        }
        int want = samples * channels;
        float[] made;
        try { made = _generator?.Invoke() ?? []; }
        catch (Exception e)
        {
            World.Current?.Log.Error($"audio clip '{name}' could not be made: {e.GetType().Name}: {e.Message}; it plays as silence");
            made = [];
        }
        if (made.Length != want)
        {
            if (made.Length != 0)
                World.Current?.Log.Warning($"audio clip '{name}' was made with {made.Length} samples instead of {want}; cut or padded with silence");
            Array.Resize(ref made, want);
        }
        _generator = null;
        return _float = made;
    }
}
