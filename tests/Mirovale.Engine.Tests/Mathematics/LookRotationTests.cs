using System.Numerics;

namespace Mirovale.Engine.Tests.Mathematics;

/// <summary>
/// The look rotation every unit and projectile turns by: bit for bit the rotation of the basis
/// matrix built with the sixteen-value constructor, for ordinary directions and the awkward ones
/// (straight up or down, nearly so, tiny, zero, non-finite, negative zeros).
/// </summary>
public class LookRotationTests
{
    public static TheoryData<float, float, float> Directions => new()
    {
        { 0f, 0f, 1f }, { 0f, 0f, -1f }, { 1f, 0f, 0f }, { -1f, 0f, 0f },
        { 0f, 1f, 0f }, { 0f, -1f, 0f }, { 1e-6f, 1f, 0f }, { 0f, -1f, 1e-6f },
        { -0f, 0f, -0f }, { -0f, -0f, 1f }, { 0.5f, -0.25f, -0.8f }, { -3f, 0.1f, 2f },
        { 1e-7f, 0f, 0f }, { 0f, 0f, 0f }, { float.NaN, 0f, 1f }, { float.PositiveInfinity, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_look_rotation_is_that_of_its_basis_matrix(float x, float y, float z) =>
        AssertSame(new Vector3(x, y, z), Vector3.UnitY);

    [Fact]
    public void Random_directions_and_ups_give_the_rotation_of_their_basis_matrix()
    {
        var rng = new System.Random(11);
        for (int i = 0; i < 5000; i++)
        {
            float Pick() => (float)(rng.NextDouble() * 2 - 1) * (rng.Next(4) == 0 ? 1e-3f : 10f);
            AssertSame(new Vector3(Pick(), Pick(), Pick()), rng.Next(3) == 0 ? Vector3.Normalize(new Vector3(Pick(), Pick(), Pick())) : Vector3.UnitY);
        }
    }

    private static void AssertSame(Vector3 forward, Vector3 up)
    {
        var expected = Reference(forward, up);
        var got = MathUtil.LookRotation(forward, up);
        Assert.True(MathUtil.SameBits(expected, got), $"{forward} up {up}: {got} instead of {expected}");
    }

    // The plain form: the basis as a matrix made by the constructor, then its rotation.
    private static Quaternion Reference(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f || !MathUtil.IsFinite(forward)) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
