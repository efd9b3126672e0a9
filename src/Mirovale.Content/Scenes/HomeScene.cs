using System.Numerics;
using Mirovale.Content.Effects;
using Mirovale.Content.Maps;
using Mirovale.Content.Models;
using Mirovale.Content.Sounds;
using Mirovale.Content.Units;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// Scene 0, loaded first and kept for the whole run: the long-lived managers (game manager, level
/// loader, object pool and effects, pictures, sound manager, main menu, backdrop battle), the
/// battlefield backdrop, the home camera and the sun. Things that depend on each other are built in
/// dependency order, since each component's creation step runs as it is added.
/// </summary>
public static class HomeScene
{
    public const string Name = "Home";

    /// <summary>Pooled objects per tag: enough that an effect is rarely restarted while still showing.</summary>
    private const int EffectPoolSize = 20, KnightPoolSize = 1;

    /// <summary>A debug start-up says what the template check finds; release builds skip it (the content tests run it).</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    private static void CheckTemplates(UnitTemplateSet units, Dictionary<string, GameObject?> effects) =>
        TemplateCheck.Log(World.RequireCurrent(), TemplateCheck.Run(units, effects));

    /// <summary>The backdrop battle's walk-back point.</summary>
    public static readonly Vector3 MenuStartPosition = new(0f, 0f, 1f);

    /// <summary>The three enemy towers of the gate-mode backdrop, facing the camera.</summary>
    private static readonly TowerSpot[] MenuTowerSpots =
    [
        new() { position = [-7f, 0f, 11f], yaw = 180f },
        new() { position = [0f, 0f, 15f], yaw = 180f },
        new() { position = [7f, 0f, 11f], yaw = 180f },
    ];

    public static void Build(Scene scene)
    {
        // First: the analytics component reads the remote game-mode setting the game manager starts from.
        ServicesScene.Build(World.RequireCurrent());

        // Templates live on an inactive shelf: copies are made from them, they never act themselves.
        var shelf = SceneKit.Node("Templates", active: false).transform;
        var units = UnitTemplates.Build(shelf);
        shelf.gameObject.AddComponent<UnitShelf>(s => s.Set(units));

        SceneKit.Camera("Main Camera", null, new Vector3(0f, 24f, -34f), new Vector3(0f, 0f, 0f));
        var sun = SceneKit.Node("Directional Light");
        sun.AddComponent<Light>(l => l.intensity = 1.05f);
        sun.AddComponent<WeatherChange>();

        var backdrop = SceneKit.Node("Battlefield").transform;
        var mapBasic = SceneKit.Node("MapBasic", backdrop).transform;
        Battlefield.Dress(mapBasic, seed: 7);
        Battlefield.Piece(mapBasic, "CastlePlayer", Battlefield.Castle(player: true), new Vector3(0, 0, -17f), 0f);
        Battlefield.Piece(mapBasic, "CastleEnemy", Battlefield.Castle(player: false), new Vector3(0, 0, 19f), 180f);
        Battlefield.Piece(mapBasic, "GoldChest", Battlefield.Chest, new Vector3(5.2f, GoldChest.High, -8.5f), -25f).AddComponent<GoldChest>();
        var mapGate = SceneKit.Node("MapGate", backdrop, active: false).transform;
        Battlefield.Dress(mapGate, seed: 8);

        var pictures = SceneKit.Node("GameAsset").AddComponent<GameAsset>(Pictures.GamePictures.Fill);
        var menu = HomeMenu.Build(pictures, mapBasic.gameObject, mapGate.gameObject);
        var poolSpawn = SceneKit.Node("PoolSpawn").transform;

        var effects = new Dictionary<string, GameObject?>();
        foreach (var tag in EffectTemplates.PoolTags) effects[tag] = EffectTemplates.Build(tag, shelf);
        CheckTemplates(units, effects);
        var poolObject = SceneKit.Node("ObjectPool");
        var poolParent = SceneKit.Node("Pooled", poolObject.transform).transform;
        poolObject.AddComponent<ObjectPool>(p =>
        {
            p.poolParent = poolParent;
            p.Pools.Add(new ObjectPool.Pool { tag = "Knight", template = units.Knight, size = KnightPoolSize });
            p.Pools.Add(new ObjectPool.Pool { tag = "Knight1", template = units.Knight1, size = KnightPoolSize });
            foreach (var tag in EffectTemplates.PoolTags)
                p.Pools.Add(new ObjectPool.Pool { tag = tag, template = effects[tag], size = EffectPoolSize });
        });

        SceneKit.Node("FxSoldier").AddComponent<FxSoldier>(f =>
            f.particles = Array.ConvertAll(EffectTemplates.CastleFallNames, n => EffectTemplates.Build(n, shelf)));

        SceneKit.Node("AudioManager").AddComponent<AudioManager>(a =>
        {
            a.audioClips = SoundBank.All;
            a.UISetting = menu.Settings;
        });

        var loading = LoadingScreen.Build();
        SceneKit.Node("LevelLoader").AddComponent<LevelLoader>(l =>
        {
            l.loadingScreen = loading.Screen;
            l.slider = loading.Bar;
        });

        var backdropBattle = SceneKit.Node("MenuGameplay");
        var soldierPool = SceneKit.Node("SoldierPool", backdropBattle.transform).transform;
        var menuGameplay = backdropBattle.AddComponent<MenuGameplay>(m =>
        {
            m.SoldierPool = soldierPool;
            m.soldierSpawn = units.Soldiers;
        });
        // Where the player's backdrop units walk back to after a won fight, a little behind their line.
        var startPos = SceneKit.Node("StartPosMenu", backdropBattle.transform, MenuStartPosition);
        startPos.tag = FindTarget.StartPosMenuTag;

        var managerObject = SceneKit.Node("GameManager");
        managerObject.AddComponent<BossController>(b => b.arrayBoss = units.Bosses);
        managerObject.AddComponent<GameManager>(g =>
        {
            g.uiMainMenu = menu.MainMenu;
            g.PoolSpawn = poolSpawn;
            g.menuGameplay = menuGameplay;
        });

        // The gate-mode backdrop's towers read the gate level as they are made, so they come after the game manager.
        menu.MainMenu.SmallTowers = Array.ConvertAll(MenuTowerSpots, spot => (SmallTower)GateBattlefield.Tower(mapGate, spot, canSpawn: false));
    }
}
