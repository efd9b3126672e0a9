namespace Mirovale.Game;

/// <summary>One daily mission; the operations that advance it find it by <see cref="Id"/>.</summary>
[Serializable]
public class Mission
{
    /// <summary>1-5; names the mission's role.</summary>
    public int Id;
    public string describle = "";
    /// <summary>Progress; never above <see cref="target"/>.</summary>
    public int current;
    public int target;
    public int reward;
    /// <summary>The reward has been claimed.</summary>
    public bool isEarned;
    /// <summary>True: the reward is gold; false: a card reward.</summary>
    public bool isCoin;
    /// <summary>For the drawing mission (Id 3) the unit kind whose spawns count; the others hold Blizzard.</summary>
    public SoldierType soldierType = SoldierType.Blizzard;

    public Mission() { }

    // isEarned comes before isCoin among the members but last among the arguments.
    public Mission(int id, string describle, int current, int target, int reward, bool isCoin, SoldierType soldierType, bool isEarned)
    {
        Id = id;
        this.describle = describle;
        this.current = current;
        this.target = target;
        this.reward = reward;
        this.isCoin = isCoin;
        this.soldierType = soldierType;
        this.isEarned = isEarned;
    }
}
