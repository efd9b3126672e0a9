/*
 * Keys the sounds that units ask the audio manager to play, and the dictionary where cavalry finds
 * the gallop's source to fade it.
 */
namespace Mirovale.Game;

/// <summary>The game's 27 sounds; each clip is named exactly as its value.</summary>
public enum SoundType
{
    Ambience_Footman_Battle = 0,
    Ambience_InfantryRoars = 1,
    Ambience_SnowStorm_LOOP = 2,
    BGM_LOSE = 3,
    BGM_Menu_LOOP = 4,
    BGM_WIN = 5,
    Ingame_Boss_DemonKing_Growl = 6,
    Ingame_Boss_DragonLord_Growl = 7,
    /// <summary>
    /// A boss's footfall draws 0 or 1: 0 plays this, 1 the next.
    /// </summary>
    Ingame_Boss_Footstep_1 = 8,
    Ingame_Boss_Footstep_2 = 9,
    Ingame_Boss_StoneGuardian_Growl = 10,
    Ingame_Boss_WarDinosaur_Growl = 11,
    Ingame_Drawing_LOOP = 12,
    Ingame_Horse_Gallop = 13,
    Ingame_Meteor_Explosion = 14,
    Ingame_Meteor_Whoosh = 15,
    Ingame_Thunder_Zap_1 = 16,
    Ingame_Thunder_Zap_2 = 17,
    Ingame_Thunder_Zap_3 = 18,
    Ingame_Tornado_LOOP = 19,
    UI_Button = 20,
    UI_Countdown = 21,
    UI_Countdown_END = 22,
    UI_Upgrade = 23,
    UI_CoinReward = 24,
    /// <summary>
    /// Ingame values run 6 to 19, then resume here, so a single range test would miss some.
    /// </summary>
    Ingame_Tower_Explosion = 25,
    Ingame_WarHorn2 = 26,
}
