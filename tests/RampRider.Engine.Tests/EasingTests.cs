/*
 * Checks the engine's easing curves against formulas written out separately here in double
 * precision. ClosedForms maps each curve to its formula, and the first test compares the two at
 * fixed sample points and checks clamping outside the unit range. Two further tests look at shape
 * alone: symmetry of the in-out curves, and which curves leave the range from 0 to 1. The lists of
 * curves come partly from the enum itself, so a new Ease value is picked up without editing those
 * tests.
 */
using RampRider.Engine.Tweens;

namespace RampRider.Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// C3 is C1 + 1 so that BackIn ends at C3 - C1 = 1. C2 plays the part of C1 in the two halves
    /// of BackInOut, where (C2 + 1) - C2 = 1 makes them meet at 0.5.
    /// </summary>
    private const double C1 = 1.70158, C2 = C1 * 1.525, C3 = C1 + 1;

    /// <summary>
    /// Four parabolas of equal steepness, joined where each reaches 1. At t = 1/2.75 the first
    /// gives 7.5625 / 2.75² = 1; the second then falls to 0.75 at 1.5/2.75 and is back at 1 at
    /// 2/2.75. The later dips are shallower, to 0.9375 and 0.984375.
    /// </summary>
    private static double BounceOut(double t)
    {
        if (t < 1 / 2.75) return 7.5625 * t * t;
        if (t < 2 / 2.75) return 7.5625 * (t - 1.5 / 2.75) * (t - 1.5 / 2.75) + 0.75;
        if (t < 2.5 / 2.75) return 7.5625 * (t - 2.25 / 2.75) * (t - 2.25 / 2.75) + 0.9375;
        return 7.5625 * (t - 2.625 / 2.75) * (t - 2.625 / 2.75) + 0.984375;
    }

    // Each curve in its textbook form, in double precision, independent of the engine's code.
    private static readonly Dictionary<Ease, Func<double, double>> ClosedForms = new()
    {
        [Ease.Linear] = t => t,
        [Ease.QuadIn] = t => t * t,
        [Ease.QuadOut] = t => t * (2 - t),
        [Ease.QuadInOut] = t => t < 0.5 ? 2 * t * t : -1 + (4 - 2 * t) * t,
        [Ease.CubicIn] = t => t * t * t,
        [Ease.CubicOut] = t => Math.Pow(t - 1, 3) + 1,
        [Ease.CubicInOut] = t => t < 0.5 ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1,
        [Ease.QuartIn] = t => Math.Pow(t, 4),
        [Ease.QuartOut] = t => 1 - Math.Pow(t - 1, 4),
        [Ease.QuartInOut] = t => t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - 8 * Math.Pow(t - 1, 4),
        [Ease.QuintIn] = t => Math.Pow(t, 5),
        [Ease.QuintOut] = t => 1 + Math.Pow(t - 1, 5),
        [Ease.QuintInOut] = t => t < 0.5 ? 16 * Math.Pow(t, 5) : 1 + 16 * Math.Pow(t - 1, 5),
        [Ease.SineIn] = t => 1 - Math.Cos(t * Math.PI / 2),
        [Ease.SineOut] = t => Math.Sin(t * Math.PI / 2),
        [Ease.SineInOut] = t => -(Math.Cos(Math.PI * t) - 1) / 2,
        [Ease.ExpoIn] = t => t == 0 ? 0 : Math.Pow(2, 10 * (t - 1)),
        [Ease.ExpoOut] = t => t == 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        [Ease.ExpoInOut] = t => t == 0 ? 0 : t == 1 ? 1 : t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        [Ease.CircIn] = t => 1 - Math.Sqrt(1 - t * t),
        [Ease.CircOut] = t => Math.Sqrt(1 - (t - 1) * (t - 1)),
        [Ease.CircInOut] = t => t < 0.5 ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2 : (Math.Sqrt(1 - (2 * t - 2) * (2 * t - 2)) + 1) / 2,
        [Ease.BackIn] = t => C3 * t * t * t - C1 * t * t,
        [Ease.BackOut] = t => 1 + C3 * Math.Pow(t - 1, 3) + C1 * Math.Pow(t - 1, 2),
        [Ease.BackInOut] = t => t < 0.5
            ? Math.Pow(2 * t, 2) * ((C2 + 1) * 2 * t - C2) / 2
            : (Math.Pow(2 * t - 2, 2) * ((C2 + 1) * (t * 2 - 2) + C2) + 2) / 2,
        [Ease.ElasticIn] = t => t == 0 ? 0 : t == 1 ? 1 : -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * (2 * Math.PI / 3)),
        [Ease.ElasticOut] = t => t == 0 ? 0 : t == 1 ? 1 : Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * (2 * Math.PI / 3)) + 1,
        [Ease.ElasticInOut] = t => t == 0 ? 0 : t == 1 ? 1 : t < 0.5
            ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * (2 * Math.PI / 4.5))) / 2
            : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * (2 * Math.PI / 4.5)) / 2 + 1,
        [Ease.BounceOut] = BounceOut,
        [Ease.BounceIn] = t => 1 - BounceOut(1 - t),
        [Ease.BounceInOut] = t => t < 0.5 ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2,
        [Ease.Spring] = t => (Math.Sin(t * Math.PI * (0.2 + 2.5 * t * t * t)) * Math.Pow(1 - t, 2.2) + t) * (1 + 1.2 * (1 - t)),
        [Ease.Punch] = t => t == 0 || t == 1 ? 0 : Math.Pow(2, -10 * t) * Math.Sin(t * 2 * Math.PI / 0.3),
    };

    /// <summary>
    /// The points include both ends and the middle, where many formulas switch branch. They also
    /// reach all four pieces of BounceOut, whose borders lie near 0.364, 0.727 and 0.909; the last
    /// piece is hit by t = 1.
    /// </summary>
    private static readonly double[] Samples = [0, 0.1, 0.25, 0.3, 0.5, 0.6, 0.75, 0.9, 1];

    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Each_curve_matches_its_closed_form_at_the_sample_points(Ease ease)
    {
        // A curve added to the enum without a formula here fails with this message instead of
        // going untested.
        Assert.True(ClosedForms.TryGetValue(ease, out var closed), $"no closed form written for {ease}");
        // The engine receives t rounded to float while the formula gets the double, so the
        // tolerance has to cover that rounding as well as the engine's own.
        foreach (var t in Samples)
            Assert.True(Math.Abs(closed!(t) - Easing.Evaluate(ease, (float)t)) < 2e-5, $"{ease}({t}) = {Easing.Evaluate(ease, (float)t)}, expected {closed(t)}");
        // Outside [0, 1] the progress is clamped.
        Assert.Equal(Easing.Evaluate(ease, 0f), Easing.Evaluate(ease, -0.5f));
        // Equality is exact here, because a clamped input must take the same path as the end point
        // itself.
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 7f));
    }

    [Theory]
    [InlineData(Ease.QuadInOut)]
    [InlineData(Ease.CubicInOut)]
    [InlineData(Ease.QuartInOut)]
    [InlineData(Ease.QuintInOut)]
    [InlineData(Ease.SineInOut)]
    [InlineData(Ease.ExpoInOut)]
    [InlineData(Ease.CircInOut)]
    [InlineData(Ease.BounceInOut)]
    [InlineData(Ease.BackInOut)]
    [InlineData(Ease.ElasticInOut)]
    public void In_out_curves_are_half_way_at_half_time_and_point_symmetric(Ease ease)
    {
        Assert.InRange(Easing.Evaluate(ease, 0.5f), 0.5f - 1e-5f, 0.5f + 1e-5f);
        // Points below 0.5 are enough, since each is compared with its mirror image above. For
        // QuadInOut, f(0.2) = 0.08 and f(0.8) = 0.92, and 1 - 0.92 is 0.08 again.
        foreach (var t in new[] { 0.1f, 0.2f, 0.35f, 0.45f })
        {
            float early = Easing.Evaluate(ease, t), late = Easing.Evaluate(ease, 1f - t);
            Assert.True(Math.Abs(early - (1f - late)) < 1e-5f, $"{ease}: f({t}) = {early}, 1 - f({1 - t}) = {1 - late}");
        }
    }

    [Fact]
    public void Overshooting_curves_leave_the_unit_range_and_the_others_stay_inside()
    {
        // Punch belongs here although it stays below 1: it swings around 0 and dips to about -0.21
        // near t = 0.225. BackIn likewise leaves at the bottom, with about -0.088 at t = 0.5.
        var overshooting = new[] { Ease.Spring, Ease.BackIn, Ease.BackOut, Ease.BackInOut, Ease.ElasticIn, Ease.ElasticOut, Ease.ElasticInOut, Ease.Punch };
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Starting both at 0 is harmless, as 0 lies inside the unit range and cannot count as
            // leaving it.
            float min = 0, max = 0;
            for (int i = 0; i <= 1000; i++)
            {
                float v = Easing.Evaluate(ease, i / 1000f);
                min = Math.Min(min, v);
                max = Math.Max(max, v);
            }
            // The margin keeps float rounding, such as a result just above 1, from passing as an
            // overshoot.
            bool leaves = min < -1e-4f || max > 1 + 1e-4f;
            // The comparison works both ways: a listed curve that stays inside fails just like an
            // unlisted one that leaves.
            Assert.True(leaves == overshooting.Contains(ease), $"{ease}: range {min} to {max}");
        }
    }
}
