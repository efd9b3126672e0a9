using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>Collects flat-shaded faces into a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    private readonly string _name;
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<ushort> _indices = new();

    public MeshBuilder(string name) => _name = name;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color color)
    {
        if (_positions.Count >= Mesh.MaxVertices)
            throw new InvalidOperationException($"mesh '{_name}' would pass {Mesh.MaxVertices} vertices");
        _positions.Add(p);
        _normals.Add(n);
        _uv.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void AddIndices(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// A flat convex polygon with the given outward normal; the corners may come in either order
    /// around it, the winding is fixed here.
    /// </summary>
    public void AddFace(Vector3 outward, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs = default)
    {
        if (corners.Length < 3) return;
        var n = Vector3.Normalize(outward);
        int first = _positions.Count;
        for (int i = 0; i < corners.Length; i++)
            AddVertex(corners[i], n, uvs.Length == corners.Length ? uvs[i] : default, Color.white);
        var cross = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        // Front faces wind so that the edge cross product points into the solid.
        bool flip = Vector3.Dot(cross, n) > 0;
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            if (flip) AddIndices(first, first + i + 1, first + i);
            else AddIndices(first, first + i, first + i + 1);
        }
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) => AddFace(outward, [a, b, c]);

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        // Outward taken as the right-handed normal of a, b, c.
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) return;
        AddFace(n, [a, b, c]);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward) =>
        AddFace(outward, [a, b, c, d], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);

    public Mesh Build(bool withColors = false) =>
        new(_name, _positions.ToArray(), _normals.ToArray(), _uv.ToArray(), _indices.ToArray(), withColors ? _colors.ToArray() : null);
}
