using System.Numerics;
using Mirovale.Content.Effects;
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

    public static void Build(Scene scene)
    {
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
        var mapGate = SceneKit.Node("MapGate", backdrop, active: false).transform;
        Battlefield.Dress(mapGate, seed: 8);

        var pictures = SceneKit.Node("GameAsset").AddComponent<GameAsset>(Pictures.GamePictures.Fill);
        var menu = BuildMenu(pictures, mapBasic.gameObject, mapGate.gameObject);
        var poolSpawn = SceneKit.Node("PoolSpawn").transform;

        var poolObject = SceneKit.Node("ObjectPool");
        var poolParent = SceneKit.Node("Pooled", poolObject.transform).transform;
        poolObject.AddComponent<ObjectPool>(p =>
        {
            p.poolParent = poolParent;
            p.Pools.Add(new ObjectPool.Pool { tag = "Knight", template = units.Knight, size = KnightPoolSize });
            p.Pools.Add(new ObjectPool.Pool { tag = "Knight1", template = units.Knight1, size = KnightPoolSize });
            foreach (var tag in EffectTemplates.PoolTags)
                p.Pools.Add(new ObjectPool.Pool { tag = tag, template = EffectTemplates.Build(tag, shelf), size = EffectPoolSize });
        });

        SceneKit.Node("FxSoldier").AddComponent<FxSoldier>(f =>
            f.particles = Array.ConvertAll(EffectTemplates.CastleFallNames, n => EffectTemplates.Build(n, shelf)));

        var settings = SceneKit.Node("UISetting", menu.Root.transform, active: false);
        SceneKit.Node("AudioManager").AddComponent<AudioManager>(a =>
        {
            a.audioClips = SoundBank.All;
            a.UISetting = settings;
        });

        var loading = LoadingScreen.Build();
        SceneKit.Node("LevelLoader").AddComponent<LevelLoader>(l =>
        {
            l.loadingScreen = loading.Screen;
            l.slider = loading.Bar;
        });

        var backdropBattle = SceneKit.Node("MenuGameplay");
        var soldierPool = SceneKit.Node("SoldierPool", backdropBattle.transform).transform;
        var menuGameplay = backdropBattle.AddComponent<MenuGameplay>(m => m.SoldierPool = soldierPool);

        var managerObject = SceneKit.Node("GameManager");
        managerObject.AddComponent<BossController>(b => b.arrayBoss = units.Bosses);
        managerObject.AddComponent<GameManager>(g =>
        {
            g.uiMainMenu = menu.MainMenu;
            g.PoolSpawn = poolSpawn;
            g.menuGameplay = menuGameplay;
        });
    }

    private sealed record Menu(GameObject Root, UIMainMenu MainMenu);

    // The menu: its root (the home panel, the bottom bar, the backdrop "BG"), the coin display, the title.
    private static Menu BuildMenu(GameAsset pictures, GameObject mapBasic, GameObject mapGate)
    {
        var canvas = UiKit.Canvas("UIMainMenu", sortingOrder: 10);
        var root = canvas.transform;
        var uiBtn = UiKit.Stretch("UIBtn", root);
        var bg = UiKit.Stretch("BG", uiBtn.transform, active: false);
        UiKit.Image(bg, null, new Color(0f, 0f, 0f, 0.45f));
        var home = UiKit.Stretch("UIHome", uiBtn.transform);
        UiKit.Label(UiKit.Rect("Title", home.transform, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(1000, 200)),
            "MIROVALE", 130, new Color(1f, 0.92f, 0.6f), bold: true, outline: true);
        var levelTxt = UiKit.Label(UiKit.Rect("levelTxt", home.transform, new Vector2(0.5f, 0f), new Vector2(0, 600), new Vector2(600, 110)),
            "", 76, Color.white, bold: true, outline: true);
        var fightBtn = UiKit.Button("FightBtn", home.transform, new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(560, 200), UiKit.FightButton, "FIGHT", Fight);
        var notice = UiKit.Rect("NotificationImg", home.transform, new Vector2(1f, 1f), new Vector2(-90, -250), new Vector2(64, 64), active: false);
        UiKit.Image(notice, UiKit.Dot, Color.white);
        UiKit.Label(UiKit.Stretch("Mark", notice.transform), "!", 46, Color.white, bold: true);
        UiKit.Stretch("Buttons", uiBtn.transform);

        var coin = UiKit.Rect("CoinBtn", root, new Vector2(0f, 1f), new Vector2(220, -90), new Vector2(340, 96));
        UiKit.Image(coin, PictureKit.RoundedPanel("coinPill", 340, 96, 48, new Color(0f, 0f, 0f, 0.45f)), Color.white);
        UiKit.Image(UiKit.Rect("Icon", coin.transform, new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(84, 84)), pictures.Coin1, Color.white);
        var coinTxt = UiKit.Label<RichTextLabel>(UiKit.Rect("coinTxt", coin.transform, new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(220, 80)), "", 52, Color.white, TextAnchor.MiddleLeft, bold: true);
        home.gameObject.AddComponent<UIHome>(h =>
        {
            h.NotificationImg = notice.gameObject;
            h.coinTxt = coinTxt;
            h.levelTxt = levelTxt;
            h.FightBtn = fightBtn;
        });
        SceneKit.Node("CountCoin").AddComponent<CountCoin>();

        var mainMenu = canvas.gameObject.AddComponent<UIMainMenu>(m =>
        {
            m.UIBtn = uiBtn.gameObject;
            m.CoinBtn = coin.gameObject;
            m.Camera = GameObject.Find("Main Camera");
            m.UIHomeOb = home.gameObject;
            m.MapBasic = mapBasic;
            m.MapGate = mapGate;
        });
        return new Menu(canvas.gameObject, mainMenu);
    }

    // The home's fight button: a battle of the kind the home shows, its backdrop map put away.
    private static void Fight()
    {
        var manager = GameManager.Instance;
        if (manager == null) return;
        var menu = UIMainMenu.Instance;
        AudioManager.Instance?.UiButton();
        if (GameManager.GamePlayMode == GamePlayMode.GateMode)
        {
            menu?.MapGate?.SetActive(false);
            manager.GateMode();
        }
        else
        {
            menu?.MapBasic?.SetActive(false);
            manager.PlayBtn();
        }
    }
}
