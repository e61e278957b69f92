using System.Numerics;
using Raylib_cs;
using EMesh = RampRider.Engine.Rendering.Mesh;
using ETexture = RampRider.Engine.Rendering.Texture;

namespace RampRider.Host.Rendering;

/// <summary>
/// GPU copies of the engine's meshes and textures, uploaded on first use and again when their version changes.
/// Engine data keeps its handle in <c>HostHandle</c>, so a frame finds its GPU copy without a lookup.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class MeshEntry
    {
        public Mesh Gpu;
        public int Version = -1;
        public bool Valid;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version = -1;
    }

    private readonly List<MeshEntry> _meshes = new();
    private readonly List<TextureEntry> _textures = new();
    private readonly HashSet<string> _warned = new();

    public Texture2D White { get; private set; }

    public void Init()
    {
        var img = Raylib.GenImageColor(2, 2, Color.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>The GPU mesh for an engine mesh, or false if it is empty or malformed (logged once).</summary>
    public bool TryGet(EMesh mesh, out Mesh gpu)
    {
        if (mesh.HostHandle is not MeshEntry e)
        {
            e = new MeshEntry();
            mesh.HostHandle = e;
            _meshes.Add(e);
        }
        if (e.Version != mesh.Version)
        {
            if (e.Valid) { Raylib.UnloadMesh(e.Gpu); e.Valid = false; }
            e.Version = mesh.Version;
            e.Valid = Upload(mesh, out e.Gpu);
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    /// <summary>Whether a mesh has never been looked at here (no GPU copy made or tried).</summary>
    public static bool IsNew(EMesh mesh) => mesh.HostHandle is not MeshEntry;

    /// <summary>Whether a texture has never been uploaded here.</summary>
    public static bool IsNew(ETexture tex) => tex.HostHandle is not TextureEntry;

    private bool Upload(EMesh m, out Mesh gpu)
    {
        gpu = default;
        var problem = m.Validate();
        if (problem == null && m.VertexCount > 65535) problem = $"mesh '{m.Name}': {m.VertexCount} vertices, the most one draw takes is 65535";
        if (problem != null)
        {
            if (_warned.Add(m.Name + problem)) RampRider.Engine.Log.Error($"Not drawn: {problem}.");
            return false;
        }
        if (m.VertexCount == 0 || m.TriangleCount == 0) return false;
        var v = m.Vertices;
        var n = m.Normals.Length == v.Length ? m.Normals : FlatNormals(m);
        gpu = new Mesh(v.Length, m.TriangleCount);
        gpu.AllocVertices(); gpu.AllocNormals(); gpu.AllocTexCoords(); gpu.AllocColors(); gpu.AllocIndices();
        if (m.Tangents.Length == v.Length) gpu.AllocTangents();
        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var col = gpu.ColorsAs<Color>();
        var idx = gpu.IndicesAs<ushort>();
        bool hasUv = m.Uvs.Length == v.Length, hasCol = m.Colors.Length == v.Length;
        for (int i = 0; i < v.Length; i++)
        {
            pos[i] = v[i];
            nor[i] = n[i];
            uv[i] = hasUv ? m.Uvs[i] : Vector2.Zero;
            if (hasCol)
            {
                var c = m.Colors[i];
                col[i] = new Color(RampRider.Engine.Rendering.Color.ToByte(c.R), RampRider.Engine.Rendering.Color.ToByte(c.G),
                    RampRider.Engine.Rendering.Color.ToByte(c.B), RampRider.Engine.Rendering.Color.ToByte(c.A));
            }
            else col[i] = Color.White;
        }
        if (m.Tangents.Length == v.Length)
        {
            var tan = gpu.TangentsAs<Vector4>();
            for (int i = 0; i < v.Length; i++) tan[i] = m.Tangents[i];
        }
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i++) idx[i] = (ushort)t[i];
        Raylib.UploadMesh(ref gpu, false);
        DropCpuCopies(ref gpu);
        return true;
    }

    /// <summary>
    /// Frees the native copies of the vertex attributes once they are in the buffers: nothing reads them again
    /// (drawing uses the buffers; a change uploads afresh from the engine's mesh), and on a software renderer the
    /// buffers themselves already sit in main memory. The indices stay, since a draw picks indexed drawing by them.
    /// </summary>
    private static void DropCpuCopies(ref Mesh gpu)
    {
        Raylib.MemFree(gpu.Vertices); gpu.Vertices = null;
        Raylib.MemFree(gpu.Normals); gpu.Normals = null;
        Raylib.MemFree(gpu.TexCoords); gpu.TexCoords = null;
        Raylib.MemFree(gpu.Colors); gpu.Colors = null;
        if (gpu.Tangents != null) { Raylib.MemFree(gpu.Tangents); gpu.Tangents = null; }
    }

    private static Vector3[] FlatNormals(EMesh m)
    {
        var v = m.Vertices; var t = m.Triangles;
        var n = new Vector3[v.Length];
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            var f = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            n[t[k]] += f; n[t[k + 1]] += f; n[t[k + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>The GPU texture for an engine texture (uploaded or refreshed as needed).</summary>
    public Texture2D Get(ETexture tex)
    {
        if (tex.HostHandle is not TextureEntry e)
        {
            e = new TextureEntry();
            tex.HostHandle = e;
            _textures.Add(e);
        }
        if (e.Version == tex.Version) return e.Gpu;
        fixed (byte* p = tex.Pixels)
        {
            if (e.Version < 0 || e.Gpu.Width != tex.Width || e.Gpu.Height != tex.Height)
            {
                if (e.Version >= 0) Raylib.UnloadTexture(e.Gpu);
                var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib.LoadTextureFromImage(img);
            }
            else Raylib.UpdateTexture(e.Gpu, p);
        }
        Raylib.SetTextureFilter(e.Gpu, tex.Filter == RampRider.Engine.Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Gpu, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Version = tex.Version;
        return e.Gpu;
    }

    public void Dispose()
    {
        foreach (var e in _meshes) if (e.Valid) Raylib.UnloadMesh(e.Gpu);
        foreach (var e in _textures) if (e.Version >= 0) Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
        if (White.Id != 0) Raylib.UnloadTexture(White);
        White = default;
    }
}
