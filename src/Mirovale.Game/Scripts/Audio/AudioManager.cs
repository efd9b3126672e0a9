using System.Collections;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The one way the game plays sound: one source per <see cref="SoundType"/>, split into a music and
/// an effects group that the settings mute separately. A sound that is playing is not restarted.
/// Things to be aware of:
/// - Music is every value up to 5 except 2; everything else is an effect. Only BGM_Menu_LOOP and
///   Ingame_Drawing_LOOP loop (the snow storm and tornado "LOOP" sounds do not).
/// - A group is muted by the volume of its sources (0 or 1); "soundBgSource" and "sfxSource" are the
///   persistent form, applied at start through the settings screen.
/// - Other parts start and stop sources directly through <see cref="soundDictionary"/>.
/// </summary>
public class AudioManager : MonoSingleton<AudioManager>
{
    public const string MusicKey = "soundBgSource";
    public const string EffectsKey = "sfxSource";

    private static readonly string[] Names = Enum.GetNames<SoundType>();

    /// <summary>The clips; each is named after the sound it belongs to.</summary>
    public AudioClip[] audioClips = [];
    [NotCloned] public Dictionary<SoundType, AudioSource> soundDictionary = new();
    /// <summary>The settings screen, shown for one frame at start so that it applies the saved settings.</summary>
    public GameObject? UISetting;

    // Growl copies that overlap their source; removed once they have played out.
    [NotCloned] private readonly List<AudioSource> _copies = new();

    public static bool IsMusic(SoundType type) => (int)type <= 5 && type != SoundType.Ambience_SnowStorm_LOOP;

    public static bool Loops(SoundType type) => type is SoundType.BGM_Menu_LOOP or SoundType.Ingame_Drawing_LOOP;

    // Own creation step (no base registration).
    protected override void Awake()
    {
        soundDictionary = new Dictionary<SoundType, AudioSource>();
        for (int i = 0; i < Names.Length; i++)
        {
            var type = (SoundType)i;
            var clip = GetClip(Names[i]);
            // A missing clip still gets its (silent) source, so direct look-ups never fail.
            var child = new GameObject(clip?.name ?? Names[i]);
            child.transform.SetParent(transform, false);
            var source = child.AddComponent<AudioSource>(s =>
            {
                s.playOnAwake = false;
                s.clip = clip;
                s.loop = Loops(type);
            });
            soundDictionary.Add(type, source);
        }
        soundDictionary[SoundType.BGM_Menu_LOOP].Play();
        if (!(PlayerPrefs.HasKey(MusicKey) && PlayerPrefs.HasKey(EffectsKey)))
        {
            StopSound(false);
            StopMusic(false);
        }
        StartCoroutine(InitSetting());
    }

    // Showing the settings screen once makes it read the stored keys and mute the groups to match.
    private IEnumerator InitSetting()
    {
        if (UISetting == null) yield break;
        UISetting.SetActive(true);
        yield return new WaitForSeconds(0f);
        UISetting.SetActive(false);
    }

    private AudioClip? GetClip(string name)
    {
        foreach (var clip in audioClips)
            if (clip != null && clip.name == name) return clip;
        Debug.LogError("the sound " + name + " not found");
        return null;
    }

    protected override void Update()
    {
        for (int i = _copies.Count - 1; i >= 0; i--)
        {
            var copy = _copies[i];
            if (copy != null && copy.isPlaying) continue;
            _copies.RemoveAt(i);
            if (copy != null) Objects.Destroy(copy.gameObject);
        }
    }

    /// <summary>Plays a sound unless it is playing; a group that is on plays at full volume.</summary>
    public void PlaySound(SoundType type)
    {
        if (!soundDictionary.TryGetValue(type, out var source) || source.clip is null) return;
        if (source.isPlaying) return;
        source.Play();
        if (PlayerPrefs.GetInt(IsMusic(type) ? MusicKey : EffectsKey, 0) == 1) source.volume = 1f;
    }

    /// <summary>The button sound from the start, even if it is playing.</summary>
    public void UiButton()
    {
        if (soundDictionary.TryGetValue(SoundType.UI_Button, out var source) && source.clip is not null) source.Play();
    }

    /// <summary>The countdown tick unless it is playing.</summary>
    public void CountdownTime()
    {
        if (soundDictionary.TryGetValue(SoundType.UI_Countdown, out var source) && source.clip is not null && !source.isPlaying)
            source.Play();
    }

    /// <summary>Mutes (true) or unmutes (false) every sound effect.</summary>
    public void StopSound(bool isStop) => SetGroupVolume(music: false, isStop ? 0f : 1f);

    /// <summary>Mutes (true) or unmutes (false) the music.</summary>
    public void StopMusic(bool isStop) => SetGroupVolume(music: true, isStop ? 0f : 1f);

    private void SetGroupVolume(bool music, float volume)
    {
        foreach (var (type, source) in soundDictionary)
            if (IsMusic(type) == music) source.volume = volume;
        // Growl copies are effects: a muted group silences those still sounding too.
        if (!music)
            foreach (var copy in _copies)
                if (copy != null) copy.volume = volume;
    }

    public void StopAllSound()
    {
        foreach (var source in soundDictionary.Values) source.Stop();
        foreach (var copy in _copies)
            if (copy != null) copy.Stop();
    }

    /// <summary>Stops the battle's ambience: footmen, battle cry, snow storm, gallop, tornado.</summary>
    public void StopSoundCombat()
    {
        Stop(SoundType.Ambience_Footman_Battle);
        Stop(SoundType.Ambience_InfantryRoars);
        Stop(SoundType.Ambience_SnowStorm_LOOP);
        Stop(SoundType.Ingame_Horse_Gallop);
        Stop(SoundType.Ingame_Tornado_LOOP);
    }

    private void Stop(SoundType type)
    {
        if (soundDictionary.TryGetValue(type, out var source)) source.Stop();
    }

    /// <summary>The melee-hit ambience, outside the menu and only when it is not already sounding.</summary>
    public void SoundAttackMlee()
    {
        if (GameManager.GameMode == GameMode.Menu) return;
        if (!soundDictionary.TryGetValue(SoundType.Ambience_Footman_Battle, out var source) || source.clip is null) return;
        if (source.isPlaying) return;
        // This reads the effects setting although the source belongs to the music group.
        if (PlayerPrefs.GetInt(EffectsKey, 0) == 1) source.volume = 1f;
        source.Play();
    }

    /// <summary>A boss's growl when a player's boss enters, strikes or is picked; enemy bosses are silent.</summary>
    public void GetSoundBoss(BossType bossType, TeamType teamType)
    {
        if (teamType == TeamType.Team2) return;
        switch (bossType)
        {
            case BossType.Hellhound:
            case BossType.DemonKing:
                PlaySound(SoundType.Ingame_Boss_DemonKing_Growl);
                break;
            case BossType.StoneGuardian:
                PlayCopy(SoundType.Ingame_Boss_StoneGuardian_Growl);
                break;
            case BossType.WarDinosaur:
                PlaySound(SoundType.Ingame_Boss_WarDinosaur_Growl);
                break;
            case BossType.DragonLord:
                PlayCopy(SoundType.Ingame_Boss_DragonLord_Growl);
                break;
        }
    }

    // A copy plays even while another growl of the same kind sounds, keeping its source's volume.
    private void PlayCopy(SoundType type)
    {
        if (!soundDictionary.TryGetValue(type, out var source) || source.clip is null) return;
        var copy = Objects.Instantiate(source.gameObject, transform).GetComponent<AudioSource>()!;
        copy.Play();
        _copies.Add(copy);
    }

    /// <summary>Every sound stopped, the button sound, then the menu music.</summary>
    public void HomeBtn()
    {
        StopAllSound();
        UiButton();
        soundDictionary[SoundType.BGM_Menu_LOOP].Play();
    }

    /// <summary>Growl copies sounding now.</summary>
    public int CopyCount => _copies.Count;
}
