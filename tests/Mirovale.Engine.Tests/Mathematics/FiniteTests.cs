/*
 * Feeds MathUtil.IsFinite random vectors and quaternions and compares its answer with
 * float.IsFinite asked of each component in turn.
 */
using System.Numerics;

namespace Mirovale.Engine.Tests.Mathematics;

/// <summary>The all-lanes-at-once finiteness checks every transform write makes agree with the lane-by-lane test.</summary>
public class FiniteTests
{
    private static readonly float[] Odd =
        [0f, -0f, 1f, -1e-40f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, -float.NaN, float.PositiveInfinity, float.NegativeInfinity,
         BitConverter.UInt32BitsToSingle(0x7F800001), BitConverter.UInt32BitsToSingle(0xFFC00000)];

    [Fact]
    public void A_vector_or_rotation_is_finite_exactly_when_every_component_is()
    {
        var rng = new System.Random(7);
        for (int i = 0; i < 4000; i++)
        {
            // One component in three comes from Odd and the rest lie within a million of zero, so
            // a bad value often sits among good ones, in any position. The fixed seed makes a
            // failure repeat.
            float Pick() => rng.Next(3) == 0 ? Odd[rng.Next(Odd.Length)] : (float)(rng.NextDouble() * 2e6 - 1e6);
            var v = new Vector3(Pick(), Pick(), Pick());
            var q = new Quaternion(Pick(), Pick(), Pick(), Pick());
            Assert.Equal(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), MathUtil.IsFinite(v));
            Assert.Equal(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), MathUtil.IsFinite(q));
        }
    }
}
