using System.Numerics;
using RampRider.Host.Rendering;

namespace RampRider.Host.Tests;

/// <summary>
/// The renderer leaves out meshes and lights whose boxes lie outside the camera's view, and shadow casters outside
/// the shadow map's box: a box wrongly called outside is a hole in the picture or a missing shadow.
/// </summary>
public class CullVolumeTests
{
    // A camera at the origin looking along +z, 60 degrees high, 16:9, from 0.1 m to 100 m.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]    // behind
    [InlineData(0f, 0f, -10f, 10.5f, true)]  // behind, but large enough to reach in front
    [InlineData(0f, 0f, 120f, 5f, false)]    // past the far plane
    [InlineData(0f, 0f, 98f, 5f, true)]      // straddling the far plane
    [InlineData(20f, 0f, 10f, 1f, false)]    // beyond the right edge (half width at 10 m is about 10.3 m)
    [InlineData(10f, 0f, 10f, 1f, true)]     // just inside the right edge
    [InlineData(-11f, 0f, 10f, 1f, true)]    // overlapping the left edge
    [InlineData(0f, 8f, 10f, 1f, false)]     // above the top edge (half height at 10 m is about 5.8 m)
    [InlineData(0f, -6f, 10f, 1f, true)]     // overlapping the bottom edge
    public void A_box_is_culled_only_when_wholly_outside_the_view(float x, float y, float z, float half, bool expected)
    {
        var c = new Vector3(x, y, z);
        Assert.Equal(expected, View.Touches(c - new Vector3(half), c + new Vector3(half)));
    }

    [Fact]
    public void Every_box_around_a_visible_point_touches_the_view()
    {
        var rng = new Random(7);
        float tanV = MathF.Tan(30f * MathF.PI / 180f), tanH = tanV * 16f / 9f;
        for (int i = 0; i < 2000; i++)
        {
            // A point inside the view, and a random box around it.
            float z = 0.2f + (float)rng.NextDouble() * 99f;
            var p = new Vector3(((float)rng.NextDouble() * 2f - 1f) * z * tanH, ((float)rng.NextDouble() * 2f - 1f) * z * tanV, z);
            var lo = p - new Vector3((float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 3f);
            var hi = p + new Vector3((float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 3f);
            Assert.True(View.Touches(lo, hi), $"box {lo}..{hi} around visible point {p} was culled");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]     // at the map's focus
    [InlineData(30f, 0f, 0f, true)]    // inside the side
    [InlineData(40f, 0f, 0f, false)]   // beyond the side (half width 35)
    [InlineData(0f, 0f, 40f, false)]   // beyond the other side
    [InlineData(0f, 60f, 0f, true)]    // up towards the sun: still in front of the map's eye
    [InlineData(0f, 90f, 0f, false)]   // behind the map's eye (80 m up the sun)
    public void Shadow_casters_count_inside_the_maps_box(float x, float y, float z, bool expected)
    {
        // A sun straight down onto the focus at the origin: the map looks from 80 m up, 1 to 200 m deep, 70 m wide.
        var sun = -Vector3.UnitY;
        var box = new ShadowVolume(Vector3.Zero - sun * 80f, sun, Vector3.UnitZ, 35f, 1f, 200f);
        var c = new Vector3(x, y, z);
        Assert.Equal(expected, box.Touches(c - new Vector3(0.5f), c + new Vector3(0.5f)));
    }
}
