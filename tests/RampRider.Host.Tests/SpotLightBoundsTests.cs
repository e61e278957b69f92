using System.Numerics;
using RampRider.Host.Rendering;

namespace RampRider.Host.Tests;

/// <summary>
/// The box a spot light's lit region is bounded by decides which meshes take the light: a box too small drops light
/// from surfaces inside the cone, one as large as the range's sphere wastes the narrow spot's saving.
/// </summary>
public class SpotLightBoundsTests
{
    public static TheoryData<float, float, float, float> Spots => new()
    {
        // direction (x, y, z as yaw-free tilts) and half-angle in degrees
        { 0f, -1f, 0f, 25f },
        { 0.3f, -1f, 0.2f, 40f },
        { 1f, 0f, 0f, 10f },
        { -0.5f, 0.5f, -0.7f, 70f },
        { 0f, 0f, 1f, 79f },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void Every_point_the_spot_lights_lies_inside_its_box(float dx, float dy, float dz, float halfDeg)
    {
        var apex = new Vector3(3.5f, 4.5f, -2f);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        const float range = 9f;
        float half = halfDeg * MathF.PI / 180f;
        var (min, max) = SceneRenderer.ConeBox(apex, dir, range, half);
        var rng = new Random(7);
        int inside = 0;
        for (int i = 0; i < 20000; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1) * range;
            float dist = p.Length();
            if (dist >= range || dist < 1e-4f || Vector3.Dot(p / dist, dir) <= MathF.Cos(half)) continue;
            inside++;
            var q = apex + p;
            Assert.True(q.X >= min.X - 1e-3f && q.Y >= min.Y - 1e-3f && q.Z >= min.Z - 1e-3f, $"{q} below {min}");
            Assert.True(q.X <= max.X + 1e-3f && q.Y <= max.Y + 1e-3f && q.Z <= max.Z + 1e-3f, $"{q} above {max}");
        }
        Assert.True(inside > 50, "too few samples fell inside the cone to test anything");
    }

    [Fact]
    public void A_narrow_downward_spot_gets_a_box_no_wider_than_its_lit_disc()
    {
        var apex = new Vector3(0f, 4.5f, 0f);
        float half = 25f * MathF.PI / 180f;
        var (min, max) = SceneRenderer.ConeBox(apex, -Vector3.UnitY, 9f, half);
        float rim = 9f * MathF.Sin(half);
        Assert.Equal(rim, max.X, 3);
        Assert.Equal(-rim, min.X, 3);
        Assert.Equal(4.5f, max.Y, 3);        // nothing above the lamp
        Assert.Equal(4.5f - 9f, min.Y, 3);   // the full range straight down
    }

    [Fact]
    public void A_wide_spot_falls_back_to_the_range_sphere()
    {
        var (min, max) = SceneRenderer.ConeBox(Vector3.Zero, Vector3.UnitZ, 5f, 85f * MathF.PI / 180f);
        Assert.Equal(new Vector3(-5f), min);
        Assert.Equal(new Vector3(5f), max);
    }
}
