using System.Numerics;
using Mirovale.Engine.UI;

namespace Mirovale.Engine.Rendering;

public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A viewpoint: its pose is its object's transform (looking along +z, y up). Things to be aware of:
/// - Screen points are pixels with the origin at the bottom-left and y up, the same as
///   <see cref="Input.mousePosition"/>; the viewport is the world's screen size, or the target
///   texture's size for a camera that draws into a <see cref="RenderTexture"/>.
/// - Cameras without a target draw into the window in <see cref="depth"/> order (lowest first);
///   <see cref="main"/> is the first enabled camera tagged "MainCamera".
/// - Only objects whose layer bit is set in <see cref="cullingMask"/> are drawn.
/// </summary>
public sealed class Camera : Behaviour, IWorldProjector
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view's height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;
    public float depth;
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.53f, 0.78f, 0.95f, 1f);
    /// <summary>Draw into this texture instead of the window (model previews shown by the interface).</summary>
    public RenderTexture? targetTexture;

    [NotCloned] internal int slot = -1;

    /// <summary>The first enabled camera tagged "MainCamera" in the current world, or none.</summary>
    public static Camera? main
    {
        get
        {
            var w = World.Current;
            return w is not null && w.HasSystem<RenderSystem>() ? w.GetSystem<RenderSystem>().MainCamera : null;
        }
    }

    public int pixelWidth => targetTexture?.width ?? Math.Max(1, World.ScreenWidth);
    public int pixelHeight => targetTexture?.height ?? Math.Max(1, World.ScreenHeight);
    public float aspect => pixelWidth / (float)pixelHeight;

    internal override void LiveChanged(bool isLive) => World.GetSystem<RenderSystem>().SetCameraLive(this, isLive);

    /// <summary>World to camera space: x right, y up, z forward (left-handed, like the world).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(transform.rotation));

    /// <summary>
    /// Camera space to clip space for row vectors (clip = v * M), depth -1 at the near plane and +1
    /// at the far plane, x right and y up after the divide.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = MathF.Max(nearClipPlane, 1e-4f), f = MathF.Max(farClipPlane, n + 1e-3f);
            var m = new Matrix4x4();
            if (orthographic)
            {
                float size = MathF.Max(orthographicSize, 1e-4f);
                m.M11 = 1f / (size * aspect);
                m.M22 = 1f / size;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float cot = 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad / 2f);
                m.M11 = cot / aspect;
                m.M22 = cot;
                m.M33 = (f + n) / (f - n);
                m.M34 = 1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }

    /// <summary>A ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>A ray through a viewport point (0..1 across the view, origin bottom-left).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        float near = MathF.Max(nearClipPlane, 1e-4f);
        Vector3 originCam, dirCam;
        if (orthographic)
        {
            originCam = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, near);
            dirCam = Vector3.UnitZ;
        }
        else
        {
            float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad / 2f);
            dirCam = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
            originCam = dirCam * near;
        }
        var rot = transform.rotation;
        return new Ray(transform.position + Vector3.Transform(originCam, rot), Vector3.Transform(dirCam, rot));
    }

    /// <summary>Screen pixels (origin bottom-left) in x and y; distance in front of the camera in z (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>Viewport coordinates (0..1, origin bottom-left) in x and y; distance in front of the camera in z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    bool IWorldProjector.WorldToScreenPoint(Vector3 world, out Vector3 screen)
    {
        screen = WorldToScreenPoint(world);
        return screen.Z > 0f;
    }

    /// <summary>The world point at a screen point (pixels) and a distance <c>screen.z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = screen.X / pixelWidth * 2f - 1f, ny = screen.Y / pixelHeight * 2f - 1f;
        Vector3 cam = orthographic
            ? new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, screen.Z)
            : new Vector3(nx * screen.Z * MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f) * aspect, ny * screen.Z * MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f), screen.Z);
        return transform.position + Vector3.Transform(cam, transform.rotation);
    }
}
