/*
 * Turns engine meshes into raylib meshes and keeps them until disposal. Get looks a mesh up by its
 * Id and calls Upload only on a miss, so changing a mesh's arrays under the same Id does not reach
 * a copy already made. Uploading and Dispose both need the window's GL context.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Mirovale.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Mirovale.Engine.Raylib.Rendering;

/// <summary>One GPU copy per engine mesh, uploaded the first time the mesh is drawn.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<int, RlMesh> _meshes = new();

    public int Count => _meshes.Count;

    public RlMesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var m)) return m;
        m = Upload(mesh);
        _meshes[mesh.Id] = m;
        return m;
    }

    private static RlMesh Upload(EngineMesh src)
    {
        int n = src.vertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = src.triangleCount };
        // These arrays come from raylib's allocator because UnloadMesh frees them with it; managed
        // memory could not be handed over here.
        m.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)MemAlloc((uint)(src.triangles.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            Vector3 p = src.vertices[i], nn = src.normals[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = src.uv[i].X; m.TexCoords[i * 2 + 1] = src.uv[i].Y;
            // A mesh without colours gets opaque white (255 in each channel) at each corner.
            var (r, g, b, a) = src.colors is null ? ((byte)255, (byte)255, (byte)255, (byte)255) : src.colors[i].ToBytes();
            m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
        }
        for (int i = 0; i < src.triangles.Length; i++) m.Indices[i] = src.triangles[i];
        // The false asks for static buffers, since the copy is not rewritten after this.
        UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) UnloadMesh(m);
        _meshes.Clear();
    }
}
