using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>
/// The target finder against the plain loop it replaces (every object tagged "Soldier" in creation
/// order, strict comparison from 5000, the stop at an improvement within 5) on random fields: the
/// same enemies put into ChaseEnemy, the same target and best distance, the same emptiness of
/// <c>listTarget</c> and the same ambience stop, while units are made, destroyed and moved between
/// searches and between frames.
/// </summary>
public class TargetSearchTests
{
    private readonly record struct Outcome(GameObject? Target, float Best, string Marked, bool SawEnemy, bool AmbienceStops);

    /// <summary>The search as a plain loop over the tag list.</summary>
    private static Outcome Plain(Human us, List<Human> units, bool menu)
    {
        var objects = new List<GameObject>();
        us.World.FindGameObjectsWithTag(FindTarget.SoldierTag, objects);
        var here = us.transform.position;
        float best = 5000f;
        GameObject? target = null;
        var marked = new List<Human>();
        bool saw = false, stopped = false;
        int melee = 0;
        foreach (var o in objects)
        {
            var other = o.GetComponent<Human>();
            if (other is null) continue;
            if (other.soldier.soldierType is SoldierType.Knight or SoldierType.Knight1 or SoldierType.Cavalier) melee++;
            if (other.teamType == us.teamType) continue;
            saw = true;
            float d = Vector3.Distance(here, o.transform.position);
            if (d < best)
            {
                best = d;
                target = o;
                marked.Add(other);
                if (!menu && d < 5f) { stopped = true; break; }
            }
        }
        bool victory = !saw && us.teamType == TeamType.Team1 && GameManager.Instance!.GetLevelMapBasic() % 10 != 0;
        bool ambienceStops = !menu && !stopped && (melee == 0 || victory);
        // No enemy unit at all: the nearest standing castle of the other side closer than the best.
        if (!menu && !saw)
        {
            float castleBest = best;
            foreach (var o in us.World.FindGameObjectsWithTag(FindTarget.MainHomeTag))
            {
                var house = o.GetComponent<MainHouse>();
                if (house is null || house.teamType == us.teamType || house.Castle.CurrentHealth < 1) continue;
                float d = Vector3.Distance(here, o.transform.position);
                if (d < castleBest) { castleBest = d; target = o; }
            }
        }
        return new Outcome(target, best, Names(marked, units), saw, ambienceStops);
    }

    private static Outcome Finder(Human us, List<Human> units, bool menu)
    {
        var ambience = AudioManager.Instance!.soundDictionary[SoundType.Ambience_Footman_Battle];
        ambience.Play();
        var finder = us.GetComponent<FindTarget>()!;
        finder.disToTarget = 5000f;
        if (menu) finder.AddTargetMenu();
        else finder.AddTargetBasicMode();
        var marked = units.Where(u => u != null && u.behaviour == BehaviourUnits.ChaseEnemy).ToList();
        return new Outcome(us.target, finder.disToTarget, Names(marked, units), finder.listTarget.Count > 0, !ambience.isPlaying);
    }

    private static string Names(List<Human> marked, List<Human> units) =>
        string.Join(",", marked.Select(m => units.IndexOf(m)).Order());

    private static void Reset(List<Human> units)
    {
        foreach (var u in units)
            if (u != null) { u.behaviour = BehaviourUnits.Stop; u.target = null; }
    }

    private static readonly SoldierType[] Kinds = [SoldierType.Knight, SoldierType.Cavalier, SoldierType.Ranger, SoldierType.Knight1];

    [Theory]
    // Spread of the field (small: many ties and stops within 5; large: few), units of each side, seed.
    [InlineData(3, 12, 8, 1)]
    [InlineData(6, 30, 20, 2)]
    [InlineData(12, 40, 40, 3)]
    [InlineData(40, 40, 25, 4)]
    [InlineData(6, 10, 0, 5)] // no enemy units for the player's side: only castles left
    [InlineData(200, 25, 25, 6)]
    [InlineData(30, 250, 250, 7)] // many blocks of candidates to pass over
    public void The_finder_marks_and_picks_what_the_plain_loop_does(int spread, int team1, int team2, int seed)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var random = new System.Random(seed);
        var units = new List<Human>();
        Vector3 Anywhere() => new(random.Next(-spread, spread + 1), random.Next(4) == 0 ? 1 : 0, random.Next(-spread, spread + 1));
        void Spawn(TeamType team)
        {
            var kind = Kinds[random.Next(Kinds.Length)];
            units.Add(arena.Spawn<Human>(kind, team, Anywhere(), new Soldier(1, 1, 1000, 0, 1, 1, kind)));
        }
        // Two castles a side, one of them fallen now and then (never chosen).
        for (int i = 0; i < 4; i++)
        {
            var home = new GameObject("MainHome") { tag = FindTarget.MainHomeTag };
            home.transform.position = Anywhere() * 2f;
            var house = home.AddComponent<MainHouse>();
            house.teamType = (TeamType)(i & 1);
            house.Castle.CurrentHealth = random.Next(3) == 0 ? 0 : 100;
        }
        for (int i = 0; i < team1; i++) Spawn(TeamType.Team1);
        for (int i = 0; i < team2; i++) Spawn(TeamType.Team2);
        // A few stragglers of the first side made after the second, so creation order mixes the sides.
        for (int i = 0; i < team1 / 4; i++) Spawn(TeamType.Team1);
        arena.Frames(1);

        int compared = 0;
        for (int round = 0; round < 4; round++)
        {
            foreach (var us in units.ToArray())
            {
                if (us == null) continue;
                foreach (bool menu in new[] { false, true })
                {
                    Reset(units);
                    var expected = Plain(us, units, menu);
                    Reset(units);
                    var actual = Finder(us, units, menu);
                    Assert.Equal(expected, actual);
                    compared++;
                }
                // Now and then, between two searches of the same frame, a unit moves or a new one arrives.
                int change = random.Next(16);
                if (change < 2)
                {
                    var mover = units[random.Next(units.Count)];
                    if (mover != null) mover.transform.position = Anywhere();
                }
                else if (change == 2) Spawn(team2 == 0 ? TeamType.Team1 : (TeamType)random.Next(2));
            }
            // Between frames some units die and new ones arrive.
            foreach (var u in units)
                if (u != null && random.Next(5) == 0) Objects.Destroy(u.gameObject);
            for (int i = 0; i < team1 / 5; i++) Spawn(team2 == 0 || random.Next(2) == 0 ? TeamType.Team1 : TeamType.Team2);
            arena.Frames(1);
        }
        Assert.True(compared >= team1 * 6, $"{compared} searches compared");
    }

    [Fact]
    public void One_reading_of_the_field_serves_every_search_of_a_frame()
    {
        using var arena = new UnitArena();
        for (int i = 0; i < 30; i++)
        {
            arena.Spawn<Human>(SoldierType.Knight, TeamType.Team1, new Vector3(i - 15, 0, -10), UnitArena.Knight());
            arena.Spawn<Human>(SoldierType.Knight, TeamType.Team2, new Vector3(i - 15, 0, 10), UnitArena.Knight());
        }
        var field = TargetField.Of(arena.World);
        int before = field.SnapshotsTaken;
        arena.Frames(1); // every unit, new and without a target, searches in this frame
        Assert.Equal(1, field.SnapshotsTaken - before);
        Assert.All(BattleUnits(arena), u => Assert.True(u.target != null));
    }

    private static IEnumerable<Human> BattleUnits(UnitArena arena) =>
        arena.World.FindGameObjectsWithTag(FindTarget.SoldierTag).Select(o => o.GetComponent<Human>()!);
}
