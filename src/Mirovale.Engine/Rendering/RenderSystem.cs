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
    private readonly SlotList<MeshRenderer> _renderers = new(256);
    private readonly SlotList<LineRenderer> _lines = new(16);
    private readonly SlotList<ParticleSystem> _particles = new(64);
    // Per effect slot, whether it has particles (see ParticleSystem): the list walks only those.
    private bool[] _effectShown = new bool[64];
    private readonly SlotList<ParticleSystem>.SlotMoved _effectMoved;
    private readonly SlotList<SkeletonAnimator> _skeletons = new(4);
    private readonly List<Camera> _order = new();
    private static readonly Comparer<Camera> ByDepth = Comparer<Camera>.Create(static (a, b) => a.depth.CompareTo(b.depth));

    public override int Order => 1000;

    public RenderFrame Frame { get; } = new();

    public bool BuildEachFrame { get; set; }

    /// <summary>
    /// Whether what has not changed since the last build is taken from then (the default): where a
    /// renderer or unit was placed at its pose, the list of groups when none lost a member, each near
    /// unit's block of parts, far looks' colours, which effects have particles. Off, every build works
    /// it all out again from the scene; both give the same list, and turning it off is for checking
    /// exactly that.
    /// </summary>
    public bool ReuseUnchanged { get; set; } = true;

    /// <summary>Ground height blob shadows are laid at.</summary>
    public float ShadowHeight { get; set; } = 0.02f;

    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Mesh renderers drawn now (enabled, on active objects).</summary>
    public int RendererCount
    {
        get
        {
            int n = _renderers.Count;
            foreach (var g in _groups.Slots) n += g?.members?.Count ?? 0;
            return n;
        }
    }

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

    // A renderer outside any unit group is listed on its own when it goes live (projectiles, effects).
    protected internal override void MakeRoomFor(GameObject template, int copies)
    {
        int loose = 0;
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            bool grouped = false;
            for (var t = r.transform; t is not null && !grouped; t = t.parent) grouped = t.gameObject.GetComponent<RenderGroup>() is not null;
            if (!grouped) loose++;
        }
        _renderers.EnsureCapacity(_renderers.SlotCount + loose * copies);
    }

    protected internal override void LateFrame(float dt, float unscaledDt)
    {
        CompactMembers();
        for (int i = 0; i < _particles.SlotCount; i++)
        {
            var ps = _particles[i];
            if (ps is null) continue;
            try { ps.Simulate(ps.useUnscaledTime ? unscaledDt : dt); }
            catch (Exception e) { World.Log.Exception(e, ps.name, "ParticleSystem.Simulate"); }
        }
        for (int i = 0; i < _skeletons.SlotCount; i++)
        {
            var sk = _skeletons[i];
            if (sk is null) continue;
            try { sk.Tick(dt, unscaledDt); }
            catch (Exception e) { World.Log.Exception(e, sk.name, "SkeletonAnimator.Tick"); }
        }
        if (BuildEachFrame) Build();
    }

    // ---- membership ----

    internal void SetRendererLive(MeshRenderer r, bool live)
    {
        if (live) { if (r.slot < 0) Enlist(r); }
        else Unlist(r);
    }

    internal void SetLineLive(LineRenderer l, bool live) => _lines.Set(l, ref l.slot, live);

    internal void SetParticlesLive(ParticleSystem p, bool live)
    {
        _particles.Set(p, ref p.slot, live);
        if (!live) return;
        if (_effectShown.Length < _particles.Capacity) Array.Resize(ref _effectShown, _particles.Capacity);
        _effectShown[p.slot] = p.particleCount > 0;
    }

    /// <summary>The effect in this slot now has particles, or has none left.</summary>
    internal void EffectShown(int slot, bool any) => _effectShown[slot] = any;

    internal void SetSkeletonLive(SkeletonAnimator s, bool live) => _skeletons.Set(s, ref s.slot, live);

    /// <summary>Closes the holes left by members that stopped drawing (once a frame, before the passes).</summary>
    private void CompactMembers()
    {
        _renderers.Compact(static (r, slot) => r.slot = slot);
        CompactGroups();
        _lines.Compact(static (l, slot) => l.slot = slot);
        _particles.Compact(_effectMoved);
        _skeletons.Compact(static (s, slot) => s.slot = slot);
    }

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
