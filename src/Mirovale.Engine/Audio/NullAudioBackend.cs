namespace Mirovale.Engine.Audio;

/// <summary>
/// The backend when there is no sound device (tests, CI, a display without audio). The engine's
/// state machine runs the same on it; it only remembers what a device would be sounding, so tests
/// can check what would be heard.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, bool> _voices = new(ReferenceEqualityComparer.Instance);

    public string Name => "null";

    /// <summary>Sources the device would be sounding now (paused ones excluded).</summary>
    public int SoundingCount
    {
        get
        {
            int n = 0;
            foreach (var (_, paused) in _voices) if (!paused) n++;
            return n;
        }
    }

    /// <summary>Whether the device would be sounding this source now.</summary>
    public bool IsSounding(AudioSource source) => _voices.TryGetValue(source, out var paused) && !paused;

    /// <summary>Plays started on the device since the backend was made (restarts included).</summary>
    public int PlayCount { get; private set; }

    public void Play(AudioSource source) { _voices[source] = false; PlayCount++; }
    public void Stop(AudioSource source) => _voices.Remove(source);
    public void Pause(AudioSource source) { if (_voices.ContainsKey(source)) _voices[source] = true; }
    public void Resume(AudioSource source) { if (_voices.ContainsKey(source)) _voices[source] = false; }
    public void Apply(AudioSource source) { }
    public void Release(AudioSource source) => _voices.Remove(source);
    public void Update(float unscaledDeltaTime) { }
    public void Dispose() => _voices.Clear();
}
