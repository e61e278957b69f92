using System.Numerics;

namespace RampRider.Engine.Rendering;

/// <summary>
/// Collects flat-shaded triangles and quads (each face gets its own vertices and face normal, the low-poly look)
/// and turns them into a <see cref="Mesh"/>. For building models in code at scene build, not per frame.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector4> _t = new();
    private readonly List<Color> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _tri = new();

    public int VertexCount => _v.Count;

    /// <summary>Applied to every point added from now on (a part's placement inside a model).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>A triangle, clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        a = Vector3.Transform(a, Transform); b = Vector3.Transform(b, Transform); c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var t = b - a;
        t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitX;
        int i = _v.Count;
        Add(a, n, t, color, uvA); Add(b, n, t, color, uvB); Add(c, n, t, color, uvC);
        _tri.Add(i); _tri.Add(i + 1); _tri.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d, clockwise seen from its front (a bottom-left, b top-left, c top-right, d bottom-right).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddQuad(a, b, c, d, color, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        a = Vector3.Transform(a, Transform); b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform); d = Vector3.Transform(d, Transform);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) n = Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var t = d - a;
        t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitX;
        int i = _v.Count;
        Add(a, n, t, color, uvA); Add(b, n, t, color, uvB); Add(c, n, t, color, uvC); Add(d, n, t, color, uvD);
        _tri.Add(i); _tri.Add(i + 1); _tri.Add(i + 2);
        _tri.Add(i); _tri.Add(i + 2); _tri.Add(i + 3);
    }

    /// <summary>An axis-aligned box centred on <paramref name="centre"/> (under <see cref="Transform"/>).</summary>
    public void AddBox(Vector3 centre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // back (-z)
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);     // front (+z)
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color); // left (-x)
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);     // right (+x)
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);     // top (+y)
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color); // bottom (-y)
    }

    /// <summary>Appends another mesh's triangles (under <see cref="Transform"/>), keeping its vertex colours if it has them.</summary>
    public void AddMesh(Mesh mesh, Color tint)
    {
        var v = mesh.Vertices; var tr = mesh.Triangles; var cols = mesh.Colors; var uvs = mesh.Uvs;
        for (int k = 0; k + 2 < tr.Length; k += 3)
        {
            int a = tr[k], b = tr[k + 1], c = tr[k + 2];
            var col = cols.Length == v.Length ? cols[a] * tint : tint;
            AddTriangle(v[a], v[b], v[c], col,
                uvs.Length == v.Length ? uvs[a] : default, uvs.Length == v.Length ? uvs[b] : default, uvs.Length == v.Length ? uvs[c] : default);
        }
    }

    private void Add(Vector3 p, Vector3 n, Vector3 t, Color c, Vector2 uv)
    {
        _v.Add(p); _n.Add(n); _t.Add(new Vector4(t, 1f)); _c.Add(c); _uv.Add(uv);
    }

    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Tangents = _t.ToArray(),
            Colors = _c.ToArray(),
            Uvs = _uv.ToArray(),
            Triangles = _tri.ToArray(),
        };
        return m;
    }
}
