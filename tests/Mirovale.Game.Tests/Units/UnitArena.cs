using System.Numerics;
using Mirovale.Content.Units;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Units;

/// <summary>
/// The home scene (game manager, pools, sounds, unit templates) with units placed by hand, stepped
/// one fixed step per frame (0.02 s), in the phase and battle kind a test asks for.
/// </summary>
internal sealed class UnitArena : IDisposable
{
    public const float Step = 0.02f;

    public GameHost Host { get; }
    public UnitShelf Shelf { get; }
    public PlayerData Profile => GameManager.Instance!.PlayerData;

    public UnitArena(GameMode mode = GameMode.Combat, GamePlayMode kind = GamePlayMode.Basic)
    {
        Host = TestGame.Home();
        Host.FrameTime = Step;
        Host.Step();
        Shelf = UnitShelf.Find(Host.World) ?? throw new InvalidOperationException("no unit templates in the home scene");
        // Only the test's units fight: the home's backdrop battle and its walk-back point go.
        Host.World.MakeCurrent();
        MenuGameplay.Instance?.Removed();
        if (GameObject.FindWithTag(FindTarget.StartPosMenuTag) is { } homeStart) Objects.Destroy(homeStart);
        Host.Step();
        GameManager.GameMode = mode;
        GameManager.GamePlayMode = kind;
    }

    public World World => Host.World;

    /// <summary>Places a unit by the spawn contract; its record is <paramref name="record"/> (player units: through the profile).</summary>
    public T Spawn<T>(SoldierType kind, TeamType team, Vector3 position, Soldier? record = null, BossType boss = BossType.GiantStick, bool activate = true)
        where T : Human
    {
        World.MakeCurrent();
        var template = kind == SoldierType.Boss ? Shelf.Boss(boss) : Shelf.Soldier(kind);
        var go = Objects.Instantiate(template!, GameManager.Instance!.PoolSpawn);
        var unit = go.GetComponent<T>()!;
        unit.teamType = team;
        if (record is not null)
        {
            if (team == TeamType.Team1)
            {
                Profile.ListSoliders.RemoveAll(s => s.soldierType == record.soldierType);
                Profile.ListSoliders.Add(record);
            }
            else unit.soldier = record;
        }
        unit.UpdateTeam();
        unit.target = null;
        unit.UpdateMleeWeapon();
        go.transform.SetPositionAndRotation(position, team == TeamType.Team1 ? Quaternion.Identity : MathUtil.Euler(0, 180, 0));
        if (activate) go.SetActive(true);
        return unit;
    }

    public static Soldier Knight(int level = 1, float damage = 10, float health = 100, float agrability = 1, float range = 1) =>
        new(level, damage, health, 1.5f, agrability, range, SoldierType.Knight);

    /// <summary>Ink the battle controller's budget holds when <see cref="BattleController"/> returns it.</summary>
    public const int StartInk = 100;

    /// <summary>A battle controller with its ink budget, started and holding <see cref="StartInk"/> (far below its capacity).</summary>
    public InkController BattleController()
    {
        World.MakeCurrent();
        var go = new GameObject("GamePlayController");
        var ink = go.AddComponent<InkController>();
        go.AddComponent<GamePlayController>();
        Host.Step();
        ink.MaxInk = StartInk;
        return ink;
    }

    /// <summary>Whether any component threw (the engine logs each exception and goes on).</summary>
    public bool AnyException => Host.LogLines.Any(l => l.Message.StartsWith("exception in", StringComparison.Ordinal));

    public void Frames(int n) => Host.Step(n);

    public void Seconds(float s) => Host.Step((int)MathF.Round(s / Step));

    public void Dispose() => Host.Dispose();
}
