using System.Numerics;
using Mirovale.Content.Models;
using Mirovale.Content.Pictures;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// Battle scene 1, the basic mode: the field, the player's castle at the near end and the enemy's at
/// the far end (each with six models by level, a hit volume and, for the player, the skill icons),
/// the battle controller with its companions, the countdown, the tutorials, the in-battle
/// interface with the bonus-card offer, and the end-of-battle screen.
/// </summary>
public static class BasicBattle
{
    /// <summary>Where the castles stand: the player's pivot 1 above the ground, as the far placement (0, 1, -16) expects.</summary>
    public static readonly Vector3 PlayerCastle = new(0f, 1f, -10f), EnemyCastle = new(0f, 0f, 31f);
    /// <summary>The hit volumes in front of each castle's wall (the enemy's faces the player).</summary>
    public static readonly Vector3 PlayerHitVolume = new(0f, 0f, -8.8f), EnemyHitVolume = new(0f, 0f, 28.6f);
    public static readonly Vector3 HitVolumeSize = new(8f, 3f, 2.4f);
    /// <summary>Points along each castle's wall that units walk to and strike.</summary>
    public const int AimPoints = 8;

    public sealed record Parts(GameObject Controller, GameObject PlayerCastle, GameObject EnemyCastle, Canvas Canvas);

    public static Parts Build(Transform field)
    {
        var playerCastle = Castle("Castle1", PlayerCastle, player: true, out var playerHouse, out var playerCastleController);
        var enemyCastle = Castle("Castle2", EnemyCastle, player: false, out var enemyHouse, out _);

        var canvas = UiKit.Canvas("UIGamePlay", sortingOrder: 20);
        BattleScenes.HomeButton(canvas.transform);
        var ui = BattleInterface.Build(canvas.transform);
        canvas.gameObject.AddComponent<UIGamePlay>(u => u.InGamePlayUI = ui.InGamePlayUI);

        var controller = SceneKit.Node("GamePlayController");
        var soldiers = SceneKit.Node("SoldierPool", controller.transform).transform;
        var spawn = SceneKit.Node("PoolSpawn", controller.transform).transform;
        // The companions come first: the battle controller and the enemy side take them in their creation steps.
        var drawing = DrawingKit.Add(controller, canvas);
        drawing.Draw.UICardSelectUI = ui.CardSelect;
        // The ink bar belongs to the in-battle controls, hidden with them in the first levels.
        canvas.transform.Find(DrawingKit.InkBarName)?.SetParent(ui.InGamePlayUI.transform, true);
        controller.AddComponent<PlayerController>(p =>
        {
            p.PlayerSliderHealth = ui.PlayerBarFill;
            p.textHealth = ui.PlayerHealthText;
            p.healthBar = ui.PlayerBar;
        });
        controller.AddComponent<EnemyController>(e =>
        {
            e.castleTotalHealthCastle = ui.EnemyHealthText;
            e.sliderHeath = ui.EnemyBar;
            e.boxColliderTakeDamage = enemyHouse.GetComponent<Collider>();
        });
        var gamePlay = controller.AddComponent<GamePlayController>(g =>
        {
            g.SoldierPool = soldiers;
            g.PoolSpawn = spawn;
            g.Map = field.gameObject;
        });
        playerHouse.playController = gamePlay;
        enemyHouse.playController = gamePlay;
        ui.MaxArmyButton.onClick.AddListener(gamePlay.MaxArmyLevelAds);

        var skills = SkillIcons.Build(playerCastleController, Template(drawing.Draw, SoldierType.Thunder), Template(drawing.Draw, SoldierType.Tornado));
        CardPanel.Build(ui.CardSelect, drawing.Draw, skills);
        EndgameScreen.Build(controller, canvas.gameObject);
        return new Parts(controller, playerCastle, enemyCastle, canvas);
    }

    private static GameObject? Template(DrawManager draw, SoldierType kind) =>
        Array.Find(draw.soldierSpawn, t => t != null && t.name == kind.ToString());

    // A castle: the six models under one object (only the level's is shown) and the hit volume in front.
    private static GameObject Castle(string name, Vector3 at, bool player, out MainHouse house, out CastleController castleController)
    {
        var castle = SceneKit.Node(name, null, at);
        castle.transform.localEulerAngles = new Vector3(0, player ? 0f : 180f, 0);
        var models = SceneKit.Node("Models", castle.transform, new Vector3(0, player ? -1f : 0f, 0));
        for (int n = 1; n <= CastleModels.Count; n++)
        {
            var model = Battlefield.Piece(models.transform, "Tower_" + n, CastleModels.Model(n, player), Vector3.Zero, 0f);
            SceneKit.Node(CastleController.TornadoAnchor, model.transform, CastleModels.TornadoAnchor(n));
            SceneKit.Node(CastleController.ThunderAnchor, model.transform, CastleModels.ThunderAnchor(n));
        }
        var team = player ? TeamType.Team1 : TeamType.Team2;
        castleController = castle.AddComponent<CastleController>(c =>
        {
            c.castleOb = models;
            c.teamType = team;
        });

        // The hit volume spans the wall's front; units aim at points along it, one per yard of wall,
        // so a crowd spreads along the wall instead of queueing for one spot. Every point and the
        // volume itself belong to the same castle.
        var hit = SceneKit.Node("MainHouse", castle.transform);
        hit.transform.position = player ? PlayerHitVolume : EnemyHitVolume;
        var box = hit.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = HitVolumeSize;
        box.center = new Vector3(0, HitVolumeSize.Y / 2f, 0);
        house = hit.AddComponent<MainHouse>(h => h.teamType = team);
        var toField = player ? 1f : -1f;
        for (int i = 0; i < AimPoints; i++)
        {
            float x = -HitVolumeSize.X / 2f + 0.5f + i * (HitVolumeSize.X - 1f) / (AimPoints - 1);
            var aim = SceneKit.Node("MainHome" + i, hit.transform);
            aim.transform.position = hit.transform.position + new Vector3(x, 0f, toField * (HitVolumeSize.Z / 2f - 0.2f));
            aim.tag = FindTarget.MainHomeTag;
            aim.AddComponent<MainHouse>(h => h.teamType = team);
        }
        return castle;
    }
}
