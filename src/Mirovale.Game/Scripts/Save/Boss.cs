namespace Mirovale.Game;

/// <summary>One boss of the unlock ladder.</summary>
[Serializable]
public class Boss
{
    /// <summary>Rank in the unlock order, 1-7.</summary>
    public int Level;
    public string Name = "";
    /// <summary>Unlock progress in percent; grows in steps and can pass 100.</summary>
    public int Percent;
    public bool IsUnlock;
    public bool CanUnlock;
    /// <summary>This boss's progress is the one victories advance; at most one boss has it.</summary>
    public bool IsUnlocking;
    /// <summary>Always false: the selection lives in <see cref="PlayerData.BossSelected"/>.</summary>
    public bool IsSelected;
    public BossType BossType;

    public Boss() { }

    public Boss(int level, string name, BossType bossType, bool isUnlocking, int percent, bool isUnlock)
    {
        Level = level;
        Name = name;
        BossType = bossType;
        IsUnlocking = isUnlocking;
        Percent = percent;
        IsUnlock = isUnlock;
    }
}
