using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RampRider.Engine.Physics;

/// <summary>
/// A static triangle mesh (ramps, terrain): vertices in local space and three indices per triangle. A triangle's
/// front face is the side from which (b - a) x (c - a) points; rays from behind pass through. Degenerate
/// triangles are skipped. A mesh on a rigid body is refused (meshes have no volume): use primitives there.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }
    public int[] Triangles { get => _triangles; set { _triangles = value ?? []; Changed(); } }

    /// <summary>Sets both arrays at once (one rebuild).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices ?? [];
        _triangles = triangles ?? [];
        Changed();
    }

    internal override string? Validate()
    {
        if (_triangles.Length < 3) return "a mesh collider needs at least one triangle";
        if (_triangles.Length % 3 != 0) return $"the triangle list has {_triangles.Length} indices, not a multiple of 3";
        foreach (int i in _triangles)
            if (i < 0 || i >= _vertices.Length) return $"triangle index {i} is outside the {_vertices.Length} vertices";
        if (Body?.Component != null && !Body.Component.IsKinematic) return "a mesh collider cannot move with a dynamic rigid body";
        return null;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var placed = new Vector3[_vertices.Length];
        for (int i = 0; i < placed.Length; i++) placed[i] = position + Vector3.Transform(_vertices[i] * scale, rotation);
        // A mirroring scale turns the winding over; swap two corners so the front stays the front.
        bool mirrored = scale.X * scale.Y * scale.Z < 0;
        var idx = _triangles;
        if (mirrored)
        {
            idx = (int[])_triangles.Clone();
            for (int t = 0; t < idx.Length; t += 3) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
        var mesh = TriangleMesh.Create<Vector3>(placed, idx, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }
}
