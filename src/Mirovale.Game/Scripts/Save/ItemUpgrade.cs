using System.Text.Json.Serialization;

namespace Mirovale.Game;

/// <summary>Base of the three upgrade tracks; its members come first in the file.</summary>
[Serializable]
public class ItemUpgrade
{
    [JsonPropertyOrder(-3)] public UpdateType UpdateType;
    /// <summary>The track's current level, from 1.</summary>
    [JsonPropertyOrder(-2)] public int Level;
    /// <summary>Price in gold of the next upgrade.</summary>
    [JsonPropertyOrder(-1)] public int GoldUpdate;

    public ItemUpgrade() { }

    public ItemUpgrade(UpdateType updateType, int level, int goldUpdate)
    {
        UpdateType = updateType;
        Level = level;
        GoldUpdate = goldUpdate;
    }
}

/// <summary>The soldier upgrade track.</summary>
[Serializable]
public class SoliderUpgrade : ItemUpgrade
{
    /// <summary>The track a fresh profile starts with.</summary>
    public SoliderUpgrade() : base(UpdateType.Soldier, 1, 100) { }

    public SoliderUpgrade(UpdateType updateType, int level, int goldUpdate) : base(updateType, level, goldUpdate) { }
}

/// <summary>The ink upgrade track: capacity in battle and ink regained per second.</summary>
[Serializable]
public class Ink : ItemUpgrade
{
    public int InkMax;
    public int RecoverOnSecond;

    /// <summary>The track a fresh profile starts with.</summary>
    public Ink() : this(UpdateType.Ink, 1, 400, 100, 1) { }

    public Ink(UpdateType updateType, int level, int inkMax, int goldUpdate, int recoverOnSecond) : base(updateType, level, goldUpdate)
    {
        InkMax = inkMax;
        RecoverOnSecond = recoverOnSecond;
    }
}

/// <summary>The castle upgrade track: the health of the player's castle.</summary>
[Serializable]
public class Tower : ItemUpgrade
{
    public int Health;

    /// <summary>The track a fresh profile starts with.</summary>
    public Tower() : this(UpdateType.Castle, 1, 100, 100) { }

    public Tower(UpdateType updateType, int level, int health, int goldUpdate) : base(updateType, level, goldUpdate)
    {
        Health = health;
    }
}

/// <summary>Progress in one battle kind: the level to play next and the reward drawn for it.</summary>
[Serializable]
public class LevelMapGate
{
    public int Level;
    public int GoldEarn;

    public LevelMapGate() : this(1, 200) { }

    public LevelMapGate(int level, int goldEarn)
    {
        Level = level;
        GoldEarn = goldEarn;
    }
}
