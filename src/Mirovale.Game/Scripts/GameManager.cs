using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Owns the one profile for the whole run, holds the phase and the battle kind every part consults,
/// starts battles of either kind, takes the player home and saves the profile. Lives in the home scene.
/// </summary>
public partial class GameManager : MonoSingleton<GameManager>
{
    private static readonly WorldStatic<GameMode> _gameMode = new(GameMode.Menu);
    private static readonly WorldStatic<GamePlayMode> _gamePlayMode = new(GamePlayMode.Basic);
    private static readonly WorldStatic<int> _modeSelect = new(0);

    /// <summary>The current phase.</summary>
    public static GameMode GameMode { get => _gameMode.Value; set => _gameMode.Value = value; }

    /// <summary>The battle kind of the current or next battle.</summary>
    public static GamePlayMode GamePlayMode { get => _gamePlayMode.Value; set => _gamePlayMode.Value = value; }

    /// <summary>Written from the remote setting "game_mode_control"; non-zero opens the game in the gate mode.</summary>
    public static int ModeSelect { get => _modeSelect.Value; set => _modeSelect.Value = value; }

    public UIMainMenu? uiMainMenu;
    private PlayerData playerData = new();
    /// <summary>Container of enemy formations, bonus-card units and some effects; emptied by <see cref="ResetPool"/>.</summary>
    public Transform? PoolSpawn;
    public MenuGameplay? menuGameplay;
    private BossController? bossController;

    public PlayerData PlayerData { get => playerData; set => playerData = value; }
    public MenuGameplay? MenuGameplay { get => menuGameplay; set => menuGameplay = value; }
    public BossController? BossController { get => bossController; set => bossController = value; }

    // Own creation step (no base registration): the start-up of the whole game.
    protected override void Awake()
    {
        GameMode = GameMode.Menu;
        GamePlayMode = ModeSelect != 0 ? GamePlayMode.GateMode : GamePlayMode.Basic;
        InitData();
    }

    public int GetLevelMapBasic() => playerData.LevelMapBasic.Level;

    public int GetLevelMapGateMode() => playerData.LevelMapGateMode.Level;

    /// <summary>Starts (or restarts) a basic-mode battle at the profile's level.</summary>
    public void PlayBtn()
    {
        PrepareBattle();
        GameMode = GameMode.Start;
        GamePlayMode = GamePlayMode.Basic;
        var loader = LevelLoader.Instance;
        if (loader == null) { Debug.LogError("PlayBtn: there is no level loader"); return; }
        loader.LoadLevel(1);
        loader.currentScene = 1;
    }

    /// <summary>Starts a gate-mode battle.</summary>
    public void GateMode()
    {
        PrepareBattle();
        GameMode = GameMode.Start;
        GamePlayMode = GamePlayMode.GateMode;
        AudioManager.Instance?.StopAllSound();
        var loader = LevelLoader.Instance;
        if (loader == null) { Debug.LogError("GateMode: there is no level loader"); return; }
        loader.LoadLevel(2);
        loader.currentScene = 2;
    }

    // The four steps both battle kinds take before the phase changes.
    private void PrepareBattle()
    {
        ResetPool();
        WeatherChange.Instance?.Change();
        MenuGameplay?.Removed();
        uiMainMenu?.ShowCoin(false);
    }

    /// <summary>Phase Menu and the home panel shown.</summary>
    public void HomeBtn()
    {
        GameMode = GameMode.Menu;
        uiMainMenu?.ShowUI("UIHome");
    }

    /// <summary>Writes the profile file; the one way the rest of the game saves.</summary>
    public void SaveGame() => SaveSystem.SavePlayer(playerData);

    /// <summary>Destroys every object under <see cref="PoolSpawn"/> (at the end of the frame).</summary>
    public void ResetPool()
    {
        if (PoolSpawn == null) return;
        var children = new List<Transform>(PoolSpawn.Children);
        foreach (var child in children) Objects.Destroy(child.gameObject);
    }

    protected override void OnApplicationQuit() => SaveGame();
}
