namespace Mirovale.Engine;

/// <summary>
/// What a game brings to a host: its scenes. The host creates the world, asks the content to
/// register its scenes, then loads scene 0 (the home scene) and runs.
/// </summary>
public interface IGameContent
{
    void RegisterScenes(World world);
}
