using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Navigation;

/// <summary>
/// Where an agent can get to depends on its size: a big one does not fit through a narrow gap into
/// a pocket a small one walks into. The navigation keeps what it worked out for a handful of sizes
/// and works it out again for a new size or after the mesh changed (a giant that grows or shrinks
/// step by step is a new size each time). These tests ask for many sizes in turn and check the
/// answers against a fresh world that only ever saw one size, and against a plain flood fill of the
/// cells each size fits in.
/// </summary>
public class AgentSizeTests
{
    private const float Half = 12f, Cell = 0.5f;
    private const int Cells = (int)(2 * Half / Cell); // cells along a side of the field
    // More sizes than the navigation keeps at once (eighths of a cell, so each is a size of its own exactly).
    private static readonly float[] Radii = [0f, 0.125f, 0.25f, 0.4375f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 2.5f];

    /// <summary>
    /// A field with a pocket behind a narrow gap, a walled-in room nobody reaches, a corridor, a
    /// diamond of slanting walls and random blocks; with the rock, a block dropped across the corridor.
    /// </summary>
    private static NavMeshObstacle? Build(int seed, bool rock)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(2 * Half, 1, 2 * Half);
        // The pocket: three sides shut, the fourth open through a gap 1.5 wide.
        Nav.Wall(new Vector3(6, 1, 2.5f), new Vector3(7, 2, 1));
        Nav.Wall(new Vector3(6, 1, 9.5f), new Vector3(7, 2, 1));
        Nav.Wall(new Vector3(9, 1, 6), new Vector3(1, 2, 6));
        Nav.Wall(new Vector3(3, 1, 4), new Vector3(1, 2, 2));
        Nav.Wall(new Vector3(3, 1, 8.25f), new Vector3(1, 2, 2.5f));
        // The room, shut all round.
        Nav.Wall(new Vector3(-7, 1, 4), new Vector3(6, 2, 1));
        Nav.Wall(new Vector3(-7, 1, 10), new Vector3(6, 2, 1));
        Nav.Wall(new Vector3(-10, 1, 7), new Vector3(1, 2, 7));
        Nav.Wall(new Vector3(-4, 1, 7), new Vector3(1, 2, 7));
        // The corridor between two long walls.
        Nav.Wall(new Vector3(-2, 1, -4), new Vector3(14, 2, 1));
        Nav.Wall(new Vector3(-2, 1, -8), new Vector3(14, 2, 1));
        // A diamond of thin slanting walls: their cells touch only at their corners, which no step crosses.
        foreach (var (dx, dz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            Nav.Wall(new Vector3(9 + 1.25f * dx, 1, -6 + 1.25f * dz), new Vector3(3.8f, 2, 0.2f)).transform.rotation = MathUtil.Euler(0, dx * dz * 45, 0);
        var rng = new System.Random(seed);
        for (int i = 0; i < 5; i++)
            Nav.Wall(new Vector3(rng.NextSingle() * 20 - 10, 1, rng.NextSingle() * 20 - 10), new Vector3(0.5f + rng.NextSingle() * 2, 2, 0.5f + rng.NextSingle() * 2));
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        surface.cellSize = Cell;
        surface.BuildNavMesh();
        if (!rock) return null;
        var o = new GameObject("Rock");
        o.transform.position = new Vector3(-2, 0, -6);
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Box;
        obstacle.carving = true;
        obstacle.carveOnlyStationary = false;
        obstacle.size = new Vector3(1.5f, 2, 3);
        return obstacle;
    }

    // Inside the pocket, the room, the corridor and the diamond.
    private static readonly Vector3[] Spots = [new(6, 0, 6), new(-7, 0, 7), new(-2, 0, -6), new(9, 0, -6)];

    /// <summary>Half the time near one of the <see cref="Spots"/>, else anywhere on the field.</summary>
    private static Vector3 Anywhere(System.Random rng) =>
        rng.Next(2) == 0
            ? Spots[rng.Next(Spots.Length)] + new Vector3(rng.NextSingle() * 2 - 1, 0, rng.NextSingle() * 2 - 1)
            : new Vector3(rng.NextSingle() * 22 - 11, 0, rng.NextSingle() * 22 - 11);

    private readonly record struct Ask(int Size, Vector3 From, Vector3 To, bool Rock);

    /// <summary>Requests by sizes taken in a shuffled order, first on the plain field and then with the rock in place.</summary>
    private static List<Ask> Asks(int seed)
    {
        var rng = new System.Random(seed * 7 + 1);
        var asks = new List<Ask>();
        foreach (bool rock in new[] { false, true })
            for (int i = 0; i < 40; i++)
            {
                var to = Anywhere(rng);
                var from = Anywhere(rng);
                asks.Add(new Ask(rng.Next(Radii.Length), from, to, rock));
            }
        return asks;
    }

    private static string Answer(NavMeshAgent agent, Ask ask)
    {
        var path = new NavMeshPath();
        bool ok = agent.CalculatePath(ask.To, path);
        return ok ? $"{path.status} {string.Join(" ", path.corners.Select(c => $"{c.X:R},{c.Z:R}"))}" : "none";
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Many_sizes_asked_in_turn_get_the_answers_each_size_gets_alone(int seed)
    {
        var asks = Asks(seed);
        var together = new List<string>();
        using (var host = new GameHost())
        {
            var rock = Build(seed, rock: true)!;
            rock.enabled = false;
            host.Step();
            var agent = Nav.Agent(Vector3.Zero);
            foreach (var ask in asks)
            {
                if (ask.Rock && !rock.enabled)
                {
                    rock.enabled = true;
                    host.Step();
                }
                agent.radius = Radii[ask.Size];
                agent.Warp(ask.From);
                together.Add(Answer(agent, ask));
            }
        }
        for (int i = 0; i < asks.Count; i++)
        {
            using var host = new GameHost();
            Build(seed, asks[i].Rock);
            host.Step();
            var agent = Nav.Agent(asks[i].From, radius: Radii[asks[i].Size]);
            agent.Warp(asks[i].From);
            Assert.Equal(Answer(agent, asks[i]), together[i]);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_path_is_complete_exactly_when_the_cells_the_agent_fits_in_join_its_start_to_its_goal(int seed)
    {
        using var host = new GameHost();
        var rock = Build(seed, rock: true)!;
        host.Step();
        var nav = NavMesh.System;
        const int n = Cells;
        bool Fits(int x, int z, float r) => FitsIn(nav, x, z, r);
        var agent = Nav.Agent(Vector3.Zero);
        var rng = new System.Random(seed);
        int checkedPaths = 0, partial = 0;
        for (int k = 0; k < 60; k++)
        {
            float r = Radii[k % Radii.Length];
            agent.radius = r;
            // A start and a goal in cells the agent fits in, so the flood below needs no special cases.
            int sx, sz, gx, gz;
            do { (sx, sz) = CellOf(Anywhere(rng)); } while (!Fits(sx, sz, r));
            do { (gx, gz) = CellOf(Anywhere(rng)); } while (!Fits(gx, gz, r));
            var reach = Flood(n, sx, sz, (x, z) => Fits(x, z, r));
            agent.Warp(Centre(sx, sz));
            var path = new NavMeshPath();
            Assert.True(agent.CalculatePath(Centre(gx, gz), path));
            var expected = reach[gz * n + gx] ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
            Assert.True(expected == path.status, $"radius {r} from {Centre(sx, sz)} to {Centre(gx, gz)}: {path.status}, the flood says {expected}");
            checkedPaths++;
            if (expected == NavMeshPathStatus.PathPartial) partial++;
            if (k == 30) { rock.enabled = false; host.Step(); }
        }
        Assert.True(partial > 0 && partial < checkedPaths, $"{partial} of {checkedPaths} paths partial: the layout should give both kinds");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void An_agent_sent_where_it_cannot_get_stops_at_the_nearest_point_it_can_reach(int seed)
    {
        using var host = new GameHost();
        Build(seed, rock: false);
        host.Step();
        var nav = NavMesh.System;
        const int n = Cells;
        bool Fits(int x, int z, float r) => FitsIn(nav, x, z, r);
        var rng = new System.Random(seed);
        int sent = 0;
        for (int k = 0; sent < 12 && k < 500; k++)
        {
            float r = Radii[rng.Next(Radii.Length)];
            var (sx, sz) = CellOf(Anywhere(rng));
            var want = Anywhere(rng);
            var (gx, gz) = CellOf(want);
            if (!Fits(sx, sz, r)) continue;
            var reach = Flood(n, sx, sz, (x, z) => Fits(x, z, r));
            if ((uint)gx < (uint)n && (uint)gz < (uint)n && reach[gz * n + gx]) continue; // only goals out of its reach
            // The nearest point of any cell it can get to.
            float best = float.MaxValue;
            for (int c = 0; c < reach.Length; c++)
            {
                if (!reach[c]) continue;
                float x0 = -Half + c % n * Cell, z0 = -Half + c / n * Cell;
                var q = new Vector2(Math.Clamp(want.X, x0, x0 + Cell), Math.Clamp(want.Z, z0, z0 + Cell));
                best = MathF.Min(best, Vector2.Distance(q, new Vector2(want.X, want.Z)));
            }
            var agent = Nav.Agent(Centre(sx, sz), radius: r, speed: 12f);
            agent.acceleration = 100f;
            host.Step();
            Assert.True(agent.SetDestination(want));
            Assert.True(host.StepUntil(() => !agent.pathPending && agent.remainingDistance < 0.01f, 60 * 10), $"radius {r} from {Centre(sx, sz)} to {want} did not arrive");
            Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
            float got = Vector2.Distance(new Vector2(agent.nextPosition.X, agent.nextPosition.Z), new Vector2(want.X, want.Z));
            Assert.True(MathF.Abs(got - best) < 0.03f, $"radius {r} from {Centre(sx, sz)} to {want}: stopped {got} away, the nearest reachable point is {best} away");
            Objects.Destroy(agent.gameObject);
            host.Step();
            sent++;
        }
        Assert.Equal(12, sent);
    }

    private static Vector3 Centre(int x, int z) => new(-Half + (x + 0.5f) * Cell, 0, -Half + (z + 0.5f) * Cell);

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor((p.X + Half) / Cell), (int)MathF.Floor((p.Z + Half) / Cell));

    /// <summary>The cell is on the field, walkable, and leaves an agent of radius <paramref name="r"/> room.</summary>
    private static bool FitsIn(NavMeshSystem nav, int x, int z, float r) =>
        (uint)x < Cells && (uint)z < Cells && nav.IsWalkable(Centre(x, z)) && nav.ClearanceAt(Centre(x, z)) >= r;

    /// <summary>The cells reached from (sx, sz) by side steps (no diagonals) through cells that <paramref name="fits"/> accepts.</summary>
    private static bool[] Flood(int n, int sx, int sz, Func<int, int, bool> fits)
    {
        var reach = new bool[n * n];
        var queue = new Queue<(int, int)>();
        reach[sz * n + sx] = true;
        queue.Enqueue((sx, sz));
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                if (fits(x + dx, z + dz) && !reach[(z + dz) * n + x + dx])
                {
                    reach[(z + dz) * n + x + dx] = true;
                    queue.Enqueue((x + dx, z + dz));
                }
        }
        return reach;
    }
}
