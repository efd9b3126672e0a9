/*
 * Turns gate map data into scene objects. Ground makes the one road and navigation surface that
 * the levels share, and Maps makes an inactive node per level, which BuildMap fills stage by stage
 * with one builder call per placed item. Enemy towers and the player's tower both pass through
 * Dress for their collider, health bar and label. Maps takes the player's CastleController, so
 * PlayerTower has to run before it if that reference is to be set.
 */
using System.Numerics;
using Mirovale.Content.Maps;
using Mirovale.Content.Models;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// Builds the gate-mode battlefield from the map files: one long road over all stages, and under
/// the map holder one inactive child per gate level ("Map1" … "Map25") with its stages' towers,
/// gates, blocks, bars, death zones, walls and camera placements. The holder shows the played map.
/// </summary>
internal static class GateBattlefield
{
    public const float MinZ = -40f, MaxZ = 200f;
    /// <summary>
    /// Bar sizes are in world units. Dividing by CanvasScale gives the canvas size, 320 by 55, and
    /// scaling the canvas by the same 0.01 brings it back to 3.2 by 0.55.
    /// </summary>
    private const float TowerBarWidth = 3.2f, TowerBarHeight = 0.55f, CanvasScale = 0.01f;

    /// <summary>The ground with its navigation mesh and the trees along the road.</summary>
    public static Transform Ground()
    {
        var field = SceneKit.Node("Battlefield").transform;
        var ground = Battlefield.Piece(field, "Ground", GateModels.Road(MinZ, MaxZ), Vector3.Zero, 0f);
        var solid = ground.AddComponent<BoxCollider>();
        // The body is three road widths wide and runs 20 units past each end of the road. With a
        // height of 1 and its centre at -0.5, its top lies exactly at y = 0, where the pieces
        // stand.
        solid.size = new Vector3(GateModels.RoadHalfWidth * 6f, 1f, MaxZ - MinZ + 40f);
        solid.center = new Vector3(0, -0.5f, (MinZ + MaxZ) / 2f);
        var surface = ground.AddComponent<NavMeshSurface>();
        surface.collectObjects = CollectObjects.Volume;
        surface.center = new Vector3(0, 0, (MinZ + MaxZ) / 2f);
        // Only geometry inside this volume is collected. It reaches one unit beyond the road on
        // each side, while trees are placed at least two units out, so their positions fall
        // outside it.
        surface.size = new Vector3(GateModels.RoadHalfWidth * 2f + 2f, 6f, MaxZ - MinZ);
        surface.agentRadius = 0.3f;
        ground.AddComponent<NavigationBaker>(b => b.surfaces.Add(surface));
        // The fixed seed repeats the same trees on each run. Draws are taken in the order x, z,
        // turn, scale, so adding or removing one changes the trees that follow.
        var rng = new RandomSource(21);
        int n = 0;
        for (float z = MinZ; z < MaxZ; z += 7f)
            foreach (var side in new[] { -1f, 1f })
            {
                var p = new Vector3(side * (GateModels.RoadHalfWidth + 2f + rng.Range(0f, 3f)), 0, z + rng.Range(-2f, 2f));
                Battlefield.Piece(field, "Tree" + n++, Battlefield.Tree, p, rng.Range(0f, 360f), rng.Range(0.9f, 1.5f));
            }
        return field;
    }

    /// <summary>The map holder with a child per gate level, each built from its map (or the nearest that loaded).</summary>
    public static MapController Maps(GateMapSet maps, CameraMove camera, CastleController? playerTower)
    {
        var holder = SceneKit.Node("MapController");
        for (int level = 1; level <= GateMapReader.MapCount; level++)
        {
            // When no map is available the node is still created, but stays empty and gets no
            // LevelMap, so the numbering of the children remains complete.
            var map = maps.ForLevel(level);
            var node = SceneKit.Node("Map" + level, holder.transform, active: false);
            if (map is not null) BuildMap(node, map);
        }
        // Added last, when the level nodes already exist under the holder.
        return holder.AddComponent<MapController>(m =>
        {
            m.cameraMove = camera;
            m.castleController = playerTower;
        });
    }

    private static void BuildMap(GameObject node, GateMap map)
    {
        // There is room for three stages; a fourth would run past these arrays and throw. A map
        // with fewer leaves the remaining tower lists empty and the remaining cameras null.
        var stages = new List<TowerGate>[3] { new(), new(), new() };
        var cameras = new GameObject?[3];
        for (int i = 0; i < map.stages.Count; i++)
        {
            var stage = map.stages[i];
            var root = SceneKit.Node("Stage" + (i + 1), node.transform).transform;
            // Only towers of the first stage start with CanSpawn set. Big towers are built too,
            // but AddIfSmall keeps them out of the stage's list.
            foreach (var t in stage.towers) stages[i].AddIfSmall(Tower(root, t, canSpawn: i == 0));
            foreach (var g in stage.gates) Gate(root, g);
            foreach (var b in stage.blocks) Block(root, b);
            foreach (var b in stage.bars) Bar(root, b);
            foreach (var z in stage.deathZones) Zone(root, z);
            foreach (var w in stage.walls) Wall(root, w);
            cameras[i] = CameraPlacement(node.transform, "Camera" + (i + 1), stage);
        }
        node.AddComponent<LevelMap>(l =>
        {
            l.CameraNext = cameras[1];
            l.CameraNext2 = cameras[2];
            l.totalSmallTowerStage1 = stages[0];
            l.totalSmallTowerStage2 = stages[1];
            l.totalSmallTowerStage3 = stages[2];
            l.totalStage = map.totalStage;
        });
    }

    private static void AddIfSmall(this List<TowerGate> list, TowerGate tower)
    {
        if (tower is SmallTower) list.Add(tower);
    }

    // A camera placement looking at the stage; its third child is where the player's tower stands.
    private static GameObject CameraPlacement(Transform parent, string name, GateStage stage)
    {
        // The placement is turned before its children are added, and they are then set in world
        // coordinates, so its rotation does not swing them away. Keep the order LookAt, Ground,
        // TowerPos, because the tower place is identified by its index as the third child.
        var placement = SceneKit.Node(name, parent, stage.camera.Position);
        placement.transform.LookAt(stage.camera.LookAt);
        SceneKit.Node("LookAt", placement.transform).transform.position = stage.camera.LookAt;
        SceneKit.Node("Ground", placement.transform).transform.position = new Vector3(stage.camera.LookAt.X, 0, stage.camera.LookAt.Z);
        var tower = SceneKit.Node("TowerPos", placement.transform).transform;
        tower.position = stage.playerTower.Position;
        // The map gives yaw in degrees and this call takes radians, so 90 becomes about 1.571.
        tower.rotation = Quaternion.CreateFromYawPitchRoll(stage.playerTower.yaw * MathF.PI / 180f, 0, 0);
        return placement;
    }

    /// <summary>An enemy tower with its health bar and label.</summary>
    public static TowerGate Tower(Transform parent, TowerSpot spot, bool canSpawn)
    {
        bool big = spot.kind == TowerKind.big;
        var go = Battlefield.Piece(parent, big ? "BigTower" : "SmallTower", GateModels.Tower(big, player: false), spot.Position, spot.yaw);
        // Scales the collider and bar height only; the model comes in its own size. A big tower
        // gets a body of 3.9 by 6.75 by 3.9 and its bar at 9.6, a small one 2.6 by 4.5 by 2.6 and
        // 6.4.
        float s = big ? 1.5f : 1f;
        return Dress<TowerGate>(go, new Vector3(2.6f, 4.5f, 2.6f) * s, 6.4f * s, Palette.Red, big, t =>
        {
            t.teamType = spot.team;
            t.IsEnd = spot.isEnd;
            t.CanSpawn = canSpawn;
        });
    }

    /// <summary>
    /// The player's main tower: a top-level object (the stages move it as a whole) showing the castle
    /// model of the castle upgrade level, with its health bar and label.
    /// </summary>
    public static BigTower PlayerTower(Placement at)
    {
        var go = SceneKit.Node("PlayerTower", null, at.Position);
        go.transform.localEulerAngles = new Vector3(0, at.yaw, 0);
        var models = SceneKit.Node("Models", go.transform);
        // All castle models are placed on the same spot under one holder, which is handed to
        // CastleController as castleOb. Their names number them from 1.
        for (int n = 1; n <= CastleModels.Count; n++)
            Battlefield.Piece(models.transform, "Tower_" + n, CastleModels.Model(n, player: true), Vector3.Zero, 0f, 0.75f);
        go.AddComponent<CastleController>(c =>
        {
            c.castleOb = models;
            c.teamType = TeamType.Team1;
        });
        // The cast holds because big: true makes Dress add a BigTower; passing false would make it
        // throw.
        return (BigTower)Dress<TowerGate>(go, new Vector3(6f, 4f, 3f), 5.6f, Palette.Blue, big: true, t => t.teamType = TeamType.Team1);
    }

    // What every tower carries: the target tag, a solid body, the health bar and label, the component.
    private static TowerGate Dress<T>(GameObject go, Vector3 size, float barHeight, Color side, bool big, Action<TowerGate> set)
    {
        go.tag = FindTarget.MainHomeTag;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0, size.Y / 2f, 0);
        var bar = HealthBar(go.transform, barHeight, side);
        var label = go.AddComponent<WorldText>(w =>
        {
            w.worldOffset = new Vector3(0, barHeight + 0.9f, 0);
            w.fontSize = 40f;
            w.size = new Vector2(240f, 60f);
        });
        // Runs the caller's settings first and then attaches the bar and label, so both kinds of
        // tower are configured through one callback.
        void Set(TowerGate t)
        {
            set(t);
            t.hpImage = bar;
            t.hpText = label;
        }
        return big ? go.AddComponent<BigTower>(Set) : go.AddComponent<SmallTower>(Set);
    }

    // A small world-space bar over a tower: a dark back and a fill that empties from the right.
    private static Image HealthBar(Transform tower, float height, Color side)
    {
        var canvas = SceneKit.Node("HpCanvas", tower, new Vector3(0, height, 0)).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(TowerBarWidth / CanvasScale, TowerBarHeight / CanvasScale);
        canvas.transform.localScale = new Vector3(CanvasScale);
        var back = UiKit.Stretch("Back", canvas.transform);
        UiKit.Image(back, null, new Color(0.1f, 0.08f, 0.08f, 0.85f));
        var fillRect = UiKit.Stretch("Fill", canvas.transform);
        var fill = UiKit.Image(fillRect, null, side);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;
        return fill;
    }

    private static void Gate(Transform parent, GateSpot spot)
    {
        bool player = spot.forTeam == TeamType.Team1;
        // A sliding gate moves under a holder placed so that it sweeps around its map position.
        var holder = spot.slide > 0
            ? SceneKit.Node("GateMove", parent, spot.Position - new Vector3(spot.slide / 2f, 0, 0)).transform
            : parent;
        // A sliding gate sits at its holder's origin, and the holder stands half the slide to the
        // left. With x = 2 and a slide of 6 the holder is at -1, so a travel of 6 to the right
        // spans -1 to 5, centred on 2. Without a slide the gate takes the map position directly.
        var go = Battlefield.Piece(holder, "GateX", GateModels.Gate(spot.width, player), spot.slide > 0 ? Vector3.Zero : spot.Position, spot.yaw);
        if (spot.slide > 0) go.AddComponent<GateMove>(m => m.distance = spot.slide);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(spot.width, 3f, 1.2f);
        trigger.center = new Vector3(0, 1.5f, 0);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var label = SceneKit.Node("Label", go.transform, new Vector3(0, 4.4f, 0)).AddComponent<WorldText>(w =>
        {
            w.fontSize = 84f;
            w.size = new Vector2(260f, 110f);
            w.color = Color.white;
            w.outlineColor = player ? new Color(0.05f, 0.2f, 0.55f, 1f) : new Color(0.55f, 0.08f, 0.05f, 1f);
            w.outlineWidth = 5f;
        });
        go.AddComponent<GateX>(g =>
        {
            // Holds one less than the map's multiplier: a gate of 3 stores 2.
            g.x = spot.multiplier - 1;
            g.ForTeam = spot.forTeam;
            g.text = label;
        });
    }

    private static void Block(Transform parent, BlockSpot spot)
    {
        var go = Battlefield.Piece(parent, "StoneBlock", GateModels.Stone, spot.Position, spot.yaw);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(3.2f, 2.6f, 2f);
        box.center = new Vector3(0, 1.3f, 0);
        var label = SceneKit.Node("Hp", go.transform, new Vector3(0, 3.4f, 0)).AddComponent<WorldText>(w =>
        {
            w.fontSize = 56f;
            w.size = new Vector2(200f, 80f);
        });
        go.AddComponent<StoneBlock>(b =>
        {
            b.HP = spot.hp;
            b.CanSpawn = spot.canSpawn;
            b.currentTeam = spot.team;
            b.text = label;
        });
    }

    private static void Bar(Transform parent, BarSpot spot)
    {
        var go = Battlefield.Piece(parent, "Bar", GateModels.Bar(spot.length), spot.Position, spot.yaw);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(spot.length, 1f, 0.6f);
        // The bar extends from its origin along +x instead of being centred on it, so a length of
        // 6 has its collider centred at 3. Turning the object therefore swings it about one end.
        box.center = new Vector3(spot.length / 2f, 0.8f, 0);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // Set in world coordinates, and present before the Bar component is added. As a child it
        // moves along with the bar, so it marks spot.To only until the bar starts moving.
        if (spot.motion == BarMotion.forward) SceneKit.Node("newPos", go.transform).transform.position = spot.To;
        go.AddComponent<Bar>(b =>
        {
            b.IsRotate = spot.motion == BarMotion.rotate;
            b.IsMoveFoward = spot.motion == BarMotion.forward;
            b.IsRotate360 = spot.motion == BarMotion.rotate360;
            b.IsRight = spot.right;
            b.angle = spot.angle;
            b.speed = spot.speed;
        });
    }

    private static void Zone(Transform parent, ZoneSpot spot)
    {
        var go = Battlefield.Piece(parent, "GateDie", GateModels.Zone(spot.Size), spot.Position, spot.yaw);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The map's flat size maps X to width and Y to depth along z.
        trigger.size = new Vector3(spot.Size.X, 2f, spot.Size.Y);
        trigger.center = new Vector3(0, 1f, 0);
        go.AddComponent<GateDie>();
    }

    private static void Wall(Transform parent, WallSpot spot)
    {
        var go = Battlefield.Piece(parent, "Wall", GateModels.Wall(spot.Size), spot.Position, spot.yaw);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(spot.Size.X, 1.4f, spot.Size.Y);
        box.center = new Vector3(0, 0.7f, 0);
        // Walls come and go with their map, so they cut the navigation mesh instead of being baked in.
        go.AddComponent<NavMeshObstacle>(o =>
        {
            o.shape = NavMeshObstacleShape.Box;
            // Keep this box equal to the collider above, otherwise units would path through the
            // wall or avoid empty ground.
            o.size = new Vector3(spot.Size.X, 1.4f, spot.Size.Y);
            o.center = new Vector3(0, 0.7f, 0);
            o.carving = true;
            o.carveOnlyStationary = false;
        });
    }
}
