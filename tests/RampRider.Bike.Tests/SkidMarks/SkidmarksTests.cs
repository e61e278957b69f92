using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Bike.Tests.SkidMarks;

public sealed class SkidmarksTests : IDisposable
{
    private readonly TestEngine _engine = new(0.02f);

    public void Dispose() => _engine.Dispose();

    private Skidmarks Build(int maxMarks = 1024, Vector3? placedAt = null)
    {
        Skidmarks? marks = null;
        _engine.LoadScene(_ =>
        {
            var o = new SceneObject("Skidmarks");
            o.Transform.Position = placedAt ?? Vector3.Zero;
            marks = o.AddComponent<Skidmarks>();
            marks.maxMarks = maxMarks;
        });
        return marks!;
    }

    /// <summary>A straight strip along +z on flat ground: the first section opens it, each next one chains on.</summary>
    private static int AddStrip(Skidmarks m, int sections, float intensity = 1f, float x = 0f, float startZ = 0f)
    {
        int last = -1;
        for (int i = 0; i < sections; i++) last = m.AddSkidMark(new Vector3(x, 0f, startZ + i), Vector3.UnitY, intensity, last);
        return last;
    }

    [Theory]
    [InlineData(-0.01f, -1, 0f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.4f, 0, 0.4f)]
    [InlineData(3f, 0, 1f)]
    public void Intensity_below_zero_adds_nothing_and_above_one_is_stored_as_one(float intensity, int expectedSerial, float stored)
    {
        var m = Build();
        int serial = m.AddSkidMark(new Vector3(1, 0, 2), Vector3.UnitY, intensity, -1);
        Assert.Equal(expectedSerial, serial);
        Assert.Equal(expectedSerial == -1 ? 0 : 1, m.numMarks);
        if (serial >= 0) Assert.Equal(stored, m.skidmarks[0].intensity);
    }

    [Fact]
    public void A_strip_of_k_sections_gives_k_minus_one_quads_the_first_of_zero_length()
    {
        var m = Build();
        AddStrip(m, 5, 0.8f);
        _engine.Frames(1);

        Assert.Equal(4, m.QuadCount);
        var mesh = m.MarkMesh!;
        var v = mesh.Vertices;
        // First quad: the strip's first section took the second one's edges.
        Assert.Equal(v[0], v[2]);
        Assert.Equal(v[1], v[3]);
        // Later quads span one metre, the mark's width across, lifted by the ground offset.
        for (int q = 1; q < 4; q++)
        {
            int b = q * 4;
            Assert.Equal(1f, Vector3.Distance(v[b], v[b + 2]), 4);
            Assert.Equal(m.markWidth, Vector3.Distance(v[b], v[b + 1]), 4);
            Assert.Equal(m.groundOffset, v[b].Y, 5);
        }
        Assert.Equal(new Color(0, 0, 0, 0.8f), mesh.Colors[4]);
        Assert.Equal([4, 6, 5, 6, 7, 5], mesh.Triangles.AsSpan(6, 6).ToArray());
        Assert.Null(mesh.Validate());
    }

    [Fact]
    public void Separate_strips_are_not_joined()
    {
        var m = Build();
        AddStrip(m, 3, x: 0f);
        AddStrip(m, 4, x: 5f);
        _engine.Frames(1);
        Assert.Equal(2 + 3, m.QuadCount);
        var v = m.MarkMesh!.Vertices;
        for (int q = 0; q < m.QuadCount; q++)
        {
            // Every quad lies within one strip: its four corners share the strip's x (give or take half the width).
            float x0 = v[q * 4].X, x1 = v[q * 4 + 3].X;
            Assert.True(MathF.Abs(x0 - x1) <= m.markWidth + 1e-4f, $"quad {q} spans x {x0} to {x1}");
        }
    }

    [Fact]
    public void Old_sections_are_overwritten_and_their_quads_disappear()
    {
        var m = Build(maxMarks: 8);
        AddStrip(m, 12);            // serials 0..11; the ring keeps 4..11
        _engine.Frames(1);
        Assert.Equal(12, m.numMarks);
        // A quad needs its previous section's serial above numMarks - maxMarks (4): sections 6..11.
        Assert.Equal(6, m.QuadCount);
        var v = m.MarkMesh!.Vertices;
        var zs = Enumerable.Range(0, m.QuadCount).Select(q => MathF.Round(v[q * 4 + 2].Z)).OrderBy(z => z).ToArray();
        Assert.Equal(new float[] { 6, 7, 8, 9, 10, 11 }, zs);
        // The arrays never grow past one full ring, and the quads past the real ones draw nothing.
        Assert.Equal(8 * 4, m.MarkMesh.VertexCount);
        for (int q = m.QuadCount; q < 8; q++)
            Assert.Equal(0, m.MarkMesh.Triangles[q * 6] + m.MarkMesh.Triangles[q * 6 + 1] + m.MarkMesh.Triangles[q * 6 + 2]);
    }

    [Fact]
    public void The_mesh_is_rebuilt_only_in_frames_that_added_sections_and_the_object_moves_to_the_origin()
    {
        var m = Build(placedAt: new Vector3(3, 1, 4));
        _engine.Frames(2);
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        Assert.Equal(0, m.Rebuilds);
        AddStrip(m, 2);
        _engine.Frames(3);
        Assert.Equal(1, m.Rebuilds);
        m.AddSkidMark(new Vector3(0, 0, 2), Vector3.UnitY, 1f, 1);
        _engine.Frames(1);
        Assert.Equal(2, m.Rebuilds);
        Assert.Equal(2, m.QuadCount);
        Assert.NotNull(m.GetComponent<MeshRenderer>()!.Mesh);
    }

    /// <summary>The quads the ring describes now, each as its four corners, from the sections themselves.</summary>
    private static List<string> ExpectedQuads(Skidmarks m)
    {
        var quads = new List<string>();
        for (int i = 0; i < Math.Min(m.numMarks, m.maxMarks); i++)
        {
            var cur = m.skidmarks[i];
            if (cur.lastIndex == -1 || cur.lastIndex <= m.numMarks - m.maxMarks) continue;
            var last = m.skidmarks[cur.lastIndex % m.maxMarks];
            quads.Add($"{last.posl} {last.posr} {cur.posl} {cur.posr} {last.intensity} {cur.intensity}");
        }
        quads.Sort(StringComparer.Ordinal);
        return quads;
    }

    private static List<string> MeshQuads(Skidmarks m)
    {
        var mesh = m.MarkMesh!;
        var v = mesh.Vertices;
        var quads = new List<string>();
        for (int q = 0; q < m.QuadCount; q++)
            quads.Add($"{v[q * 4]} {v[q * 4 + 1]} {v[q * 4 + 2]} {v[q * 4 + 3]} {mesh.Colors[q * 4].A} {mesh.Colors[q * 4 + 2].A}");
        quads.Sort(StringComparer.Ordinal);
        return quads;
    }

    [Theory]
    [InlineData(1)] // an update every section
    [InlineData(3)] // several sections (both wheels) between updates
    [InlineData(40)] // more sections than the ring holds between updates
    public void Updates_in_place_keep_the_mesh_equal_to_the_ring_through_many_wraps(int sectionsPerFrame)
    {
        var m = Build(maxMarks: 16);
        var rng = new Random(7);
        int left = -1, right = -1;
        for (int n = 0; n < 400; n++)
        {
            // Two wheels laying interleaved strips that break off and start again now and then.
            float z = n * 0.5f;
            if (rng.Next(9) == 0) left = -1;
            if (rng.Next(11) == 0) right = -1;
            if (n % 2 == 0) left = m.AddSkidMark(new Vector3(-0.4f, 0f, z), Vector3.UnitY, 0.2f + (n % 5) * 0.15f, left);
            else right = m.AddSkidMark(new Vector3(0.4f, 0f, z), Vector3.UnitY, 0.9f, right);
            if (n % sectionsPerFrame != sectionsPerFrame - 1) continue;
            _engine.Frames(1);
            Assert.Equal(ExpectedQuads(m), MeshQuads(m));
            var mesh = m.MarkMesh!;
            Assert.Null(mesh.Validate());
            Assert.Equal(16 * 4, mesh.VertexCount);
            for (int q = m.QuadCount; q < 16; q++)
            {
                Assert.Equal(0, mesh.Triangles[q * 6] + mesh.Triangles[q * 6 + 1] + mesh.Triangles[q * 6 + 2]);
                Assert.Equal(mesh.Vertices[0], mesh.Vertices[q * 4 + 3]);
            }
        }
    }

    [Fact]
    public void A_second_strip_chained_onto_a_first_section_redraws_the_quad_built_from_its_old_edges()
    {
        var m = Build();
        int start = m.AddSkidMark(new Vector3(0, 0, 0), Vector3.UnitY, 1f, -1);
        m.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 1f, start);
        _engine.Frames(1);
        // A second section after the same first one turns its edges towards x.
        m.AddSkidMark(new Vector3(1, 0, 0), Vector3.UnitY, 1f, start);
        _engine.Frames(1);
        Assert.Equal(2, m.QuadCount);
        Assert.Equal(ExpectedQuads(m), MeshQuads(m));
    }
}
