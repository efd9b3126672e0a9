using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// Triangles the backend uploads once and draws many times. Things to be aware of:
/// - A mesh never changes after it is built, so one copy serves every world and every model that
///   uses it, and the backend keeps one GPU copy per <see cref="Id"/>.
/// - Front faces wind clockwise seen from outside (the cross product of the first two edges points
///   into the solid), which is counter-clockwise on screen once drawn through our left-handed camera.
/// - At most 65,535 vertices (16-bit indices).
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public const int MaxVertices = 65535;

    public int Id { get; }
    public string name { get; }
    public Vector3[] vertices { get; }
    public Vector3[] normals { get; }
    public Vector2[] uv { get; }
    /// <summary>Per-vertex colours multiplied with the part colour; null means white.</summary>
    public Color[]? colors { get; }
    public ushort[] triangles { get; }
    public Vector3 boundsMin { get; }
    public Vector3 boundsMax { get; }

    // The batch this mesh was last listed in (see RenderView.AddInstance). Meshes are shared between
    // worlds, so this is only a hint, checked against the view before use.
    internal InstanceBatch? lastBatch;

    public int vertexCount => vertices.Length;
    public int triangleCount { get; }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, ushort[] triangles, Color[]? colors = null)
    {
        if (vertices.Length == 0) throw new ArgumentException($"mesh '{name}' has no vertices");
        if (vertices.Length > MaxVertices) throw new ArgumentException($"mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices} fit 16-bit indices");
        if (normals.Length != vertices.Length || uv.Length != vertices.Length || (colors is not null && colors.Length != vertices.Length))
            throw new ArgumentException($"mesh '{name}': normals, uv and colours need one entry per vertex");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': the index count {triangles.Length} is not a multiple of 3");
        foreach (var i in triangles)
            if (i >= vertices.Length) throw new ArgumentException($"mesh '{name}': index {i} is past the last vertex {vertices.Length - 1}");
        Id = Interlocked.Increment(ref _nextId);
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.uv = uv;
        this.colors = colors;
        this.triangles = triangles;
        triangleCount = triangles.Length / 3;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        boundsMin = min;
        boundsMax = max;
    }

    /// <summary>
    /// One mesh from several, each placed by its matrix, with each piece's colour baked into the
    /// vertex colours (the battlefield's static pieces merged into one draw).
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Pose, Color Color)> pieces)
    {
        var b = new MeshBuilder(name);
        foreach (var (mesh, pose, color) in pieces)
        {
            int baseIndex = b.VertexCount;
            var normalPose = NormalMatrix(pose);
            for (int i = 0; i < mesh.vertexCount; i++)
            {
                var n = Vector3.TransformNormal(mesh.normals[i], normalPose);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                var c = mesh.colors is null ? color : mesh.colors[i] * color;
                b.AddVertex(Vector3.Transform(mesh.vertices[i], pose), n, mesh.uv[i], c);
            }
            // A mirroring pose turns the faces inside out; swap the winding back.
            bool mirrored = pose.GetDeterminant() < 0;
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                int a = mesh.triangles[i], bb = mesh.triangles[i + 1], c2 = mesh.triangles[i + 2];
                if (mirrored) b.AddIndices(baseIndex + a, baseIndex + c2, baseIndex + bb);
                else b.AddIndices(baseIndex + a, baseIndex + bb, baseIndex + c2);
            }
        }
        return b.Build(withColors: true);
    }

    /// <summary>The inverse transpose of the pose's 3x3 part, which carries normals correctly.</summary>
    internal static Matrix4x4 NormalMatrix(Matrix4x4 pose)
    {
        var m = pose;
        m.Translation = Vector3.Zero;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    public override string ToString() => $"{name} #{Id} ({vertexCount} vertices, {triangleCount} triangles)";
}
