/*
 * Checks the primitive meshes, the models assembled from them and the merging of meshes into one.
 * A front face here is wound so that the cross product of its edges points against its normal, and
 * both the shape theory and the mirroring test hold meshes to that rule. Primitives hands out
 * shared meshes, ModelBuilder places them as named parts, and Mesh.Combine bakes transforms and
 * colours into a new mesh.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Engine.Tests.Rendering;

public class ModelKitTests
{
    /// <summary>
    /// The counts follow from the facets: the 8-sided frustum has 8 * 2 side triangles and two caps
    /// of 8 - 2 = 6, making 28.
    /// </summary>
    public static TheoryData<string, Mesh, int> Shapes => new()
    {
        { "box", Primitives.Box(new Vector3(1, 2, 3)), 12 },
        { "cylinder", Primitives.Cylinder(0.5f, 2f), 20 },
        { "cone", Primitives.Cone(0.5f, 1f), 10 },
        { "low sphere", Primitives.LowSphere(0.4f), 20 },
        { "sphere", Primitives.Sphere(1f, 4, 6), 36 },
        { "capsule", Primitives.Capsule(0.3f, 1.5f), 48 },
        { "wedge", Primitives.Wedge(new Vector3(1, 1, 2)), 8 },
        { "frustum", Primitives.Cylinder(0.5f, 1f, 8, 0.25f), 28 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_have_the_expected_triangles_facing_outward_with_front_faces_wound_inward(string shape, Mesh mesh, int triangles)
    {
        Assert.Equal(triangles, mesh.triangleCount);
        // The mean of the distinct corners lies inside any convex solid.
        var corners = mesh.vertices.Distinct().ToArray();
        var centre = corners.Aggregate(Vector3.Zero, (s, v) => s + v) / corners.Length;
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            var n = mesh.normals[mesh.triangles[i]];
            // The direction from the solid's middle to the triangle's centroid serves as the
            // reference for outward.
            var outward = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(n, outward) > 0, $"{shape}: triangle {i / 3} normal points outward");
            // For a normal of +Y, edges along X and then Z give a cross product of -Y, so the dot
            // product is -1 and the winding passes.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0, $"{shape}: triangle {i / 3} wound as a front face");
            Assert.Equal(1f, n.Length(), 1e-4f);
        }
    }

    [Fact]
    public void Shapes_of_the_same_size_are_built_once_and_shared()
    {
        // Equal sizes return the same object, so altering such a mesh in place would alter it for
        // its other users too.
        Assert.Same(Primitives.Box(new Vector3(1, 1, 1)), Primitives.Box(new Vector3(1, 1, 1)));
        Assert.NotSame(Primitives.Box(new Vector3(1, 1, 1)), Primitives.Box(new Vector3(1, 1, 2)));
    }

    [Fact]
    public void A_model_places_its_parts_and_knows_its_bounds_and_footprint()
    {
        var m = new ModelBuilder("Knight")
            .Box("body", new Vector3(0.6f, 0.8f, 0.4f), new Vector3(0, 0.4f, 0), Color.blue)
            .LowSphere("head", 0.2f, new Vector3(0, 1.0f, 0), Color.white)
            .Box("lock", new Vector3(0.2f, 0.2f, 0.2f), new Vector3(0, 0.4f, 0.3f), Color.gray)
            .Build();
        Assert.Equal(3, m.partCount);
        // Part indices follow the order of the builder calls, and an unknown name gives -1 instead
        // of throwing.
        Assert.Equal(1, m.IndexOf("head"));
        Assert.Equal(-1, m.IndexOf("tail"));
        Assert.Equal(0f, m.boundsMin.Y, 1e-4f);
        Assert.InRange(m.boundsMax.Y, 1.15f, 1.2f); // the low sphere's corners stop just short of its radius
        // The footprint is the reach along an axis, 0.3 + 0.1; measured to the lock's corner at
        // (0.1, 0.4) it would be about 0.412 and fail.
        Assert.Equal(0.4f, m.footprintRadius, 1e-4f); // the lock sticks out to 0.4 in front
        Assert.Equal(12 + 20 + 12, m.triangleCount);
    }

    [Fact]
    public void Combining_meshes_bakes_placement_and_colour_and_keeps_faces_outward_under_mirroring()
    {
        var box = Primitives.Box(Vector3.One);
        // The scale applies before the move, so the box is mirrored about its own middle and then
        // ends up centred on x = 5. A negative scale reverses the winding, which Combine has to
        // turn back for the front-face check below to hold.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var combined = Mesh.Combine("ground", [(box, Matrix4x4.CreateTranslation(-5, 0, 0), Color.red), (box, mirrored, Color.green)]);
        Assert.Equal(24, combined.triangleCount);
        Assert.Equal(-5.5f, combined.boundsMin.X, 1e-4f);
        Assert.Equal(5.5f, combined.boundsMax.X, 1e-4f);
        Assert.NotNull(combined.colors);
        Assert.Equal(Color.red, combined.colors![0]);
        Assert.Equal(Color.green, combined.colors[^1]);
        // The first box fills 12 * 3 = 36 indices, so the loop starts at the mirrored one.
        for (int i = 36; i < combined.triangles.Length; i += 3)
        {
            var a = combined.vertices[combined.triangles[i]];
            var b = combined.vertices[combined.triangles[i + 1]];
            var c = combined.vertices[combined.triangles[i + 2]];
            var n = combined.normals[combined.triangles[i]];
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - new Vector3(5, 0, 0)) > 0, "normal outward after mirroring");
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0, "still a front face after mirroring");
        }
    }

    [Fact]
    public void A_mesh_refuses_indices_past_its_vertices()
    {
        // With a single vertex only index 0 is valid, so the closing 1 must be refused at
        // construction.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
    }
}
