using System.Numerics;

namespace RampRider.Engine.Rendering;

/// <summary>
/// Triangle geometry built at run time: positions, normals, tangents, colours, texture coordinates and
/// triangle indices (three per triangle, clockwise seen from the front, as suits the engine's left-handed space).
/// Every setter bumps <see cref="Version"/> so the host uploads the mesh again; assign arrays sized exactly to the content.
/// </summary>
public sealed class Mesh
{
    private static int s_made;

    /// <summary>
    /// The order the mesh was made in: the renderer groups draws by it. An identity hash would do as a key, but the
    /// native program hands out different ones in every run, which changed the order of coplanar draws between runs.
    /// </summary>
    public int Serial { get; } = Interlocked.Increment(ref s_made);

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private int[] _triangles = [];

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }

    /// <summary>One per vertex, or empty (then the host derives flat normals).</summary>
    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Changed(); } }

    /// <summary>One per vertex, or empty.</summary>
    public Vector4[] Tangents { get => _tangents; set { _tangents = value ?? []; Changed(); } }

    /// <summary>Vertex colours, one per vertex, or empty (white).</summary>
    public Color[] Colors { get => _colors; set { _colors = value ?? []; Changed(); } }

    /// <summary>Texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] Uvs { get => _uvs; set { _uvs = value ?? []; Changed(); } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get => _triangles; set { _triangles = value ?? []; Changed(); } }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Bumped on every change; the host re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Axis-aligned bounds in the mesh's own space (after <see cref="RecalculateBounds"/> or any vertex change).</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Host-side handle (the uploaded GPU buffers).</summary>
    public object? HostHandle { get; set; }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = []; _normals = []; _tangents = []; _colors = []; _uvs = []; _triangles = [];
        Changed();
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            // Clockwise winding in a left-handed space: (b - a) x (c - a) points out of the front face.
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    public void RecalculateBounds() => RecalculateBoundsQuiet();

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged() => Changed();

    private void Changed()
    {
        Version++;
        RecalculateBoundsQuiet();
    }

    private void RecalculateBoundsQuiet()
    {
        if (_vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _vertices.Length; i++) { min = Vector3.Min(min, _vertices[i]); max = Vector3.Max(max, _vertices[i]); }
        BoundsMin = min; BoundsMax = max;
    }

    /// <summary>A description that names what is wrong with the arrays, or null if they are consistent.</summary>
    public string? Validate()
    {
        int n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n) return $"mesh '{Name}': {_normals.Length} normals for {n} vertices";
        if (_tangents.Length != 0 && _tangents.Length != n) return $"mesh '{Name}': {_tangents.Length} tangents for {n} vertices";
        if (_colors.Length != 0 && _colors.Length != n) return $"mesh '{Name}': {_colors.Length} colours for {n} vertices";
        if (_uvs.Length != 0 && _uvs.Length != n) return $"mesh '{Name}': {_uvs.Length} texture coordinates for {n} vertices";
        if (_triangles.Length % 3 != 0) return $"mesh '{Name}': {_triangles.Length} triangle indices is not a multiple of 3";
        foreach (int i in _triangles) if ((uint)i >= (uint)n) return $"mesh '{Name}': triangle index {i} outside {n} vertices";
        return null;
    }
}
