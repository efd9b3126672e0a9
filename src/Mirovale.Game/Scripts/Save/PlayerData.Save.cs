namespace Mirovale.Game;

// What the save routine needs to know about where this profile came from.
public partial class PlayerData
{
    /// <summary>
    /// Set when the profile file could be neither read nor moved aside: this profile is a fresh one and
    /// must not be saved over that file, which may still hold the player's progress.
    /// </summary>
    [NonSerialized] internal bool unreadFileInTheWay;
}
