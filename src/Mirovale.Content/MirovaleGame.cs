using Mirovale.Content.Scenes;
using Mirovale.Engine;

namespace Mirovale.Content;

/// <summary>
/// The game's content, handed to a world: the home scene (0) and the two battle scenes (1, 2). The
/// executable and the test host register it, then load scene 0.
/// </summary>
public static class MirovaleGame
{
    public const int HomeScene = 0, BasicBattleScene = 1, GateBattleScene = 2;

    public static void Register(World world)
    {
        world.Scenes.Register(HomeScene, Scenes.HomeScene.Name, Scenes.HomeScene.Build);
        world.Scenes.Register(BasicBattleScene, BattleScenes.BasicName, BattleScenes.BuildBasic);
        world.Scenes.Register(GateBattleScene, BattleScenes.GateName, BattleScenes.BuildGate);
        // With a window there may be a sound device: make the sounds on worker threads from now on, so
        // the menu music is ready when the home scene starts it and no frame waits for synthesis.
        if (!world.IsHeadless) _ = Sounds.SoundBank.Prewarm();
    }
}
