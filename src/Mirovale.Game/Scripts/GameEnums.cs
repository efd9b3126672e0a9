namespace Mirovale.Game;

// The game's shared vocabulary. The numbering is binding: these values are stored in the profile
// file and used as table indices and dictionary keys everywhere.

/// <summary>What a stroke or a formation entry produces: 0-5 unit kinds, 6-9 battlefield skills.</summary>
public enum SoldierType
{
    Knight = 0,
    /// <summary>Key of the stronger knight template; a unit cloned from it reports <see cref="Knight"/>.</summary>
    Knight1 = 1,
    Ranger = 2,
    /// <summary>Key of the stronger ranger template; a unit cloned from it reports <see cref="Ranger"/>.</summary>
    Ranger1 = 3,
    Cavalier = 4,
    Boss = 5,
    Meteorite = 6,
    Tornado = 7,
    Blizzard = 8,
    Thunder = 9,
}

/// <summary>The seven bosses in unlock order (rank = value + 1).</summary>
public enum BossType
{
    GiantStick = 0,
    Demon = 1,
    Hellhound = 2,
    DemonKing = 3,
    StoneGuardian = 4,
    WarDinosaur = 5,
    DragonLord = 6,
}

/// <summary>Team1 is the player's side, Team2 the enemy's.</summary>
public enum TeamType
{
    Team1 = 0,
    Team2 = 1,
}

/// <summary>The game's phase, held by <see cref="GameManager.GameMode"/>.</summary>
public enum GameMode
{
    Menu = 0,
    Start = 1,
    Combat = 2,
    GameOver = 3,
}

/// <summary>The battle kind.</summary>
public enum GamePlayMode
{
    Basic = 0,
    GateMode = 1,
}

/// <summary>The three upgrade tracks.</summary>
public enum UpdateType
{
    Ink = 0,
    Soldier = 1,
    Castle = 2,
}

/// <summary>The weapon a unit shows; it selects the attack animation, projectile and rider attack.</summary>
public enum WeaponType
{
    Rock = 0,
    Stick = 1,
    Punch = 2,
    Sword = 3,
    Scimitar = 4,
    Knife = 5,
    Arrow = 6,
    FireArrow = 7,
    Boom = 8,
    SpikedMace = 9,
    Pike = 10,
    Lance = 11,
    CavalrySword = 12,
}

/// <summary>A unit's behaviour state.</summary>
public enum BehaviourUnits
{
    FindTarget = 0,
    ChaseEnemy = 1,
    Attack = 2,
    Stop = 3,
    SkillEffect = 4,
}
