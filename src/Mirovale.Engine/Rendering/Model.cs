using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>One named piece of a <see cref="Model"/>: a mesh placed in the model's space, with its own colour.</summary>
public sealed class ModelPart
{
    public string name { get; }
    public Mesh mesh { get; }
    /// <summary>Where the mesh sits in the model's space (scale, then rotation, then position).</summary>
    public Matrix4x4 localPose { get; }
    public Color color { get; }
    /// <summary>The part's picture, or none for a plain colour (textured parts are drawn one by one).</summary>
    public Texture? texture { get; }

    public ModelPart(string name, Mesh mesh, Matrix4x4 localPose, Color color, Texture? texture = null)
    {
        this.name = name;
        this.mesh = mesh;
        this.localPose = localPose;
        this.color = color;
        this.texture = texture;
    }

    public override string ToString() => $"{name} ({mesh.name})";
}

/// <summary>
/// A procedural model: named parts, built once (see <see cref="ModelBuilder"/>) and shared by every
/// renderer that shows it. Renderers change colours and hide parts per instance, never the model.
/// </summary>
public sealed class Model
{
    private readonly ModelPart[] _parts;

    public string name { get; }
    public IReadOnlyList<ModelPart> parts => _parts;
    public int partCount => _parts.Length;
    /// <summary>Axis-aligned bounds of all parts in the model's space.</summary>
    public Vector3 boundsMin { get; }
    public Vector3 boundsMax { get; }
    /// <summary>Centre of the bounds and half their diagonal: the sphere a view tests the model against.</summary>
    public Vector3 boundsCentre { get; }
    public float boundsRadius { get; }
    public int triangleCount { get; }

    public Model(string name, IEnumerable<ModelPart> parts)
    {
        this.name = name;
        _parts = parts.ToArray();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int tris = 0;
        foreach (var p in _parts)
        {
            tris += p.mesh.triangleCount;
            var a = p.mesh.boundsMin;
            var b = p.mesh.boundsMax;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
                var w = Vector3.Transform(corner, p.localPose);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (_parts.Length == 0) { min = max = Vector3.Zero; }
        boundsMin = min;
        boundsMax = max;
        boundsCentre = (min + max) * 0.5f;
        boundsRadius = (max - min).Length() * 0.5f;
        footprintRadius = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z)));
        triangleCount = tris;
    }

    /// <summary>A model of one part (a combined mesh, a ground plane).</summary>
    public static Model FromMesh(string name, Mesh mesh, Color color, Texture? texture = null) =>
        new(name, [new ModelPart(name, mesh, Matrix4x4.Identity, color, texture)]);

    public ModelPart GetPart(int index) => _parts[index];

    /// <summary>Index of the first part with this name, or -1.</summary>
    public int IndexOf(string partName)
    {
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i].name == partName) return i;
        return -1;
    }

    /// <summary>Radius of the footprint on the ground (for the blob shadow).</summary>
    public float footprintRadius { get; }

    public override string ToString() => $"{name} ({_parts.Length} parts, {triangleCount} triangles)";
}
