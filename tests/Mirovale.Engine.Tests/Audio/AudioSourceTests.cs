/*
 * Tests the playing state and clock of AudioSource, and the making and conversion of AudioClip
 * samples, without a sound device. Make sets up a world with one source and returns the
 * NullAudioBackend that its AudioSystem uses. Tests advance the world in frames of 0.1 s and
 * compare two views: what the source reports, such as isPlaying and time, and what the backend was
 * told, through IsSounding and PlayCount. The clip tests call AudioClip directly and use a
 * GameHost where a lazy clip is involved.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 0.5 s of silence at 1 kHz: short clips keep the frame arithmetic readable.
    private static AudioClip HalfSecond(string name = "blip") => AudioClip.Create(name, new float[500], 1, 1000);

    /// <summary>
    /// With 0.1 s frames the half-second clip lasts exactly five steps. Automatic playing is
    /// switched off so that a test decides when sound starts. The cast requires the world's default
    /// backend to be the null one. The caller disposes the host.
    /// </summary>
    private static (GameHost host, AudioSource src, NullAudioBackend backend) Make(bool loop = false)
    {
        var host = new GameHost { FrameTime = 0.1f };
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = HalfSecond();
        src.loop = loop;
        var backend = (NullAudioBackend)host.World.GetSystem<AudioSystem>().Backend;
        return (host, src, backend);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the pause does not hold sound
    public void A_clip_plays_for_its_length_on_the_real_clock(float timeScale)
    {
        var (host, src, backend) = Make();
        using var _ = host;
        host.World.Time.timeScale = timeScale;
        src.Play(); // between frames: the next frame's time is time played
        host.Step(4); // 0.4 s played
        Assert.True(src.isPlaying);
        Assert.True(backend.IsSounding(src));
        host.Step(); // 0.5 s: the clip is over
        Assert.False(src.isPlaying);
        // A finished source goes back to the start; its time does not rest at 0.5.
        Assert.Equal(0f, src.time);
        Assert.False(backend.IsSounding(src));
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_its_time_wraps()
    {
        var (host, src, backend) = Make(loop: true);
        using var _ = host;
        src.Play();
        // Three whole passes take 1.5 s, which leaves 0.2 s into the fourth.
        host.Step(17); // 1.7 s played
        Assert.True(src.isPlaying);
        Assert.Equal(0.2f, src.time, 3);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.False(backend.IsSounding(src));
        Assert.Equal(0, host.World.GetSystem<AudioSystem>().ActiveCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues()
    {
        var (host, src, backend) = Make();
        using var _ = host;
        src.Play();
        host.Step(2);
        src.Pause();
        Assert.False(src.isPlaying);
        Assert.True(src.isPaused);
        Assert.False(backend.IsSounding(src));
        // Ten frames are 1 s, twice the clip's length, so a position that moved during the pause
        // would show. After UnPause, two frames reach 0.4 s and the third ends the clip at 0.5 s.
        host.Step(10);
        Assert.Equal(0.2f, src.time, 3);
        src.UnPause();
        Assert.True(backend.IsSounding(src));
        host.Step(2);
        Assert.True(src.isPlaying);
        host.Step();
        Assert.False(src.isPlaying);
    }

    private sealed class PlaysInUpdate : MonoBehaviour
    {
        public AudioSource? source;
        protected override void Update()
        {
            // The frame check limits this to one start: a finished source is also not playing and
            // at time 0, and would otherwise be started again. A null source does not match the
            // pattern.
            if (source is { isPlaying: false, time: 0f } && Time.frameCount == 2) source.Play();
        }
    }

    [Fact]
    public void A_sound_started_during_a_frame_counts_its_time_from_that_frame()
    {
        var (host, src, _) = Make();
        using var _ = host;
        src.gameObject.AddComponent<PlaysInUpdate>().source = src;
        host.Step(2); // played in frame 2's update: frame 2's time had already passed
        Assert.Equal(0f, src.time);
        // Four frames reach 0.4 s and the fifth ends the clip, counted from the frame after Play.
        host.Step(4);
        Assert.True(src.isPlaying);
        host.Step();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Play_on_a_playing_source_restarts_it()
    {
        var (host, src, backend) = Make();
        using var _ = host;
        src.Play();
        host.Step(4);
        src.Play();
        Assert.Equal(0f, src.time);
        Assert.Equal(2, backend.PlayCount);
        // The clip has had 0.8 s in all, more than its length, so it can still be playing only
        // because the second Play began again from 0.
        host.Step(4);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Deactivating_stops_and_play_on_awake_starts_on_activation()
    {
        var (host, src, backend) = Make(loop: true);
        using var _ = host;
        src.Play();
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.False(backend.IsSounding(src));
        src.Play(); // inactive: refused with a warning
        Assert.False(src.isPlaying);
        Assert.True(host.LogContains("cannot play while disabled"));
        // Setting the flag starts nothing by itself; the activation that follows does, and at
        // once, without a step.
        src.playOnAwake = true;
        src.gameObject.SetActive(true);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void A_copy_takes_clip_and_settings_but_not_the_playing_state()
    {
        var (host, src, _) = Make(loop: true);
        using var __ = host;
        src.volume = 0.25f;
        src.mute = true;
        src.Play();
        host.Step(2);
        var copy = host.World.Instantiate(src.gameObject).GetComponent<AudioSource>()!;
        Assert.Same(src.clip, copy.clip);
        Assert.True(copy.loop);
        Assert.Equal(0.25f, copy.volume);
        // Muting brings the effective volume to 0 while volume keeps its 0.25, so the copy has
        // taken both settings.
        Assert.Equal(0f, copy.EffectiveVolume);
        Assert.False(copy.isPlaying);
        copy.Play();
        // The original is still looping, so the copy's Play makes two active sources.
        Assert.Equal(2, host.World.GetSystem<AudioSystem>().ActiveCount);
    }

    [Fact]
    public void Destroying_a_playing_source_releases_it_from_the_device()
    {
        var (host, src, backend) = Make(loop: true);
        using var _ = host;
        src.Play();
        host.World.Destroy(src.gameObject);
        // Release is checked after a frame has run, in the backend as well as in the system's own
        // count.
        host.Step();
        Assert.Equal(0, backend.SoundingCount);
        Assert.Equal(0, host.World.GetSystem<AudioSystem>().ActiveCount);
    }

    [Fact]
    public void The_chosen_backend_is_logged_once()
    {
        var (host, src, _) = Make();
        using var _ = host;
        src.Play();
        new GameObject("another").AddComponent<AudioSource>();
        Assert.Equal(1, host.World.Log.CountContaining("audio backend: null"));
    }

    [Fact]
    public void Installing_a_backend_later_moves_sounding_sources_over()
    {
        var (host, src, old) = Make(loop: true);
        using var _ = host;
        src.Play();
        var device = new NullAudioBackend();
        // Both backends are of the same type, so the instances are what tells them apart. The move
        // happens inside this call, with no step or new Play, and the second argument is the
        // reason shown in the log.
        host.World.GetSystem<AudioSystem>().UseBackend(device, "test device");
        Assert.False(old.IsSounding(src));
        Assert.True(device.IsSounding(src));
        Assert.True(host.LogContains("audio backend: null (test device)"));
    }
}

public class AudioClipTests
{
    [Fact]
    public void A_lazy_clip_knows_its_length_and_makes_its_samples_once_on_first_use()
    {
        using var host = new GameHost();
        int made = 0;
        // Length is given in frames per channel: 22050 frames in 2 channels need 44100 values, and
        // 22050 / 44100 Hz = 0.5 s. That is known before the maker runs, and the counter shows
        // that a later load does not run it again.
        var clip = AudioClip.CreateLazy("tone", 22050, 2, 44100, () => { made++; return new float[44100]; });
        Assert.Equal(0.5f, clip.length, 5);
        Assert.False(clip.loadState);
        Assert.Equal(0, made);
        Assert.Equal(44100, clip.GetFloatSamples().Length);
        clip.LoadAudioData();
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_lazy_clip_of_the_wrong_size_is_padded_with_silence_and_logged()
    {
        using var host = new GameHost();
        // Promises 10 mono frames but makes 2 values; the remaining 8 are filled with zeros and
        // nothing is thrown.
        var clip = AudioClip.CreateLazy("short", 10, 1, 1000, () => [0.5f, 0.5f]);
        var data = clip.GetFloatSamples();
        Assert.Equal(10, data.Length);
        Assert.Equal(0f, data[9]);
        Assert.True(host.LogContains("made with 2 samples instead of 10"));
    }

    [Fact]
    public void Float_and_16_bit_samples_convert_both_ways_with_clipping()
    {
        var f = AudioClip.Create("f", [1.5f, -1f, 0.5f, 0f], 2, 8000);
        Assert.Equal(2, f.samples);
        // The scale is 32767 in both directions. 1.5 is clipped to 1, -1 becomes -32767 and not
        // -32768, and 0.5 gives 16383.5, rounded to 16384. On the way back short.MaxValue is
        // exactly 1.
        Assert.Equal(new short[] { 32767, -32767, 16384, 0 }, f.GetPcm16Samples());
        var p = AudioClip.Create("p", new short[] { short.MaxValue, 0 }, 1, 8000);
        Assert.Equal(AudioSampleFormat.Pcm16, p.format);
        Assert.Equal([1f, 0f], p.GetFloatSamples());
    }

    /// <summary>
    /// Six samples divide evenly by 3 and by 1, so the refusal comes from the channel count or the
    /// zero frequency and not from a left-over sample.
    /// </summary>
    [Theory]
    [InlineData(3, 1000)]
    [InlineData(1, 0)]
    public void Bad_shapes_are_refused(int channels, int frequency) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", new float[6], channels, frequency));
}
