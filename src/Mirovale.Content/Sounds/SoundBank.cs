using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Sounds;

/// <summary>
/// The game's 27 sounds, each synthesised in code and named after its <see cref="SoundType"/>. The
/// clips are made once per process and lazily: a clip's samples are computed the first time a
/// device asks for them (or by <see cref="Prewarm"/> on a worker thread), so start-up stays quick.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip[]> Clips = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>All clips in <see cref="SoundType"/> order.</summary>
    public static AudioClip[] All => Clips.Value;

    /// <summary>How long each clip is and how its samples are made.</summary>
    private static (float Seconds, Func<float[]> Make) Recipe(SoundType type) => type switch
    {
        SoundType.Ambience_Footman_Battle => (3f, BattleSounds.FootmanBattle),
        SoundType.Ambience_InfantryRoars => (4f, BattleSounds.InfantryRoars),
        SoundType.Ambience_SnowStorm_LOOP => (5f, BattleSounds.SnowStorm),
        SoundType.BGM_LOSE => (3.2f, Music.Lose),
        SoundType.BGM_Menu_LOOP => (Music.MenuLoopSeconds, Music.MenuLoop),
        SoundType.BGM_WIN => (3.2f, Music.Win),
        SoundType.Ingame_Boss_DemonKing_Growl => (1.6f, () => BattleSounds.Growl(1.6f, 62f, 0.6f, 420f, 61)),
        SoundType.Ingame_Boss_DragonLord_Growl => (1.9f, () => BattleSounds.Growl(1.9f, 95f, 0.9f, 900f, 62, rise: 0.35f)),
        SoundType.Ingame_Boss_Footstep_1 => (0.6f, () => BattleSounds.Footstep(48f, 63)),
        SoundType.Ingame_Boss_Footstep_2 => (0.6f, () => BattleSounds.Footstep(41f, 64)),
        SoundType.Ingame_Boss_StoneGuardian_Growl => (1.7f, BattleSounds.StoneGrowl),
        SoundType.Ingame_Boss_WarDinosaur_Growl => (1.9f, () => BattleSounds.Growl(1.9f, 78f, 0.75f, 650f, 65, rise: -0.2f)),
        SoundType.Ingame_Drawing_LOOP => (1.2f, BattleSounds.DrawingScratch),
        SoundType.Ingame_Horse_Gallop => (2.4f, BattleSounds.Gallop),
        SoundType.Ingame_Meteor_Explosion => (2.2f, () => BattleSounds.Explosion(2.2f, 141, debris: 0.6f)),
        SoundType.Ingame_Meteor_Whoosh => (1.3f, BattleSounds.Whoosh),
        SoundType.Ingame_Thunder_Zap_1 => (0.7f, () => BattleSounds.ThunderZap(0.7f, 140f, 161)),
        SoundType.Ingame_Thunder_Zap_2 => (0.85f, () => BattleSounds.ThunderZap(0.85f, 180f, 171)),
        SoundType.Ingame_Thunder_Zap_3 => (0.6f, () => BattleSounds.ThunderZap(0.6f, 110f, 181)),
        SoundType.Ingame_Tornado_LOOP => (4f, BattleSounds.Tornado),
        SoundType.UI_Button => (0.09f, UiSounds.Button),
        SoundType.UI_Countdown => (0.16f, UiSounds.Countdown),
        SoundType.UI_Countdown_END => (0.5f, UiSounds.CountdownEnd),
        SoundType.UI_Upgrade => (0.8f, UiSounds.Upgrade),
        SoundType.UI_CoinReward => (0.55f, UiSounds.CoinReward),
        SoundType.Ingame_Tower_Explosion => (2.4f, () => BattleSounds.Explosion(2.4f, 251, debris: 1f)),
        SoundType.Ingame_WarHorn2 => (2.2f, BattleSounds.WarHorn),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a sound of the game"),
    };

    private static AudioClip[] Build()
    {
        var types = Enum.GetValues<SoundType>();
        var clips = new AudioClip[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            var (seconds, make) = Recipe(types[i]);
            clips[i] = AudioClip.CreateLazy(types[i].ToString(), Synth.Frames(seconds), 1, Synth.Rate, make);
        }
        return clips;
    }

    /// <summary>Computes every clip's samples on worker threads, the menu music first; returns when all are made.</summary>
    public static Task Prewarm()
    {
        var clips = All;
        var music = clips[(int)SoundType.BGM_Menu_LOOP];
        return Task.Run(() =>
        {
            music.LoadAudioData();
            Parallel.ForEach(clips, c => c.LoadAudioData());
        });
    }
}
