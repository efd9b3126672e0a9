using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The battle controller, on the controller object of each battle scene: starts the basic-mode
/// battle, checks for its victory every 2 s of combat, ends battles of both kinds and holds the two
/// battle-wide reward flags.
/// Things to be aware of:
/// - A battle ends once: a victory after the battle was decided, or a defeat after a victory, does
///   nothing; a late hit on the fallen player castle runs the defeat steps again.
/// - In castle levels (multiples of 10) only the enemy castle's fall wins.
/// </summary>
public class GamePlayController : MonoSingleton<GamePlayController>
{
    public const string CastleExplosionFx = "No nha", CastleFireFx = "No nha loop";
    public const float VictoryCheckPeriod = 2f;
    /// <summary>Where the player's castle burns when it falls.</summary>
    public static readonly Vector3 PlayerCastleFallPoint = new(0f, 0f, -9.86f);

    private static readonly WorldStatic<bool> _isTutorial = new(true);

    /// <summary>The next released stroke is a tutorial stroke: it makes what the level teaches, whatever its shape (levels 1 to 5).</summary>
    public static bool isTutorial { get => _isTutorial.Value; set => _isTutorial.Value = value; }

    /// <summary>Companions on the same object, taken when the controller is created (add them first).</summary>
    public InkController? InkController;
    public PlayerController? PlayerController;
    public EnemyController? EnemyController;
    public DrawManager? DrawManager;
    /// <summary>Container of the strokes and the player's units.</summary>
    public Transform? SoldierPool;
    /// <summary>Container of the battle's skills and castle effects.</summary>
    public Transform? PoolSpawn;
    public float timeDelay = VictoryCheckPeriod;
    /// <summary>The basic-mode battlefield, switched on when the battle starts.</summary>
    public GameObject? Map;
    public bool isMaxArmyLevelAds;
    public bool isDoubleDamageAds;

    private enum Outcome { Open, Victory, Defeat }
    [NotCloned] private Outcome _outcome;

    public bool IsMaxArmyLevelAds => isMaxArmyLevelAds;
    public bool IsDoubleDamageAds { get => isDoubleDamageAds; set => isDoubleDamageAds = value; }

    // Own creation step (no base registration): the companions on the same object.
    protected override void Awake()
    {
        InkController ??= GetComponent<InkController>();
        PlayerController ??= GetComponent<PlayerController>();
        EnemyController ??= GetComponent<EnemyController>();
        DrawManager ??= GetComponent<DrawManager>();
    }

    protected override void Start()
    {
        if (GameManager.GameMode != GameMode.Start || GameManager.GamePlayMode != GamePlayMode.Basic) return;
        DrawManager?.SpawnEnemyInBasicLevel();
        isTutorial = (GameManager.Instance?.GetLevelMapBasic() ?? 1) < 6;
        Map?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        switch (GameManager.GameMode)
        {
            case GameMode.GameOver:
                var audio = AudioManager.Instance;
                if (audio is null) return;
                StopSound(audio, SoundType.Ingame_Drawing_LOOP);
                StopSound(audio, SoundType.Ambience_Footman_Battle);
                break;
            case GameMode.Combat:
                timeDelay -= Time.deltaTime;
                if (timeDelay > 0f) return;
                timeDelay = VictoryCheckPeriod;
                if (GameManager.GamePlayMode == GamePlayMode.Basic) BasicMapUpdate();
                break;
        }
    }

    [ThreadStatic] private static List<GameObject>? _found;

    /// <summary>The victory check: no enemy unit left in a level that is not a castle level.</summary>
    public void BasicMapUpdate()
    {
        var all = _found ??= new List<GameObject>(256);
        all.Clear();
        World.FindGameObjectsWithTag(FindTarget.SoldierTag, all);
        int enemies = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i].GetComponent<Human>() is { teamType: TeamType.Team2 }) enemies++;
        all.Clear();
        if (enemies == 0 && !CanAttackEnemyCastle()) VictoryBasicMode();
    }

    /// <summary>True in castle levels: the basic-mode level is a multiple of 10.</summary>
    public bool CanAttackEnemyCastle() => EnemyController.IsCastleLevel(GameManager.Instance?.GetLevelMapBasic() ?? 1);

    public void VictoryBasicMode()
    {
        if (!EndInVictory()) return;
        var manager = GameManager.Instance;
        manager?.PlayerData.UpdateLevelBasicMap();
        BattleServices.ShowVictory(this);
        Debug.Log("basic-mode victory, next level " + (manager?.GetLevelMapBasic() ?? 0));
    }

    public void VictoryGateMode()
    {
        if (!EndInVictory()) return;
        GameManager.Instance?.PlayerData.UpdateLevelGateMap();
        BattleServices.ShowVictory(this);
        Debug.Log("Victory ");
    }

    // The steps both victories share; false when the battle has already ended.
    private bool EndInVictory()
    {
        if (_outcome != Outcome.Open) return false;
        _outcome = Outcome.Victory;
        UIGamePlay.Instance?.ShowInGamePlayUI(false);
        PlayerController?.HideBar();
        GameManager.GameMode = GameMode.GameOver;
        return true;
    }

    public void Defead()
    {
        if (_outcome == Outcome.Victory) return;
        bool first = _outcome == Outcome.Open;
        _outcome = Outcome.Defeat;
        UIGamePlay.Instance?.ShowInGamePlayUI(false);
        PlayerController?.HideBar();
        var fx = FxSoldier.Instance;
        if (fx is not null)
        {
            fx.SpawnFxAndPlay(PlayerCastleFallPoint, CastleExplosionFx);
            if (fx.SpawnFx(PlayerCastleFallPoint, CastleFireFx) is { } fire) Effects.Play(fire);
        }
        GameManager.GameMode = GameMode.GameOver;
        BattleServices.ShowDefeat(this);
        if (first)
        {
            // Both battle kinds lose here; the log names the one that was played and its level.
            bool gate = GameManager.GamePlayMode == GamePlayMode.GateMode;
            int level = (gate ? GameManager.Instance?.GetLevelMapGateMode() : GameManager.Instance?.GetLevelMapBasic()) ?? 0;
            Debug.Log((gate ? "gate-mode" : "basic-mode") + " defeat at level " + level);
        }
    }

    /// <summary>The maximum-army rewarded ad: the battle waits while it shows and resumes whatever its outcome.</summary>
    public void MaxArmyLevelAds()
    {
        var ui = UIGamePlay.Instance;
        ui?.Pause();
        void Completed()
        {
            isMaxArmyLevelAds = true;
            ui?.Resume();
            BattleServices.LogEvent("Mirovale_MaxArmyLevelAds");
        }
        // A battle must not stay frozen when no ad was shown or it was closed without the reward.
        void Failed() => ui?.Resume();
        if (!BattleServices.ShowRewardedAd(Completed, Failed)) ui?.Resume();
    }

    private static void StopSound(AudioManager audio, SoundType type)
    {
        if (audio.soundDictionary.TryGetValue(type, out var s)) s?.Stop();
    }
}
