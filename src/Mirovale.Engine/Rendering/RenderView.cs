using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>All instances of one mesh in a view, drawn with one instanced call.</summary>
public sealed class InstanceBatch
{
    internal Matrix4x4[] instances = new Matrix4x4[16];

    public Mesh Mesh { get; }
    public int Count { get; internal set; }
    internal readonly RenderView view;

    internal InstanceBatch(Mesh mesh, RenderView view)
    {
        Mesh = mesh;
        this.view = view;
    }

    /// <summary>
    /// Each instance's world matrix (row vectors, as System.Numerics) with its colour packed into
    /// the fourth column (M14, M24, M34 = red, green, blue; M44 = alpha), which an affine pose never
    /// uses; <see cref="RenderView.UnpackInstance"/> separates them again. Only the first
    /// <see cref="Count"/> entries are in use.
    /// </summary>
    public Matrix4x4[] Instances => instances;

    public ReadOnlySpan<Matrix4x4> Span => new(instances, 0, Count);

    internal void Add(in Matrix4x4 packed) => Next() = packed;

    /// <summary>The next instance's place, written in place by the caller (no copy of a matrix on the way).</summary>
    internal ref Matrix4x4 Next()
    {
        if (Count == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        return ref instances[Count++];
    }
}

/// <summary>A part drawn on its own because it carries a picture (ground, water).</summary>
public struct TexturedDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Texture Texture;
    public Vector2 TextureOffset;
    public Vector2 TextureScale;
}

/// <summary>One particle as drawn: a camera-facing square of side <see cref="Size"/> centred on <see cref="Position"/>.</summary>
public struct ParticleQuad
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

/// <summary>A corner of a line ribbon's triangles.</summary>
public struct RibbonVertex
{
    public Vector3 Position;
    public Color Color;
}

/// <summary>
/// What one camera sees this frame, as plain data for the backend: instanced batches per mesh,
/// textured parts, blob shadows, ribbons (triangle lists) and particles. Rebuilt in place each
/// frame; arrays grow and are reused, so a steady scene builds it without allocating.
/// </summary>
public sealed class RenderView
{
    private readonly Dictionary<Mesh, InstanceBatch> _batchByMesh = new(ReferenceEqualityComparer.Instance);
    private readonly List<InstanceBatch> _batches = new();
    private TexturedDraw[] _textured = new TexturedDraw[8];
    private Matrix4x4[] _shadows = new Matrix4x4[64];
    private RibbonVertex[] _ribbon = new RibbonVertex[256];
    private ParticleQuad[] _particles = new ParticleQuad[256];

    /// <summary>The unit disc every blob shadow is drawn with (scaled per shadow).</summary>
    public static Mesh ShadowMesh { get; } = Primitives.Disc(1f, 8);

    // ---- camera ----
    public Camera? Camera { get; internal set; }
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    public Vector3 CameraRight { get; internal set; }
    public Vector3 CameraUp { get; internal set; }
    public Vector3 CameraForward { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public CameraClearFlags ClearFlags { get; internal set; }
    public Color Background { get; internal set; }
    /// <summary>Where the view is drawn: a texture, or the window when null.</summary>
    public RenderTexture? Target { get; internal set; }

    // ---- light ----
    /// <summary>Direction the light travels (unit length), from the light's forward.</summary>
    public Vector3 LightDirection { get; internal set; } = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    /// <summary>Light colour times intensity.</summary>
    public Color LightColor { get; internal set; } = Color.white;
    public Color Ambient { get; internal set; } = new(0.45f, 0.47f, 0.52f, 1f);
    public float ShadowStrength { get; internal set; } = 0.35f;

    // ---- contents ----
    /// <summary>Batches of this view; a batch with a zero count has nothing this frame.</summary>
    public IReadOnlyList<InstanceBatch> Batches => _batches;
    public ReadOnlySpan<TexturedDraw> Textured => new(_textured, 0, TexturedCount);
    /// <summary>Blob shadows as world matrices of <see cref="ShadowMesh"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Shadows => new(_shadows, 0, ShadowCount);
    /// <summary>The shadow matrices array itself (first <see cref="ShadowCount"/> in use), for instanced drawing.</summary>
    public Matrix4x4[] ShadowArray => _shadows;
    /// <summary>Triangle list of every line ribbon, three vertices per triangle.</summary>
    public ReadOnlySpan<RibbonVertex> Ribbons => new(_ribbon, 0, RibbonVertexCount);
    public ReadOnlySpan<ParticleQuad> Particles => new(_particles, 0, ParticleCount);

    public int TexturedCount { get; private set; }
    public int ShadowCount { get; private set; }
    public int RibbonVertexCount { get; private set; }
    public int ParticleCount { get; private set; }
    /// <summary>Instances over all batches this frame.</summary>
    public int InstanceCount { get; private set; }
    /// <summary>Model triangles this frame (batches and textured parts), the main cost of drawing under software GL.</summary>
    public int TriangleCount { get; private set; }

    internal void Clear()
    {
        foreach (var b in _batches) b.Count = 0;
        Array.Clear(_textured, 0, TexturedCount);
        TexturedCount = ShadowCount = RibbonVertexCount = ParticleCount = InstanceCount = TriangleCount = 0;
        Camera = null;
        Target = null;
    }

    /// <summary>The world matrix with the colour packed in its unused fourth column.</summary>
    public static Matrix4x4 PackInstance(in Matrix4x4 world, Color color)
    {
        var m = world;
        Pack(ref m, color);
        return m;
    }

    /// <summary>Separates a packed instance into its world matrix and colour.</summary>
    public static Matrix4x4 UnpackInstance(in Matrix4x4 packed, out Color color)
    {
        color = new Color(packed.M14, packed.M24, packed.M34, packed.M44);
        var m = packed;
        m.M14 = 0; m.M24 = 0; m.M34 = 0; m.M44 = 1;
        return m;
    }

    internal void AddInstance(Mesh mesh, in Matrix4x4 world, Color color)
    {
        ref var m = ref NextInstance(mesh);
        m = world;
        Pack(ref m, color);
    }

    /// <summary>An instance at <paramref name="local"/> within <paramref name="world"/> (a model part at its renderer's pose).</summary>
    internal void AddInstance(Mesh mesh, in Matrix4x4 local, in Matrix4x4 world, Color color)
    {
        ref var m = ref NextInstance(mesh);
        m = local * world;
        Pack(ref m, color);
    }

    private static void Pack(ref Matrix4x4 m, Color color)
    {
        m.M14 = color.r; m.M24 = color.g; m.M34 = color.b; m.M44 = color.a;
    }

    // The place of a new instance of the mesh, counted in.
    private ref Matrix4x4 NextInstance(Mesh mesh)
    {
        // The mesh remembers the batch it went into last; a mesh seen by several views (or worlds)
        // finds its batch here by the look-up instead.
        var batch = mesh.lastBatch;
        if (batch is null || !ReferenceEquals(batch.view, this)) batch = BatchFor(mesh);
        InstanceCount++;
        TriangleCount += mesh.triangleCount;
        return ref batch.Next();
    }

    private InstanceBatch BatchFor(Mesh mesh)
    {
        if (!_batchByMesh.TryGetValue(mesh, out var batch))
        {
            batch = new InstanceBatch(mesh, this);
            _batchByMesh[mesh] = batch;
            _batches.Add(batch);
        }
        mesh.lastBatch = batch;
        return batch;
    }

    internal void AddTextured(in TexturedDraw d)
    {
        if (TexturedCount == _textured.Length) Array.Resize(ref _textured, _textured.Length * 2);
        _textured[TexturedCount++] = d;
        TriangleCount += d.Mesh.triangleCount;
    }

    internal void AddShadow(in Matrix4x4 m)
    {
        if (ShadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[ShadowCount++] = m;
    }

    internal void AddRibbonTriangle(in RibbonVertex a, in RibbonVertex b, in RibbonVertex c)
    {
        if (RibbonVertexCount + 3 > _ribbon.Length) Array.Resize(ref _ribbon, _ribbon.Length * 2);
        _ribbon[RibbonVertexCount++] = a;
        _ribbon[RibbonVertexCount++] = b;
        _ribbon[RibbonVertexCount++] = c;
    }

    internal void AddParticle(in ParticleQuad q)
    {
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        _particles[ParticleCount++] = q;
    }
}

/// <summary>Everything drawn this frame: one view per camera, render-texture cameras first, then window cameras by depth.</summary>
public sealed class RenderFrame
{
    private readonly List<RenderView> _views = new();

    public int Count { get; private set; }
    /// <summary>The world frame this was built in (0 before the first build).</summary>
    public int FrameNumber { get; internal set; }

    public RenderView this[int index] => (uint)index < (uint)Count ? _views[index] : throw new IndexOutOfRangeException();

    internal void Reset() => Count = 0;

    internal RenderView Next()
    {
        if (Count == _views.Count) _views.Add(new RenderView());
        var v = _views[Count++];
        v.Clear();
        return v;
    }
}
