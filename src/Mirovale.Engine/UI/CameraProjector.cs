using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>Projects through a camera: a given one, or the world's main camera at the moment of each projection.</summary>
public sealed class CameraProjector : IWorldProjector
{
    private readonly Camera? _camera;

    /// <summary>Follows whichever camera is the main one.</summary>
    public static readonly CameraProjector Main = new(null);

    public CameraProjector(Camera? camera) => _camera = camera;

    public bool WorldToScreenPoint(Vector3 world, out Vector3 screen)
    {
        var cam = _camera ?? Camera.main;
        if (cam is null || cam.IsDestroyed || cam.targetTexture is not null) { screen = default; return false; }
        screen = cam.WorldToScreenPoint(world);
        return screen.Z > 0f;
    }
}
