using System.Numerics;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// Bakes walkable ground into the world's navigation mesh on request (<see cref="BuildNavMesh"/>),
/// from static solid colliders (no body, not triggers) on <see cref="layerMask"/>. A cell is walkable
/// when a collider's top lies within <see cref="agentClimb"/> of the surface object's height (the
/// ground) and nothing standing on that ground rises more than <see cref="agentClimb"/> above it
/// within <see cref="agentHeight"/> (walls, castles, rocks). The baked data is part of the world's
/// mesh while the surface is enabled; several surfaces join into one mesh.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>Meshes larger than this many cells are baked with coarser cells (and a warning).</summary>
    public const int MaxCells = 4_000_000;

    public CollectObjects collectObjects = CollectObjects.All;
    /// <summary>The bake box for <see cref="CollectObjects.Volume"/>, in the surface's frame (not turned).</summary>
    public Vector3 center;
    public Vector3 size = new(10f, 10f, 10f);
    public int layerMask = -1;
    /// <summary>Side of a mesh cell in world units.</summary>
    public float cellSize = 0.25f;
    /// <summary>The radius the mesh's own queries (<see cref="NavMesh.CalculatePath"/>) assume; agents use their own.</summary>
    public float agentRadius = 0.5f;
    public float agentClimb = 0.4f;
    public float agentHeight = 2f;

    [NotCloned] internal SurfaceData? data;
    [NotCloned] private NavMeshSystem? _system;
    [NotCloned] private readonly List<Collider> _sources = new();

    /// <summary>True once baked (until <see cref="RemoveData"/>).</summary>
    public bool hasData => data is not null;

    private NavMeshSystem System => _system ??= World.GetSystem<NavMeshSystem>();

    /// <summary>Bakes now from the colliders as they are, and updates the world's mesh.</summary>
    public void BuildNavMesh()
    {
        data = Bake();
        System.SurfaceChanged(this);
    }

    /// <summary>Takes this surface's part out of the world's mesh.</summary>
    public void RemoveData()
    {
        data = null;
        System.SurfaceChanged(this);
    }

    internal override void LiveChanged(bool isLive) => System.SurfaceChanged(this);

    private SurfaceData? Bake()
    {
        var phys = World.GetSystem<PhysicsSystem>();
        float cs = float.IsFinite(cellSize) && cellSize >= 0.01f ? cellSize : 0.25f;
        if (cs != cellSize) World.Log.Warning($"NavMeshSurface on '{name}': cell size {cellSize} is not usable; baking with {cs}");
        float refY = transform.position.Y;
        float climb = float.IsFinite(agentClimb) ? MathF.Max(0f, agentClimb) : 0.4f;
        float tall = float.IsFinite(agentHeight) ? MathF.Max(0.01f, agentHeight) : 2f;

        // Gather the static solids this surface reads.
        _sources.Clear();
        Bounds volume = default;
        if (collectObjects == CollectObjects.Volume) volume = new Bounds(transform.TransformPoint(center), Vector3.Abs(size * transform.lossyScale));
        bool any = false;
        Vector2 min = default, max = default;
        for (int i = 0; i < phys.colliders.SlotCount; i++)
        {
            var c = phys.colliders[i];
            if (c is null || c.isTrigger || c.attachedRigidbody is not null) continue;
            int layer = c.gameObject.layer;
            if ((uint)layer > 31 || (layerMask & (1 << layer)) == 0) continue;
            c.RefreshShape();
            if (!c.shapeValid) continue;
            if (collectObjects == CollectObjects.Children && !c.transform.IsChildOf(transform)) continue;
            if (collectObjects == CollectObjects.Volume && !volume.Intersects(c.shape.Bounds)) continue;
            _sources.Add(c);
            var lo = new Vector2(c.shape.Min.X, c.shape.Min.Z);
            var hi = new Vector2(c.shape.Max.X, c.shape.Max.Z);
            if (!any) { min = lo; max = hi; any = true; }
            else { min = Vector2.Min(min, lo); max = Vector2.Max(max, hi); }
        }
        if (collectObjects == CollectObjects.Volume)
        {
            min = new Vector2(volume.min.X, volume.min.Z);
            max = new Vector2(volume.max.X, volume.max.Z);
        }
        if (!any)
        {
            World.Log.Warning($"NavMeshSurface on '{name}': no static colliders to bake from; the mesh has no ground here");
            return null;
        }
        var extent = max - min;
        int w = Math.Max(1, (int)MathF.Ceiling(extent.X / cs)), h = Math.Max(1, (int)MathF.Ceiling(extent.Y / cs));
        if ((long)w * h > MaxCells)
        {
            float grown = MathF.Sqrt(extent.X * extent.Y / MaxCells) * 1.01f;
            World.Log.Warning($"NavMeshSurface on '{name}': {extent.X:0}x{extent.Y:0} at cell {cs} is too many cells; baking with cell {grown:0.###}");
            cs = grown;
            w = Math.Max(1, (int)MathF.Ceiling(extent.X / cs));
            h = Math.Max(1, (int)MathF.Ceiling(extent.Y / cs));
        }

        var d = new SurfaceData(min, cs, w, h);
        Array.Fill(d.Height, float.NegativeInfinity);
        // First the ground: the highest top a walker can step onto from the surface's height.
        foreach (var c in _sources)
            Rasterize(d, c.shape, (cell, bottom, top) =>
            {
                if (top <= refY + climb && top > d.Height[cell]) d.Height[cell] = top;
            });
        // Then what stands on it and is too tall to step over.
        foreach (var c in _sources)
            Rasterize(d, c.shape, (cell, bottom, top) =>
            {
                float floor = d.Height[cell];
                if (float.IsNegativeInfinity(floor)) return;
                if (top > floor + climb && bottom < floor + tall) d.Blocked[cell] = true;
            });
        for (int i = 0; i < d.Walk.Length; i++)
            d.Walk[i] = (byte)(!float.IsNegativeInfinity(d.Height[i]) && !d.Blocked[i] ? 1 : 0);
        _sources.Clear();
        return d;
    }

    /// <summary>Calls back for every cell whose centre lies in the shape's footprint, with the shape's bottom and top there.</summary>
    private static void Rasterize(SurfaceData d, in WorldShape s, Action<int, float, float> each)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((s.Min.X - d.Origin.X) / d.CellSize));
        int x1 = Math.Min(d.Width - 1, (int)MathF.Floor((s.Max.X - d.Origin.X) / d.CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((s.Min.Z - d.Origin.Y) / d.CellSize));
        int z1 = Math.Min(d.Height_ - 1, (int)MathF.Floor((s.Max.Z - d.Origin.Y) / d.CellSize));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float px = d.Origin.X + (x + 0.5f) * d.CellSize, pz = d.Origin.Y + (z + 0.5f) * d.CellSize;
                float bottom, top;
                if (s.Kind == ShapeKind.Sphere)
                {
                    float dx = px - s.Center.X, dz = pz - s.Center.Z;
                    float q = s.Radius * s.Radius - dx * dx - dz * dz;
                    if (q < 0) continue;
                    float hgt = MathF.Sqrt(q);
                    bottom = s.Center.Y - hgt;
                    top = s.Center.Y + hgt;
                }
                else
                {
                    if (s.Upright)
                    {
                        float dx = px - s.Center.X, dz = pz - s.Center.Z;
                        if (MathF.Abs(dx * s.AxisX.X + dz * s.AxisX.Z) > s.Half.X || MathF.Abs(dx * s.AxisZ.X + dz * s.AxisZ.Z) > s.Half.Z) continue;
                    }
                    else if (px < s.Min.X || px > s.Max.X || pz < s.Min.Z || pz > s.Max.Z) continue;
                    bottom = s.Min.Y;
                    top = s.Max.Y;
                }
                each(z * d.Width + x, bottom, top);
            }
    }
}

/// <summary>One surface's baked cells.</summary>
internal sealed class SurfaceData(Vector2 origin, float cellSize, int width, int height)
{
    public readonly Vector2 Origin = origin;
    public readonly float CellSize = cellSize;
    public readonly int Width = width;
    public readonly int Height_ = height;
    public readonly byte[] Walk = new byte[width * height];
    public readonly float[] Height = new float[width * height];
    public readonly bool[] Blocked = new bool[width * height];

    public Vector2 Max => Origin + new Vector2(Width * CellSize, Height_ * CellSize);

    /// <summary>Walkable height at a world point, or NaN when not walkable / outside.</summary>
    public float Sample(float x, float z)
    {
        int cx = (int)MathF.Floor((x - Origin.X) / CellSize), cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Height_) return float.NaN;
        int i = cz * Width + cx;
        return Walk[i] != 0 ? Height[i] : float.NaN;
    }
}
