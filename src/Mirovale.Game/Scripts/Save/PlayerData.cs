using System.Text.Json.Serialization;

namespace Mirovale.Game;

/// <summary>
/// The profile: all of the player's progress. Exactly one exists while the game runs, owned by the
/// game manager and changed in place through <see cref="GameManager.PlayerData"/>; nothing keeps a
/// copy. The members' declaration order is their order in the save file.
/// </summary>
[Serializable]
public partial class PlayerData
{
    public bool IsShowTutorialGateMode;
    [JsonInclude] private List<Mission> listMisstion;
    /// <summary>Day of the month (1-31) on which the missions were last generated.</summary>
    [JsonInclude] private int currentDayOnline;
    [JsonInclude] private List<Soldier> listSoliders;
    [JsonInclude] private SoliderUpgrade soliderUpgrade;
    [JsonInclude] private int gold;
    [JsonInclude] private Ink ink;
    [JsonInclude] private Tower tower;
    [JsonInclude] private LevelMapGate levelMapBasic;
    [JsonInclude] private LevelMapGate levelMapGateMode;
    [JsonInclude] private List<Boss> listBoss;
    [JsonInclude] private BossType bossSelected;

    public PlayerData()
    {
        listMisstion = new List<Mission>();
        listSoliders = new List<Soldier>();
        soliderUpgrade = new SoliderUpgrade(UpdateType.Soldier, 1, 100);
        ink = new Ink(UpdateType.Ink, 1, 400, 100, 1);
        tower = new Tower(UpdateType.Castle, 1, 100, 100);
        levelMapBasic = new LevelMapGate(1, 200);
        levelMapGateMode = new LevelMapGate(1, 5000);
        listBoss = new List<Boss>();
        bossSelected = BossType.GiantStick;
    }

    [JsonIgnore] public int Gold { get => gold; set => gold = value; }
    [JsonIgnore] public Ink Ink { get => ink; set => ink = value; }
    [JsonIgnore] public Tower Tower { get => tower; set => tower = value; }
    [JsonIgnore] public LevelMapGate LevelMapBasic { get => levelMapBasic; set => levelMapBasic = value; }
    [JsonIgnore] public LevelMapGate LevelMapGateMode { get => levelMapGateMode; set => levelMapGateMode = value; }
    [JsonIgnore] public List<Boss> ListBoss { get => listBoss; set => listBoss = value; }
    [JsonIgnore] public List<Soldier> ListSoliders { get => listSoliders; set => listSoliders = value; }
    [JsonIgnore] public SoliderUpgrade SoliderUpgrade { get => soliderUpgrade; set => soliderUpgrade = value; }
    [JsonIgnore] public BossType BossSelected { get => bossSelected; set => bossSelected = value; }
    [JsonIgnore] public List<Mission> ListMisstion { get => listMisstion; set => listMisstion = value; }
    [JsonIgnore] public int CurrentDayOnline { get => currentDayOnline; set => currentDayOnline = value; }
}
