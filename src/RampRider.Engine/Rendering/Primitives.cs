using System.Numerics;

namespace RampRider.Engine.Rendering;

/// <summary>Generated low-poly shapes, flat shaded, white vertex colours (tint them with the material), unit sized.</summary>
public static class Primitives
{
    /// <summary>A 1x1x1 box centred on the origin.</summary>
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        return b.ToMesh("Cube");
    }

    /// <summary>A flat square on the xz plane facing up, <paramref name="size"/> wide, split into cells (texture repeats per cell when <paramref name="uvPerCell"/>).</summary>
    public static Mesh Plane(float size = 10f, int cells = 10, bool uvPerCell = false)
    {
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        float step = size / cells, o = -size * 0.5f;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                float x0 = o + x * step, z0 = o + z * step, x1 = x0 + step, z1 = z0 + step;
                Vector2 u0 = uvPerCell ? new(0, 0) : new((float)x / cells, (float)z / cells);
                Vector2 u1 = uvPerCell ? new(1, 1) : new((float)(x + 1) / cells, (float)(z + 1) / cells);
                b.AddQuad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), Color.White,
                    new(u0.X, u0.Y), new(u0.X, u1.Y), new(u1.X, u1.Y), new(u1.X, u0.Y));
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A 1x1 square on the xy plane facing -z (towards a default camera).</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), Color.White);
        return b.ToMesh("Quad");
    }

    /// <summary>A sphere of diameter 1 with <paramref name="segments"/> around and half as many rings.</summary>
    public static Mesh Sphere(int segments = 12)
    {
        segments = Math.Max(4, segments);
        int rings = Math.Max(2, segments / 2);
        var b = new MeshBuilder();
        Vector3 P(int ring, int seg)
        {
            float th = MathF.PI * ring / rings;           // 0 at the top
            float ph = 2f * MathF.PI * seg / segments;
            return 0.5f * new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r + 1, s); var bb = P(r, s); var c = P(r, s + 1); var d = P(r + 1, s + 1);
                if (r == 0) b.AddTriangle(a, c, d, Color.White);
                else if (r == rings - 1) b.AddTriangle(a, bb, c, Color.White);
                else b.AddQuad(a, bb, c, d, Color.White);
            }
        return Fix(b.ToMesh("Sphere"));
    }

    /// <summary>A cylinder of diameter 1 and height 1 about the y axis, centred on the origin.</summary>
    public static Mesh Cylinder(int segments = 12) => Cone(segments, 0.5f, 0.5f, "Cylinder");

    /// <summary>A cone (or truncated cone) about the y axis from y -0.5 to 0.5.</summary>
    public static Mesh Cone(int segments = 12, float bottomRadius = 0.5f, float topRadius = 0f, string name = "Cone")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        Vector3 P(float r, float y, int s)
        {
            float ph = 2f * MathF.PI * s / segments;
            return new Vector3(r * MathF.Cos(ph), y, r * MathF.Sin(ph));
        }
        var top = new Vector3(0, 0.5f, 0); var bottom = new Vector3(0, -0.5f, 0);
        for (int s = 0; s < segments; s++)
        {
            var a = P(bottomRadius, -0.5f, s); var bb = P(topRadius, 0.5f, s);
            var c = P(topRadius, 0.5f, s + 1); var d = P(bottomRadius, -0.5f, s + 1);
            if (topRadius > 0f)
            {
                b.AddQuad(a, bb, c, d, Color.White);
                b.AddTriangle(top, c, bb, Color.White);
            }
            else b.AddTriangle(a, bb, d, Color.White);
            if (bottomRadius > 0f) b.AddTriangle(bottom, a, d, Color.White);
        }
        return Fix(b.ToMesh(name));
    }

    /// <summary>A capsule of diameter 1 and height 2 about the y axis.</summary>
    public static Mesh Capsule(int segments = 12)
    {
        var sphere = Sphere(segments);
        var b = new MeshBuilder();
        var v = sphere.Vertices; var t = sphere.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], bb = v[t[k + 1]], c = v[t[k + 2]];
            float shift = (a.Y + bb.Y + c.Y) > 0 ? 0.5f : -0.5f;
            b.AddTriangle(a + new Vector3(0, shift, 0), bb + new Vector3(0, shift, 0), c + new Vector3(0, shift, 0), Color.White);
        }
        var body = Cylinder(segments);
        var bv = body.Vertices; var bt = body.Triangles;
        for (int k = 0; k < bt.Length; k += 3)
        {
            Vector3 a = bv[bt[k]], bb = bv[bt[k + 1]], c = bv[bt[k + 2]];
            // Only the side wall: caps are replaced by the hemispheres.
            if (MathF.Abs(a.Y - bb.Y) < 1e-4f && MathF.Abs(bb.Y - c.Y) < 1e-4f) continue;
            b.AddTriangle(a, bb, c, Color.White);
        }
        return b.ToMesh("Capsule");
    }

    /// <summary>Makes every face point away from the shape's centre (generated rings can come out either way round).</summary>
    private static Mesh Fix(Mesh m)
    {
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        var flipped = new bool[v.Length];
        bool changed = false;
        for (int k = 0; k < t.Length; k += 3)
        {
            var centre = (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3f;
            var face = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            if (Vector3.Dot(face, centre) >= 0f) continue;
            (t[k + 1], t[k + 2]) = (t[k + 2], t[k + 1]);
            for (int j = 0; j < 3; j++)
            {
                int i = t[k + j];
                if (flipped[i]) continue;
                flipped[i] = true;
                n[i] = -n[i];
            }
            changed = true;
        }
        if (changed) { m.Triangles = t; m.Normals = n; }
        return m;
    }
}
