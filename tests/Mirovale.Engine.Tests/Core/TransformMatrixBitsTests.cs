using System.Numerics;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

/// <summary>
/// A transform's world matrix is, bit for bit, scale times rotation times translation times the
/// parent's matrix as the matrix products give it: battles are replayed and compared by hash, so a
/// zero that comes out -0 instead of +0, or a NaN that becomes an infinity, would be a different battle.
/// The cases gather the zeros of both signs a rotation, scale and position can bring, zero and
/// negative scales, rotations that are not of unit length and values so large that products overflow.
/// </summary>
public class TransformMatrixBitsTests
{
    private static readonly Quaternion[] Rotations =
    [
        Quaternion.Identity,
        new(0, 0, 0, -1),
        new(-0f, 0, -0f, 1),
        new(-0f, -0f, -0f, -1),
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2),
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI),
        new(0.5f, -0.5f, 0.5f, -0.5f),
        new(-0f, 1, -0f, -0f),
        new(2, 0, 0, 0),
        Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 2.5f),
        new(1e20f, 0, 0, 1),
        new(3e18f, -2e18f, 1, 0),
    ];

    private static readonly Vector3[] Scales =
    [
        Vector3.One,
        new(-1, 1, 1),
        new(0, 2, -0f),
        new(-0f, -0f, -0f),
        new(1e-30f, 1e30f, 3),
        new(-3e38f, 1, 1e-45f),
        new(0.25f, 0.5f, 4),
    ];

    private static readonly Vector3[] Positions =
    [
        Vector3.Zero,
        new(-0f, -0f, -0f),
        new(1, -2, 3),
        new(-0f, 5, -0f),
        new(3e38f, -3e38f, 1e-40f),
    ];

    public static IEnumerable<object[]> RotationIndices() => Enumerable.Range(0, Rotations.Length).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(RotationIndices))]
    public void The_world_matrix_has_the_bits_of_the_products(int rotation)
    {
        using var host = new GameHost();
        var root = new GameObject("root").transform;
        var child = new GameObject("child").transform;
        child.SetParent(root, false);
        child.localRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f);
        child.localPosition = new Vector3(0, -1, 0.5f);
        var q = Rotations[rotation];
        foreach (var s in Scales)
            foreach (var p in Positions)
            {
                root.localScale = s;
                root.localRotation = q;
                root.localPosition = p;
                var want = Product(s, q, p);
                AssertSameBits(want, root.localToWorldMatrix, $"root: rotation {q}, scale {s}, position {p}");
                AssertSameBits(Product(child.localScale, child.localRotation, child.localPosition) * want,
                    child.localToWorldMatrix, $"child: rotation {q}, scale {s}, position {p}");
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_poses_with_many_zeros_keep_the_bits_of_the_products(int seed)
    {
        using var host = new GameHost();
        var rng = new System.Random(seed);
        var t = new GameObject("node").transform;
        // Components drawn from a few values, so exact zeros of both signs and exact cancellations are common.
        float[] pool = [0f, -0f, 1f, -1f, 0.5f, -0.5f, 0.70710677f, -0.70710677f, 2f, 1e-20f, 7.25f];
        float Pick() => rng.Next(4) == 0 ? (float)(rng.NextDouble() * 4 - 2) : pool[rng.Next(pool.Length)];
        for (int i = 0; i < 4000; i++)
        {
            var q = new Quaternion(Pick(), Pick(), Pick(), Pick());
            var s = new Vector3(Pick(), Pick(), Pick());
            var p = new Vector3(Pick(), Pick(), Pick());
            t.localScale = s;
            t.localRotation = q;
            t.localPosition = p;
            AssertSameBits(Product(s, q, p), t.localToWorldMatrix, $"rotation {q}, scale {s}, position {p}");
        }
    }

    private static Matrix4x4 Product(Vector3 s, Quaternion q, Vector3 p) =>
        Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);

    private static void AssertSameBits(Matrix4x4 want, Matrix4x4 got, string what)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                uint w = BitConverter.SingleToUInt32Bits(want[r, c]), g = BitConverter.SingleToUInt32Bits(got[r, c]);
                Assert.True(w == g, $"{what}: M{r + 1}{c + 1} is {got[r, c]} ({g:X8}), the product gives {want[r, c]} ({w:X8})");
            }
    }
}
