using System.Numerics;
using Mirovale.Engine.UI;

namespace Mirovale.Engine;

/// <summary>Projects through whichever camera is the world's main camera at the moment (world-space labels).</summary>
public sealed class MainCameraProjector : IWorldProjector
{
    private readonly World _world;

    public MainCameraProjector(World world) => _world = world;

    public bool WorldToScreenPoint(Vector3 world, out Vector3 screen)
    {
        var cam = _world.HasSystem<RenderSystem>() ? _world.GetSystem<RenderSystem>().MainCamera : null;
        if (cam is null) { screen = default; return false; }
        screen = cam.WorldToScreenPoint(world);
        return screen.Z > 0f;
    }
}
