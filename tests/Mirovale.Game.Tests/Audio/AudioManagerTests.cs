/*
 * Checks the sound manager: one source per SoundType, the split into music and effects, muting,
 * and the temporary copies that let boss growls overlap. Manager creates the component with its
 * clips and a frame time of 0.1 s, so host.Step(n) advances playback by n tenths of a second.
 * Tests then call the manager and read soundDictionary for the playing state, position and volume
 * of each source. Playback position is what tells a sound that carried on from one that was
 * restarted.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Audio;

public class AudioManagerTests
{
    // Each clip lasts 1 s (0.5 s for the button) so playing and finishing are easy to step through.
    private static AudioClip[] Clips(params SoundType[] leaveOut) =>
        Enum.GetValues<SoundType>().Where(t => !leaveOut.Contains(t))
            .Select(t => AudioClip.Create(t.ToString(), new float[t == SoundType.UI_Button ? 500 : 1000], 1, 1000)).ToArray();

    /// <summary>
    /// The clips and settings object are handed over in the AddComponent callback because the
    /// sources are built during creation: tests read soundDictionary straight afterwards, without
    /// stepping a frame. Leaving clips null supplies one for each sound.
    /// </summary>
    private static AudioManager Manager(GameHost host, AudioClip[]? clips = null, GameObject? settings = null)
    {
        host.FrameTime = 0.1f;
        return new GameObject("AudioManager").AddComponent<AudioManager>(a =>
        {
            a.audioClips = clips ?? Clips();
            a.UISetting = settings;
        });
    }

    private static AudioSource Src(AudioManager m, SoundType t) => m.soundDictionary[t];

    [Fact]
    public void Creation_makes_one_named_source_per_sound_with_the_looping_table_and_starts_the_menu_music()
    {
        using var host = new GameHost();
        var m = Manager(host);
        Assert.Equal(Enum.GetValues<SoundType>(), m.soundDictionary.Keys.Order());
        foreach (var (type, source) in m.soundDictionary)
        {
            Assert.Equal(type.ToString(), source.name);
            Assert.Same(m.transform, source.transform.parent);
            // Looping follows a fixed pair of types and not the name: the snow storm and tornado
            // sounds end in LOOP yet play once, as the checks after this loop confirm.
            Assert.Equal(type is SoundType.BGM_Menu_LOOP or SoundType.Ingame_Drawing_LOOP, source.loop);
            Assert.Equal(type == SoundType.BGM_Menu_LOOP, source.isPlaying);
            Assert.Equal(1f, source.volume); // first run: no keys, everything audible
        }
        Assert.False(Src(m, SoundType.Ambience_SnowStorm_LOOP).loop);
        Assert.False(Src(m, SoundType.Ingame_Tornado_LOOP).loop);
    }

    /// <summary>
    /// The group decides which preference silences a sound. Two battle ambiences count as music and
    /// go quiet with it, while the snow storm follows the effects switch despite its Ambience name.
    /// </summary>
    [Theory]
    [InlineData(SoundType.Ambience_Footman_Battle, true)]
    [InlineData(SoundType.Ambience_InfantryRoars, true)]
    [InlineData(SoundType.Ambience_SnowStorm_LOOP, false)]
    [InlineData(SoundType.BGM_LOSE, true)]
    [InlineData(SoundType.BGM_Menu_LOOP, true)]
    [InlineData(SoundType.BGM_WIN, true)]
    [InlineData(SoundType.Ingame_Boss_DemonKing_Growl, false)]
    [InlineData(SoundType.Ingame_WarHorn2, false)]
    public void Sounds_up_to_5_except_the_snow_storm_are_music(SoundType type, bool music) =>
        Assert.Equal(music, AudioManager.IsMusic(type));

    [Fact]
    public void The_settings_screen_is_shown_for_one_frame_at_start()
    {
        // The object starts inactive, so the first check proves that creating the manager switches
        // it on; a single step must switch it off again.
        using var host = new GameHost();
        var settings = new GameObject("UISetting");
        settings.SetActive(false);
        Manager(host, settings: settings);
        Assert.True(settings.activeSelf);
        host.Step();
        Assert.False(settings.activeSelf);
    }

    [Fact]
    public void PlaySound_does_not_restart_a_playing_sound_while_UiButton_does()
    {
        using var host = new GameHost();
        var m = Manager(host);
        m.PlaySound(SoundType.Ingame_Meteor_Whoosh);
        m.UiButton();
        host.Step(3);
        // Both sounds are 0.3 s in at this point. The whoosh must stay at 0.3 s, while the 0.5 s
        // button click must jump back to 0 so that quick presses are each heard.
        m.PlaySound(SoundType.Ingame_Meteor_Whoosh);
        m.UiButton();
        Assert.Equal(0.3f, Src(m, SoundType.Ingame_Meteor_Whoosh).time, 3);
        Assert.Equal(0f, Src(m, SoundType.UI_Button).time);
        // Seven more steps bring the whoosh to 1.0 s, its full length. Had the second PlaySound
        // restarted it, it would be at 0.7 s and still playing.
        host.Step(7);
        Assert.False(Src(m, SoundType.Ingame_Meteor_Whoosh).isPlaying); // one play of 1 s, not two
        m.CountdownTime();
        host.Step(2);
        // The countdown sound follows the PlaySound rule: the second call finds it playing and
        // leaves it at 0.2 s.
        m.CountdownTime();
        Assert.Equal(0.2f, Src(m, SoundType.UI_Countdown).time, 3);
    }

    [Fact]
    public void With_music_off_the_victory_music_plays_silent_and_effects_stay_audible()
    {
        using var host = new GameHost();
        // The preferences are written before the manager exists, so they already apply when it is
        // created. 0 means the group is off and 1 that it is on.
        host.World.Prefs.SetInt("soundBgSource", 0);
        host.World.Prefs.SetInt("sfxSource", 1);
        var m = Manager(host);
        // The argument means mute: true sets the group's volume to 0. PlaySound later starts the
        // track but must not raise that volume while music is off.
        m.StopMusic(true); // what the settings screen does with music off
        m.PlaySound(SoundType.BGM_WIN);
        m.PlaySound(SoundType.UI_Countdown_END);
        Assert.True(Src(m, SoundType.BGM_WIN).isPlaying);
        Assert.Equal(0f, Src(m, SoundType.BGM_WIN).volume);
        Assert.Equal(1f, Src(m, SoundType.UI_Countdown_END).volume);
        Assert.Equal(0f, Src(m, SoundType.Ambience_Footman_Battle).volume); // a music-group source
    }

    [Fact]
    public void PlaySound_restores_full_volume_after_a_fade_while_the_group_is_on()
    {
        using var host = new GameHost();
        host.World.Prefs.SetInt("sfxSource", 1);
        var m = Manager(host);
        // Stands for a source that a fade left quiet. Without the reset in PlaySound, the next
        // gallop would start at 0.2.
        Src(m, SoundType.Ingame_Horse_Gallop).volume = 0.2f;
        m.PlaySound(SoundType.Ingame_Horse_Gallop);
        Assert.Equal(1f, Src(m, SoundType.Ingame_Horse_Gallop).volume);
    }

    [Fact]
    public void Stopping_all_the_combat_or_going_home_silences_the_right_sources()
    {
        using var host = new GameHost();
        var m = Manager(host);
        SoundType[] combat = [SoundType.Ambience_Footman_Battle, SoundType.Ambience_InfantryRoars, SoundType.Ambience_SnowStorm_LOOP,
            SoundType.Ingame_Horse_Gallop, SoundType.Ingame_Tornado_LOOP];
        // The drawing loop is added as a control: it is started with the combat sounds but must
        // outlive StopSoundCombat, as must the menu music that has played since creation.
        foreach (var t in combat.Append(SoundType.Ingame_Drawing_LOOP)) m.PlaySound(t);
        m.StopSoundCombat();
        Assert.All(combat, t => Assert.False(Src(m, t).isPlaying));
        Assert.True(Src(m, SoundType.Ingame_Drawing_LOOP).isPlaying);
        Assert.True(Src(m, SoundType.BGM_Menu_LOOP).isPlaying);

        m.StopAllSound();
        Assert.All(m.soundDictionary.Values, s => Assert.False(s.isPlaying));

        m.PlaySound(SoundType.BGM_WIN);
        // Going home has to do three things at once: stop the victory music, start the menu music
        // again after StopAllSound, and play the button click.
        m.HomeBtn();
        Assert.Equal([SoundType.BGM_Menu_LOOP, SoundType.UI_Button], m.soundDictionary.Where(kv => kv.Value.isPlaying).Select(kv => kv.Key).Order());
    }

    [Fact]
    public void The_melee_ambience_is_silent_in_the_menu_and_plays_once_in_battle()
    {
        using var host = new GameHost();
        var m = Manager(host);
        // GameMode is static and read at each call, so the test sets it before calling; in the
        // menu the request is dropped, not postponed.
        GameManager.GameMode = GameMode.Menu;
        m.SoundAttackMlee();
        Assert.False(Src(m, SoundType.Ambience_Footman_Battle).isPlaying);
        GameManager.GameMode = GameMode.Combat;
        m.SoundAttackMlee();
        host.Step(2);
        m.SoundAttackMlee();
        Assert.Equal(0.2f, Src(m, SoundType.Ambience_Footman_Battle).time, 3);
    }

    [Fact]
    public void Growl_copies_overlap_and_are_removed_once_they_have_played()
    {
        using var host = new GameHost();
        var m = Manager(host);
        m.GetSoundBoss(BossType.DragonLord, TeamType.Team1);
        host.Step(3);
        // The first growl is at 0.3 s here. A repeat of the same boss and a growl from another one
        // each add a copy, which gives three playing at once.
        m.GetSoundBoss(BossType.DragonLord, TeamType.Team1);
        m.GetSoundBoss(BossType.StoneGuardian, TeamType.Team1);
        Assert.Equal(3, m.CopyCount);
        Assert.False(Src(m, SoundType.Ingame_Boss_DragonLord_Growl).isPlaying); // the copies sound, not the source
        Assert.Equal(3, m.transform.Children.Count(c => c.GetComponent<AudioSource>()!.isPlaying && c.name.Contains("Growl")));

        // The first copy has now had 1.2 s and is gone, while the two later ones are at 0.9 s of
        // their 1 s clips.
        host.Step(9); // the first copy has played its 1 s
        Assert.Equal(2, m.CopyCount);
        host.Step(4);
        Assert.Equal(0, m.CopyCount);
        // Only the 27 permanent sources are left as children, so finished copies are removed from
        // the hierarchy and not merely from the count.
        Assert.Equal(27, m.transform.childCount);
    }

    [Theory]
    [InlineData(BossType.DemonKing, SoundType.Ingame_Boss_DemonKing_Growl)]
    [InlineData(BossType.Hellhound, SoundType.Ingame_Boss_DemonKing_Growl)]
    [InlineData(BossType.WarDinosaur, SoundType.Ingame_Boss_WarDinosaur_Growl)]
    public void Other_growls_play_their_own_source_once(BossType boss, SoundType sound)
    {
        using var host = new GameHost();
        var m = Manager(host);
        // These bosses use the shared source without a copy, so a second growl 0.2 s later neither
        // restarts nor overlaps the first. Hellhound borrows the Demon King's sound.
        m.GetSoundBoss(boss, TeamType.Team1);
        host.Step(2);
        m.GetSoundBoss(boss, TeamType.Team1);
        Assert.Equal(0.2f, Src(m, sound).time, 3);
        Assert.Equal(0, m.CopyCount);
    }

    [Theory]
    [InlineData(BossType.DragonLord, TeamType.Team2)]
    [InlineData(BossType.DemonKing, TeamType.Team2)]
    [InlineData(BossType.GiantStick, TeamType.Team1)]
    [InlineData(BossType.Demon, TeamType.Team1)]
    public void Enemy_bosses_and_the_two_quiet_ones_make_no_growl(BossType boss, TeamType team)
    {
        using var host = new GameHost();
        var m = Manager(host);
        m.GetSoundBoss(boss, team);
        Assert.Equal(0, m.CopyCount);
        Assert.Single(m.soundDictionary.Values, s => s.isPlaying); // only the menu music
    }

    [Fact]
    public void Muting_effects_also_silences_growl_copies_still_sounding()
    {
        using var host = new GameHost();
        var m = Manager(host);
        m.GetSoundBoss(BossType.DragonLord, TeamType.Team1);
        m.StopSound(true);
        // Copies are found among the manager's children by name. Each must carry a plain SoundType
        // name, because Enum.Parse throws on any suffix.
        Assert.All(m.transform.Children.Select(c => c.GetComponent<AudioSource>()!).Where(s => !AudioManager.IsMusic(Enum.Parse<SoundType>(s.name))),
            s => Assert.Equal(0f, s.volume));
    }

    [Fact]
    public void A_missing_clip_is_logged_and_its_sound_is_skipped()
    {
        using var host = new GameHost();
        var m = Manager(host, Clips(SoundType.UI_Button));
        Assert.True(host.LogContains("the sound UI_Button not found"));
        // The source is still created without its clip, so lookups by SoundType keep working and
        // both ways of playing it do nothing instead of throwing.
        Assert.Equal(27, m.soundDictionary.Count);
        m.UiButton();
        m.PlaySound(SoundType.UI_Button);
        Assert.False(Src(m, SoundType.UI_Button).isPlaying);
        Assert.True(Src(m, SoundType.BGM_Menu_LOOP).isPlaying);
    }
}
