using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Mirovale.Engine.Rendering.Mesh;

namespace Mirovale.Engine.Raylib.Rendering;

/// <summary>
/// Model parts placed on the CPU into a few shared vertex buffers and drawn with one call per buffer.
/// A software GL runs a draw's vertex stage and triangle set-up on the calling thread, and an
/// instanced call repeats its per-draw work for every instance, so a thousand units drawn as
/// instances per mesh cost more than the same corners handed over in one piece; each triangle that
/// faces the eye then costs about as much again, so squares stand in for shadow discs. Things to
/// be aware of:
/// - A buffer holds at most 65,535 vertices (16-bit indices); more parts open the next buffer. A
///   mesh that does not fit one buffer on its own (<see cref="Fits"/>) is drawn another way.
/// - Buffers are reused from frame to frame and are not rewritten within a frame, so a frame still
///   being rasterised is never waited for: <see cref="BeginFrame"/> starts again at the first buffer.
/// - A vertex is 20 bytes: position, a direction as four signed bytes (the normal for lit parts,
///   the offset from the disc's centre for shadows) and the colour as bytes at half scale, so part
///   colours up to twice full brightness survive.
/// </summary>
internal sealed unsafe class MergedParts : IDisposable
{
    private const int MaxVertices = EngineMesh.MaxVertices;
    private const int MaxIndices = MaxVertices * 3;
    private const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406;

    /// <summary>Whether one copy of the mesh fits a buffer (any mesh of up to 65,535 corners does unless its corners are shared by very many triangles).</summary>
    public static bool Fits(EngineMesh mesh) => mesh.triangles.Length <= MaxIndices;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 Position;
        public uint Direction;
        public uint Color;
    }

    private sealed class Buffer
    {
        public uint Vao, Vbo, Ebo;
    }

    /// <summary>Where the view looks from, for leaving out faces turned away.</summary>
    public readonly record struct Eye(Vector3 Position, Vector3 Forward, bool Orthographic);

    private readonly List<Buffer> _buffers = new();
    private readonly Vertex[] _vertices = new Vertex[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private int _vertexCount, _indexCount, _nextBuffer;
    // One instance's corners placed in the world, and where each went in the buffer (valid when its stamp is the instance's).
    private Vector3[] _placed = new Vector3[64];
    private int[] _slot = new int[64], _slotStamp = new int[64];
    private int _stamp;

    /// <summary>Draw calls issued since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame: the buffers are free again (the frame before has been shown).</summary>
    public void BeginFrame()
    {
        _nextBuffer = 0;
        DrawCalls = 0;
        _vertexCount = _indexCount = 0;
    }

    /// <summary>
    /// Adds every instance of one mesh, lit: positions and normals through each instance's pose,
    /// colours times its tint. Triangles facing away from the eye are left out here rather than by GL
    /// (the same test GL makes, on the same corners), and so are the corners only they use, which
    /// spares a software GL their work; a mirroring pose has its winding turned back so its faces
    /// show their outside.
    /// </summary>
    public void AddLit(EngineMesh mesh, ReadOnlySpan<Matrix4x4> packedInstances, in Eye eye)
    {
        var verts = mesh.vertices;
        var normals = mesh.normals;
        var colors = mesh.colors;
        var tris = mesh.triangles;
        if (_placed.Length < verts.Length)
        {
            _placed = new Vector3[verts.Length];
            _slot = new int[verts.Length];
            _slotStamp = new int[verts.Length];
        }
        var placed = _placed;
        var slot = _slot;
        var slotStamp = _slotStamp;
        for (int k = 0; k < packedInstances.Length; k++)
        {
            Reserve(verts.Length, tris.Length);
            ref readonly var m = ref packedInstances[k];
            for (int i = 0; i < verts.Length; i++) placed[i] = Vector3.Transform(verts[i], m);
            // The tint sits in the fourth column; Vector3.Transform and TransformNormal never read it.
            var tint = new Color(m.M14, m.M24, m.M34, m.M44);
            uint packedTint = PackColor(tint);
            bool mirrored = Determinant3(m) < 0f;
            if (++_stamp == int.MaxValue)
            {
                // Hours of play: start the stamps again rather than let an old one match.
                Array.Clear(slotStamp);
                _stamp = 1;
            }
            int stamp = _stamp;
            for (int t = 0; t < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if (mirrored) (b, c) = (c, b);
                var pa = placed[a];
                // Front faces wind clockwise seen from outside: their edge cross product points away from the eye.
                var n = Vector3.Cross(placed[b] - pa, placed[c] - pa);
                float away = eye.Orthographic ? Vector3.Dot(n, eye.Forward) : Vector3.Dot(n, pa - eye.Position);
                if (away <= 0f) continue;
                for (int corner = 0; corner < 3; corner++)
                {
                    int j = corner == 0 ? a : corner == 1 ? b : c;
                    if (slotStamp[j] != stamp)
                    {
                        slotStamp[j] = stamp;
                        slot[j] = _vertexCount;
                        ref var v = ref _vertices[_vertexCount++];
                        v.Position = placed[j];
                        v.Direction = PackDirection(Vector3.TransformNormal(normals[j], m));
                        v.Color = colors is null ? packedTint : PackColor(colors[j] * tint);
                    }
                    _indices[_indexCount++] = (ushort)slot[j];
                }
            }
        }
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>
    /// Adds blob shadows, each as one square around its disc (two triangles rather than the disc's
    /// six: a software GL pays per triangle); the corners carry the offset from the centre, from
    /// which the shader fades the shadow out to the disc's rim, so it looks as the disc does.
    /// </summary>
    public void AddShadows(ReadOnlySpan<Matrix4x4> shadows)
    {
        for (int k = 0; k < shadows.Length; k++)
        {
            Reserve(4, 6);
            ref readonly var m = ref shadows[k];
            int first = _vertexCount;
            for (int i = 0; i < 4; i++)
            {
                var corner = SquareCorners[i];
                ref var v = ref _vertices[first + i];
                v.Position = Vector3.Transform(new Vector3(corner.X, 0f, corner.Y), m);
                v.Direction = PackDirection(new Vector3(corner, 0f), normalise: false);
                v.Color = 0xFFFFFFFFu;
            }
            // Wound as the disc's face: the edge cross product points down, into the ground.
            _indices[_indexCount++] = (ushort)first;
            _indices[_indexCount++] = (ushort)(first + 2);
            _indices[_indexCount++] = (ushort)(first + 1);
            _indices[_indexCount++] = (ushort)first;
            _indices[_indexCount++] = (ushort)(first + 3);
            _indices[_indexCount++] = (ushort)(first + 2);
            _vertexCount += 4;
        }
    }

    private static readonly Vector2[] SquareCorners = [new(-1f, -1f), new(-1f, 1f), new(1f, 1f), new(1f, -1f)];

    /// <summary>Draws what was added since the last flush with the shader that is enabled (its uniforms set).</summary>
    public void Flush()
    {
        if (_indexCount == 0) return;
        var buffer = NextBuffer();
        fixed (Vertex* v = _vertices) Rlgl.UpdateVertexBuffer(buffer.Vbo, v, _vertexCount * sizeof(Vertex), 0);
        fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(buffer.Ebo, i, _indexCount * sizeof(ushort), 0);
        Rlgl.EnableVertexArray(buffer.Vao);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices) Flush();
    }

    private void AppendIndices(ushort[] tris, int first)
    {
        var dst = _indices.AsSpan(_indexCount, tris.Length);
        for (int i = 0; i < tris.Length; i++) dst[i] = (ushort)(tris[i] + first);
        _indexCount += tris.Length;
    }

    private Buffer NextBuffer()
    {
        if (_nextBuffer == _buffers.Count) _buffers.Add(CreateBuffer());
        return _buffers[_nextBuffer++];
    }

    private static Buffer CreateBuffer()
    {
        var b = new Buffer { Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(b.Vao);
        b.Vbo = Rlgl.LoadVertexBuffer(null, MaxVertices * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 4, GlByte, true, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(2);
        b.Ebo = Rlgl.LoadVertexBufferElement(null, MaxIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        return b;
    }

    private static uint PackDirection(Vector3 d, bool normalise = true)
    {
        if (normalise)
        {
            float len = d.Length();
            d = len > 1e-12f ? d / len : Vector3.UnitY;
        }
        uint x = (byte)(sbyte)MathF.Round(Math.Clamp(d.X, -1f, 1f) * 127f);
        uint y = (byte)(sbyte)MathF.Round(Math.Clamp(d.Y, -1f, 1f) * 127f);
        uint z = (byte)(sbyte)MathF.Round(Math.Clamp(d.Z, -1f, 1f) * 127f);
        return x | (y << 8) | (z << 16);
    }

    /// <summary>The colour at half scale (0..2 maps to 0..255); the shaders double it back.</summary>
    private static uint PackColor(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)(v * 127.5f + 0.5f), 0, 255);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }

    public void Dispose()
    {
        foreach (var b in _buffers)
        {
            Rlgl.UnloadVertexArray(b.Vao);
            Rlgl.UnloadVertexBuffer(b.Vbo);
            Rlgl.UnloadVertexBuffer(b.Ebo);
        }
        _buffers.Clear();
    }
}
