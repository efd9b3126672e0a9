using System.Numerics;
using System.Text.Json.Serialization;
using Mirovale.Game;

namespace Mirovale.Content.Maps;

/// <summary>
/// One gate-mode map as stored in <c>Maps/gate-NN.json</c>: up to three stages laid one after the
/// other along +z, each with the player's tower placement, the camera placement, the enemy towers and
/// the pieces in between. Plain data: <see cref="GateMapReader"/> reads and checks it, the battle
/// scene builds objects from it. The file format is described in <c>Maps/README.md</c>.
/// </summary>
public sealed record GateMap
{
    /// <summary>The gate level this map is played at (1 to 25); also the file's number.</summary>
    public int level { get; init; }
    /// <summary>A short name for the map, shown nowhere yet; it helps whoever edits the files.</summary>
    public string title { get; init; } = "";
    /// <summary>How many stages the battle has (1 to 3); equals the number of entries in <see cref="stages"/>.</summary>
    public int totalStage { get; init; }
    public List<GateStage> stages { get; init; } = new();
}

/// <summary>One stage: the walkable ground, where the camera and the player's tower stand, and what the army meets.</summary>
public sealed record GateStage
{
    /// <summary>The walkable ground of this stage, a rectangle on the x-z plane.</summary>
    public Area ground { get; init; } = new();
    /// <summary>Where the camera looks from while this stage is played (the glide target for stages 2 and 3).</summary>
    public CameraPlacement camera { get; init; } = new();
    /// <summary>Where the player's tower stands in this stage (the tower moves there when the stage begins).</summary>
    public Placement playerTower { get; init; } = new();
    public List<TowerSpot> towers { get; init; } = new();
    public List<GateSpot> gates { get; init; } = new();
    public List<BlockSpot> blocks { get; init; } = new();
    public List<BarSpot> bars { get; init; } = new();
    public List<ZoneSpot> deathZones { get; init; } = new();
    /// <summary>Solid walls (dividers between gate lanes, road edges); baked into the navigation mesh.</summary>
    public List<WallSpot> walls { get; init; } = new();
}

/// <summary>A rectangle on the ground: <c>min</c> and <c>max</c> are (x, z) corners.</summary>
public sealed record Area
{
    public float[] min { get; init; } = Array.Empty<float>();
    public float[] max { get; init; } = Array.Empty<float>();

    [JsonIgnore] public Vector2 Min => min.Length == 2 ? new Vector2(min[0], min[1]) : default;
    [JsonIgnore] public Vector2 Max => max.Length == 2 ? new Vector2(max[0], max[1]) : default;

    public bool Contains(Vector3 p, float margin = 0f) =>
        p.X >= Min.X - margin && p.X <= Max.X + margin && p.Z >= Min.Y - margin && p.Z <= Max.Y + margin;
}

/// <summary>A point on the battlefield, <c>[x, y, z]</c>, with a turn about the vertical axis in degrees.</summary>
public record Placement
{
    public float[] position { get; init; } = Array.Empty<float>();
    public float yaw { get; init; }

    [JsonIgnore] public Vector3 Position => position.Length == 3 ? new Vector3(position[0], position[1], position[2]) : default;
}

/// <summary>A camera placement: where it stands and the point it looks at.</summary>
public sealed record CameraPlacement
{
    public float[] position { get; init; } = Array.Empty<float>();
    public float[] lookAt { get; init; } = Array.Empty<float>();

    [JsonIgnore] public Vector3 Position => position.Length == 3 ? new Vector3(position[0], position[1], position[2]) : default;
    [JsonIgnore] public Vector3 LookAt => lookAt.Length == 3 ? new Vector3(lookAt[0], lookAt[1], lookAt[2]) : default;
}

public enum TowerKind { small, big }

/// <summary>An enemy tower: a stage tower (<c>small</c>) or a main tower (<c>big</c>, whose fall wins the battle).</summary>
public sealed record TowerSpot : Placement
{
    public TowerKind kind { get; init; } = TowerKind.small;
    public TeamType team { get; init; } = TeamType.Team2;
    /// <summary>A small tower whose fall wins the battle at once.</summary>
    public bool isEnd { get; init; }
}

/// <summary>A multiplier gate across the path: <c>multiplier</c> 2 or 3 ("X2", "X3"); <c>slide</c> > 0 makes it slide sideways that far.</summary>
public sealed record GateSpot : Placement
{
    public int multiplier { get; init; } = 2;
    public TeamType forTeam { get; init; } = TeamType.Team1;
    /// <summary>Width of the gate's opening across the path.</summary>
    public float width { get; init; } = 6f;
    /// <summary>Distance of the back-and-forth slide along local x (0: the gate stands still).</summary>
    public int slide { get; init; }
}

/// <summary>A stone block that swallows its side's units until broken, then releases <c>hp</c> new ones when <c>canSpawn</c>.</summary>
public sealed record BlockSpot : Placement
{
    public int hp { get; init; } = 100;
    public bool canSpawn { get; init; } = true;
    public TeamType team { get; init; } = TeamType.Team1;
}

public enum BarMotion { none, rotate, forward, rotate360 }

/// <summary>A moving bar: swings to <c>angle</c> and back, slides to <c>to</c> and back, or keeps turning (<c>rotate360</c>).</summary>
public sealed record BarSpot : Placement
{
    public BarMotion motion { get; init; } = BarMotion.rotate;
    public float length { get; init; } = 8f;
    public int angle { get; init; } = 90;
    public float speed { get; init; } = 3f;
    /// <summary>Turning direction of a <c>rotate360</c> bar: positive when true.</summary>
    public bool right { get; init; } = true;
    /// <summary>The far end of a <c>forward</c> move, <c>[x, y, z]</c>.</summary>
    public float[] to { get; init; } = Array.Empty<float>();

    [JsonIgnore] public Vector3 To => to.Length == 3 ? new Vector3(to[0], to[1], to[2]) : default;
}

/// <summary>A death zone: a rectangle of <c>size</c> (x, z) centred on the position where the player's units die.</summary>
public sealed record ZoneSpot : Placement
{
    public float[] size { get; init; } = Array.Empty<float>();
    [JsonIgnore] public Vector2 Size => size.Length == 2 ? new Vector2(size[0], size[1]) : default;
}

/// <summary>A solid wall of <c>size</c> (x, z), 2 high, centred on the position.</summary>
public sealed record WallSpot : Placement
{
    public float[] size { get; init; } = Array.Empty<float>();
    [JsonIgnore] public Vector2 Size => size.Length == 2 ? new Vector2(size[0], size[1]) : default;
}
