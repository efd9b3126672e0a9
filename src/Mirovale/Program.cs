using Mirovale.Content;
using Mirovale.Engine;
using Mirovale.Engine.Raylib;

namespace Mirovale;

/// <summary>The executable: reads the options, builds the world with the game's content, and hands it to the window (or runs it headless).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Mirovale: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (!options.Headless && DesktopHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"Mirovale: cannot open a window ({why}). Run with --headless, or set DISPLAY (for example under xvfb-run).");
            return 3;
        }
        return Run(options, new GameContent());
    }

    public static int Run(CommandLine options, IGameContent content)
    {
        using var world = new World(new WorldOptions
        {
            // A sandbox battle writes its armies' stats into the profile: keep it away from the player's.
            DataFolder = options.Sandbox is not null && options.DataDir is null
                ? Path.Combine(Path.GetTempPath(), "mirovale-sandbox")
                : DataFolder.Resolve(options.DataDir),
            Seed = options.Seed,
            Headless = options.Headless,
            CollectionPaceBytes = WorldOptions.GameCollectionPace,
        });
        content.RegisterScenes(world);
        // SIGTERM (a session ending, a service manager) and Ctrl+C end the run the way closing the window does.
        using var quitSignals = QuitSignals.Listen(world);
        if (options.Headless) return RunHeadless(world, options);

        using var host = DesktopHost.TryOpen(world, new DesktopOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine($"Mirovale: cannot open a window ({error}). Run with --headless, or set DISPLAY (for example under xvfb-run).");
            return 3;
        }
        world.Scenes.LoadNow(0);
        WarmCode();
        StartDeveloperOptions(world, options);
        host.Run();
        return 0;
    }

    // Once the home screen stands (so the start does not compete for the compiler), the battle's
    // code is compiled on a spare core while the player looks at it.
    private static void WarmCode() =>
        World.WarmCodeInBackground(typeof(World).Assembly, typeof(Game.Human).Assembly, typeof(GameContent).Assembly);

    private static void StartDeveloperOptions(World world, CommandLine options)
    {
        if (options.SaveEvery is { } every) Game.SaveDrill.Begin(world, every);
        if (options.SampleAd) Game.SampleAdRequest.Begin(world);
        if (options.GateLevel is { } gateLevel) Content.Scenes.DeveloperLevel.Begin(world, gateLevel, gate: true);
        if (options.Sandbox is { } text && Content.Sandbox.SandboxSetup.Parse(text, out _) is { } setup)
            Content.Sandbox.BattleSandbox.Begin(world, setup);
        if (options.Level is { } level)
            Content.Scenes.DeveloperLevel.Begin(world, level, options.Army is { } rows ? Content.Scenes.DeveloperLevel.ParseArmy(rows, out _) : null);
    }

    private static int RunHeadless(World world, CommandLine options)
    {
        world.Scenes.LoadNow(0);
        WarmCode();
        StartDeveloperOptions(world, options);
        int frames = options.Frames ?? CommandLine.DefaultHeadlessFrames;
        new HostLoop(world, FrameClock.Fixed(1f / 60f)).Run(frames: frames);
        world.Log.Info($"headless run finished after {world.Time.frameCount} frames");
        return 0;
    }
}
