using Mirovale.Engine;

namespace Mirovale.Content;

/// <summary>The game's content as the executable takes it: the scenes of <see cref="MirovaleGame"/>.</summary>
public sealed class GameContent : IGameContent
{
    public void RegisterScenes(World world) => MirovaleGame.Register(world);
}
