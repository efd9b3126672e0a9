/*
 * Collects named mesh parts in a list and turns them into one model. The shape methods get a mesh
 * from Primitives and pass it to the Add that takes a position and angles, which makes the matrix
 * through Pose; the other overloads take a finished matrix or a whole model. All of these return
 * the builder, so calls chain, and the order of adding becomes the part index by which renderers
 * address colours and visibility. Build comes last and needs at least one part.
 */
using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// Puts a model together from primitives. Positions are the centre of each piece in the model's
/// space (y up, +z forward), rotations are Euler degrees. Example:
/// <code>
/// var knight = new ModelBuilder("Knight")
///     .Box("body", new(0.5f, 0.6f, 0.3f), new(0, 0.7f, 0), teamBlue)
///     .LowSphere("head", 0.18f, new(0, 1.15f, 0), skin)
///     .Build();
/// </code>
/// </summary>
public sealed class ModelBuilder
{
    private readonly string _name;
    private readonly List<ModelPart> _parts = new();

    public ModelBuilder(string name) => _name = name;

    public int Count => _parts.Count;

    /// <summary>
    /// Vectors multiply from the left here, so the leftmost matrix acts first: scale, rotate, then
    /// move. With scale 2, no rotation and position (0, 3, 0), the point (1, 0, 0) lands at (2, 3,
    /// 0); moving first would scale the offset too and give (2, 6, 0).
    /// </summary>
    public static Matrix4x4 Pose(Vector3 position, Vector3 eulerDegrees = default, float scale = 1f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public ModelBuilder Add(string partName, Mesh mesh, Vector3 position, Color color, Vector3 eulerDegrees = default, float scale = 1f, Texture? texture = null)
    {
        _parts.Add(new ModelPart(partName, mesh, Pose(position, eulerDegrees, scale), color, texture));
        return this;
    }

    public ModelBuilder Add(string partName, Mesh mesh, Matrix4x4 pose, Color color, Texture? texture = null)
    {
        _parts.Add(new ModelPart(partName, mesh, pose, color, texture));
        return this;
    }

    /// <summary>Every part of another model, placed by <paramref name="pose"/>, names prefixed with <paramref name="prefix"/>.</summary>
    public ModelBuilder Add(Model other, Matrix4x4 pose, string prefix = "")
    {
        // The part's own pose acts first, then the placement: a part at (0, 1, 0) under a pose
        // that moves by (2, 0, 0) ends at (2, 1, 0). Meshes and textures are shared with the other
        // model.
        foreach (var p in other.parts) _parts.Add(new ModelPart(prefix + p.name, p.mesh, p.localPose * pose, p.color, p.texture));
        return this;
    }

    public ModelBuilder Box(string partName, Vector3 size, Vector3 position, Color color, Vector3 euler = default) =>
        Add(partName, Primitives.Box(size), position, color, euler);

    public ModelBuilder Cylinder(string partName, float radius, float height, Vector3 position, Color color, Vector3 euler = default, int sides = 6, float topRadius = -1f) =>
        Add(partName, Primitives.Cylinder(radius, height, sides, topRadius), position, color, euler);

    public ModelBuilder Cone(string partName, float radius, float height, Vector3 position, Color color, Vector3 euler = default, int sides = 6) =>
        Add(partName, Primitives.Cone(radius, height, sides), position, color, euler);

    public ModelBuilder Sphere(string partName, float radius, Vector3 position, Color color, int rings = 6, int segments = 8) =>
        Add(partName, Primitives.Sphere(radius, rings, segments), position, color);

    public ModelBuilder LowSphere(string partName, float radius, Vector3 position, Color color, Vector3 euler = default) =>
        Add(partName, Primitives.LowSphere(radius), position, color, euler);

    public ModelBuilder Capsule(string partName, float radius, float height, Vector3 position, Color color, Vector3 euler = default, int sides = 6) =>
        Add(partName, Primitives.Capsule(radius, height, sides), position, color, euler);

    public ModelBuilder Wedge(string partName, Vector3 size, Vector3 position, Color color, Vector3 euler = default) =>
        Add(partName, Primitives.Wedge(size), position, color, euler);

    public Model Build()
    {
        if (_parts.Count == 0) throw new InvalidOperationException($"model '{_name}' has no parts");
        // Model copies the list into an array, so parts added to the builder afterwards don't
        // reach a model already built.
        return new Model(_name, _parts);
    }
}
