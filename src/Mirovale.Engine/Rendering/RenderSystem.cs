using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// The drawing side of a world: keeps the enabled cameras, lights, renderers, lines and particle
/// systems, simulates particles in the late-frame stage, and then builds <see cref="Frame"/>, the
/// plain data the backend draws. Things to be aware of:
/// - Building is on by default only in worlds with a window; a headless test turns
///   <see cref="BuildEachFrame"/> on or calls <see cref="Build"/> to inspect what would be drawn.
/// - Nothing here allocates in a steady scene: lists and arrays are kept and reused.
/// </summary>
public sealed partial class RenderSystem : WorldSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<SkeletonAnimator> _skeletons = new();
    private readonly List<Camera> _order = new();
    private static readonly Comparer<Camera> ByDepth = Comparer<Camera>.Create(static (a, b) => a.depth.CompareTo(b.depth));

    public override int Order => 1000;

    public RenderFrame Frame { get; } = new();

    public bool BuildEachFrame { get; set; }

    /// <summary>Ground height blob shadows are laid at.</summary>
    public float ShadowHeight { get; set; } = 0.02f;

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The light drawn: the first enabled one.</summary>
    public Light? SunLight => _lights.Count > 0 ? _lights[0] : null;

    protected internal override void Attached() => BuildEachFrame = !World.IsHeadless;

    protected internal override void LateFrame(float dt, float unscaledDt)
    {
        for (int i = 0; i < _particles.Count; i++)
        {
            var ps = _particles[i];
            try { ps.Simulate(ps.useUnscaledTime ? unscaledDt : dt); }
            catch (Exception e) { World.Log.Exception(e, ps.name, "ParticleSystem.Simulate"); }
        }
        for (int i = 0; i < _skeletons.Count; i++)
        {
            var sk = _skeletons[i];
            try { sk.Tick(dt, unscaledDt); }
            catch (Exception e) { World.Log.Exception(e, sk.name, "SkeletonAnimator.Tick"); }
        }
        if (BuildEachFrame) Build();
    }

    // ---- membership ----

    private static void SetLive<T>(List<T> list, T item, ref int slot, bool live, Action<T, int> setSlot) where T : class
    {
        if (live)
        {
            if (slot >= 0) return;
            slot = list.Count;
            list.Add(item);
        }
        else
        {
            if (slot < 0) return;
            int last = list.Count - 1;
            if (slot != last)
            {
                var moved = list[last];
                list[slot] = moved;
                setSlot(moved, slot);
            }
            list.RemoveAt(last);
            slot = -1;
        }
    }

    internal void SetRendererLive(MeshRenderer r, bool live) =>
        SetLive(_renderers, r, ref r.slot, live, static (x, i) => x.slot = i);

    internal void SetLineLive(LineRenderer l, bool live) =>
        SetLive(_lines, l, ref l.slot, live, static (x, i) => x.slot = i);

    internal void SetParticlesLive(ParticleSystem p, bool live) =>
        SetLive(_particles, p, ref p.slot, live, static (x, i) => x.slot = i);

    internal void SetSkeletonLive(SkeletonAnimator s, bool live) =>
        SetLive(_skeletons, s, ref s.slot, live, static (x, i) => x.slot = i);

    // Cameras and lights keep their enable order (the first tagged camera, the first light win).
    internal void SetCameraLive(Camera c, bool live)
    {
        if (live) { if (!_cameras.Contains(c)) _cameras.Add(c); }
        else _cameras.Remove(c);
    }

    internal void SetLightLive(Light l, bool live)
    {
        if (live) { if (!_lights.Contains(l)) _lights.Add(l); }
        else _lights.Remove(l);
    }
}
