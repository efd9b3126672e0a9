using Mirovale.Content;
using Mirovale.Content.Scenes;
using Mirovale.Content.Testing;
using Mirovale.Engine;
using Mirovale.Engine.Raylib;
using Mirovale.Game;
using Mirovale.Testing;

// The pictures of docs/ that show basic-mode battles at chosen moments: each battle is played
// headless up to its moment, then drawn in the window for a few frames and saved. Run under a
// display (xvfb-run): dotnet run --project tools/BattleShots -- [OUTPUT_FOLDER]
string folder = args.Length > 0 ? args[0] : "docs";
Directory.CreateDirectory(folder);
if (DesktopHost.WhyNoDisplay() is { } why)
{
    Console.Error.WriteLine("BattleShots needs a display: " + why);
    return 3;
}

// Level 1 at the start prompt, the tutorial hand on its way along the knights' line.
using (var host = new GameHost(clock: () => new DateTime(2025, 2, 5, 10, 0, 0)))
{
    host.Boot(MirovaleGame.Register);
    var start = DeveloperLevel.Begin(host.World, 1);
    host.StepUntil(() => start.Ready, 900);
    host.StepSeconds(0.3f);
    Shoot(host.World, Path.Combine(folder, "level1-start.png"));
}

// Level 40 in full fight against a scripted army.
using (var battle = LevelBattle.Start(40, "Ranger1 20 z-6, Ranger1 20 z-5, Knight1 25 z-2, Cavalier 20 z-1, DragonLord 3 z0"))
{
    battle.Host.StepSeconds(9f);
    Shoot(battle.World, Path.Combine(folder, "level40-battle.png"));
}

// Level 10: the enemy castle falls to a fully upgraded scripted army (its last hit, then the fire).
using (var battle = LevelBattle.Start(10, "Knight 25 z6, Knight 25 z5, Cavalier 20 z3, Ranger 20 z-4", profile: FullyUpgraded))
{
    var enemy = GamePlayController.Instance!.EnemyController!;
    if (!battle.Host.StepUntil(() => enemy.countTime == 1, 60 * 240))
    {
        Console.Error.WriteLine("level 10: the castle stood for four minutes; no picture");
        return 1;
    }
    Console.WriteLine($"level 10: the castle fell at {battle.World.Time.time:0.0} s");
    Shoot(battle.World, Path.Combine(folder, "level10-castle-falling.png"), frames: 20);
}
return 0;

// Every soldier kind at its top level and a castle that stands while the army works.
static void FullyUpgraded(PlayerData p)
{
    foreach (var kind in new[] { SoldierType.Knight, SoldierType.Ranger, SoldierType.Cavalier })
        if (p.GetSoliderMaxLevel(kind) is { } max)
        {
            p.ListSoliders.RemoveAll(s => s.soldierType == kind);
            p.ListSoliders.Add(max);
        }
    p.Tower.Health = 100_000;
}

static void Shoot(World world, string path, int frames = 6)
{
    world.MakeCurrent();
    using var window = DesktopHost.TryOpen(world, new DesktopOptions { Frames = frames, ScreenshotPath = path, FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error)
        ?? throw new InvalidOperationException("no window: " + error);
    // The pictures show the game untouched: the window's pointer (over its middle, where the start
    // prompt is) does not reach the game.
    window.Loop.Input = null;
    window.Run();
    Console.WriteLine("saved " + path);
}
