/*
 * Checks the easing curves by calling the static Easing.Evaluate directly, with no game host or
 * scene. One theory walks the whole Ease enum for the shared end-point rule. Others compare single
 * samples with a table, test the symmetry between related curves, and pass the optional parameters
 * of the flash, back and elastic curves. Since the calls share no state, the tests can run in any
 * order.
 */
using Mirovale.Engine;

namespace Mirovale.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added Ease value is put through the end-point test
    /// without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        // The 5 counts decimal places, unlike the 1e-5 passed in later tests, which is an absolute
        // tolerance.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Outside the range the curve holds its ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
    }

    /// <summary>
    /// Each row is curve, time, expected value. Back and elastic rows may lie below 0 or above 1,
    /// because those curves swing past their ends.
    /// </summary>
    [Theory]
    // "In" and "Out" curves at the half-way point.
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.InFlash, 0.5f, 0.25f)]
    [InlineData(Ease.OutFlash, 0.5f, 0.75f)]
    // "InOut" curves are 0.5 half-way, so they are told apart a quarter of the way in.
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InOutFlash, 0.25f, 0.125f)]
    public void Curve_values_match_the_table(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    [InlineData(Ease.InFlash, Ease.OutFlash)]
    public void Out_curves_mirror_in_curves_and_in_out_curves_are_point_symmetric(Ease ease, Ease mirrored)
    {
        // Relies on the enum listing In, Out and InOut of a family next to each other in that
        // order. Reordering Ease makes this pick the wrong curve.
        var inOut = ease + 2;
        // Samples 0.05, 0.15 and so on up to 0.95, so the ends and the exact middle are left to
        // the other tests.
        for (float t = 0.05f; t < 1f; t += 0.1f)
        {
            // For the quad pair at t = 0.05, the in curve at 0.95 gives 0.9025, so the out curve
            // must give 0.0975.
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(mirrored, t), 1e-5);
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), 1e-5);
        }
    }

    /// <summary>
    /// Multiply t by count to trace a row: 4 * 0.625 = 2.5, half-way through the third crossing,
    /// hence 0.5. An even count finishes back at 0, an odd one at 1.
    /// </summary>
    [Theory]
    // count, t, value: the curve crosses between start and end `count` times.
    [InlineData(2f, 0.25f, 0.5f)]
    [InlineData(2f, 0.5f, 1f)]
    [InlineData(2f, 0.75f, 0.5f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(3f, 1f, 1f)]
    [InlineData(3f, 0.5f, 0.5f)]
    [InlineData(4f, 0.625f, 0.5f)]
    public void Flash_runs_back_and_forth_the_given_number_of_times(float count, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(Ease.Flash, t, count), 1e-5);
    }

    [Fact]
    public void Back_overshoot_and_elastic_amplitude_are_honoured()
    {
        // 0.5 cubed is 0.125, whereas the default overshoot gives -0.0876975 at the same time.
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InBack, 0.5f, 0f), 5); // no overshoot: a cubic
        // Time 0.7 is where the out curve is already past 1, so a larger overshoot must give the
        // higher value.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f, 3f) > Easing.Evaluate(Ease.OutBack, 0.7f));
        // Amplitude and period change the swing but it still lands on 1.
        Assert.True(MathF.Abs(Easing.Evaluate(Ease.OutElastic, 0.1f, 2f, 0.5f) - Easing.Evaluate(Ease.OutElastic, 0.1f)) > 1e-3f);
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 1f, 2f, 0.5f), 5);
    }
}
