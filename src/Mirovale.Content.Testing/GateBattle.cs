using System.Numerics;
using Mirovale.Content.Scenes;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Testing;

/// <summary>
/// A gate-mode map in the headless host, started from the home scene as the developer option
/// --gate-level does, with the start prompt touched and the countdown run, and a scripted player
/// who draws short strokes across the road in front of the player's tower. Benchmarks and the
/// documentation pictures watch it.
/// </summary>
public sealed class GateBattle : IDisposable
{
    /// <summary>Frames from one stroke's start to the next (a quarter of a second at 60 frames a second).</summary>
    public const int StrokeFrames = 15;
    /// <summary>How far in front of the player's tower the strokes go.</summary>
    public const float StrokeAhead = 9f;
    private const float StrokeHalf = 1f, PointStep = 0.5f;

    public GameHost Host { get; }
    public int Level { get; }

    private GateBattle(GameHost host, int level)
    {
        Host = host;
        Level = level;
    }

    public World World => Host.World;

    public MapController? Maps => GamePlayGateMode.Instance?.mapController;

    /// <summary>Boots the game and starts gate level <paramref name="level"/>; returns at the start prompt (touch it with <see cref="Begin"/>).</summary>
    public static GateBattle Open(int level, int seed = 12345, Action<PlayerData>? profile = null)
    {
        return GameBoot.Start(seed, profile, host =>
        {
            var start = DeveloperLevel.Begin(host.World, level, gate: true);
            GameBoot.StepUntil(host, () => start.Ready && GamePlayGateMode.Instance?.mapController?.currentMap is not null, maxFrames: 900, "the gate map did not load");
            host.Step(2);
            return new GateBattle(host, level);
        });
    }

    /// <summary>Boots, starts the map and plays on to the fight: the start prompt touched, the countdown over.</summary>
    public static GateBattle Start(int level, int seed = 12345, Action<PlayerData>? profile = null)
    {
        var battle = Open(level, seed, profile);
        try
        {
            battle.Begin();
            return battle;
        }
        catch
        {
            battle.Dispose();
            throw;
        }
    }

    /// <summary>Touches the start prompt and runs the countdown into the fight.</summary>
    public void Begin()
    {
        foreach (var prompt in World.FindObjectsOfType<UITimeStart>()) prompt.TouchStart();
        if (!Host.StepUntil(() => GameManager.GameMode == GameMode.Combat, 600))
            throw new InvalidOperationException("the countdown did not end in the fight");
    }

    /// <summary>The fight is over (won or lost).</summary>
    public bool Over => GameManager.GameMode == GameMode.GameOver;

    /// <summary>Where the player's tower stands now (it moves forward with the stages).</summary>
    public Vector3 PlayerTower => Maps?.castleController?.transform.position ?? new Vector3(0, 0, -21);

    /// <summary>
    /// One short stroke across the road, <see cref="StrokeAhead"/> in front of the player's tower,
    /// centred on <paramref name="x"/>, drawn through the pointer (a point every half unit, one frame
    /// each); <paramref name="each"/> runs after every frame.
    /// </summary>
    public void Stroke(float x = 0f, Action? each = null)
    {
        var camera = Camera.main;
        if (camera is null) return;
        float z = PlayerTower.Z + StrokeAhead;
        int n = (int)(2 * StrokeHalf / PointStep) + 1;
        for (int i = 0; i < n; i++)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x - StrokeHalf + 2 * StrokeHalf * i / (n - 1), 0, z));
            if (i == 0) Host.Press(p.X, p.Y);
            else Host.MoveTo(p.X, p.Y);
            each?.Invoke();
        }
        Host.Release();
        each?.Invoke();
    }

    /// <summary>
    /// Draws a stroke every <see cref="StrokeFrames"/> frames, lane after lane of <paramref name="lanes"/>
    /// (x positions; the middle of the road when none), for at most <paramref name="seconds"/> or until
    /// <paramref name="until"/> holds or the fight is over; <paramref name="each"/> runs after every frame.
    /// Strokes are drawn only in the fight; the pauses between stages are waited out.
    /// </summary>
    public void Play(float seconds, float[]? lanes = null, Func<bool>? until = null, Action? each = null)
    {
        lanes = lanes is { Length: > 0 } ? lanes : [0f];
        int end = World.Time.frameCount + (int)(seconds * 60f), lane = 0;
        while (World.Time.frameCount < end && !Over && !(until?.Invoke() ?? false))
        {
            int next = World.Time.frameCount + StrokeFrames;
            if (GameManager.GameMode == GameMode.Combat) Stroke(lanes[lane++ % lanes.Length], each);
            while (World.Time.frameCount < next && !Over)
            {
                Host.Step();
                each?.Invoke();
            }
        }
    }

    /// <summary>Active units of a side under the battle's soldier parents (knights and bosses).</summary>
    public int Alive(TeamType team)
    {
        var battle = GamePlayController.Instance;
        if (battle is null) return 0;
        return Count(battle.SoldierPool, team) + Count(battle.PoolSpawn, team);
    }

    private static int Count(Transform? parent, TeamType team)
    {
        if (parent is null) return 0;
        int n = 0;
        for (int i = 0; i < parent.childCount; i++)
        {
            var go = parent.GetChild(i).gameObject;
            if (go.activeSelf && go.GetComponent<Human>() is { } h && h.teamType == team) n++;
        }
        return n;
    }

    public void Dispose() => Host.Dispose();
}
