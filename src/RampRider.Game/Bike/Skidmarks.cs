using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// The scene-wide skid-mark renderer: a ring buffer of mark sections and one mesh of quads joining
/// consecutive sections of each strip, updated only in frames in which sections were added. Sections are in
/// world space, so the object sits at the origin.
/// The mesh's arrays are allocated once, for a full ring, and edited in place; quads past the ones present are
/// collapsed to a point so an update never allocates (<see cref="QuadCount"/> tells how many are real).
/// An update touches only the quads that changed: new sections append theirs, and a quad whose previous
/// section has left the ring gives its place to the last quad. A skidding ride adds sections every step, so
/// redoing the whole ring each time cost a fifth of a headless step.
/// </summary>
public sealed class Skidmarks : Component
{
    /// <summary>Ring-buffer capacity in sections.</summary>
    public int maxMarks = 1024;
    /// <summary>Strip width in world units.</summary>
    public float markWidth = 0.275f;
    /// <summary>Lift of each section above the ground along its normal.</summary>
    public float groundOffset = 0.02f;
    /// <summary>Kept for configuration; no step reads it.</summary>
    public float minDistance = 0.1f;
    /// <summary>Kept for configuration; no step reads it.</summary>
    public int indexShift;
    /// <summary>Sections added so far; section n lives in slot n mod <see cref="maxMarks"/>.</summary>
    public int numMarks;
    public markSection[] skidmarks = [];
    /// <summary>A section was added since the last rebuild.</summary>
    public bool updated;
    /// <summary>The wheel emitters have been attached.</summary>
    public bool skidmake;

    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private int[] _triangles = [];
    // Per quad: the serial of the section before its own. Per slot: the section's edges were
    // copied from a successor (a second successor would change a quad already built).
    private int[] _quadLast = [];
    private bool[] _edgesTaken = [];
    /// <summary>Sections below this serial have been taken into the mesh.</summary>
    private int _taken;
    private bool _redoAll;
    private bool _meshBound;

    /// <summary>The mesh the marks are drawn with.</summary>
    public Mesh? MarkMesh => _mesh;

    /// <summary>Quads present in the mesh after the last rebuild.</summary>
    public int QuadCount { get; private set; }

    /// <summary>Rebuilds of the mesh so far.</summary>
    public int Rebuilds { get; private set; }

    protected override void OnCreated()
    {
        if (maxMarks < 1)
        {
            Log.Error($"---- Skidmarks on '{Name}': maxMarks {maxMarks} is not a capacity; using 1024.");
            maxMarks = 1024;
        }
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i] = new markSection();

        var holder = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        holder.Mesh ??= new Mesh("Skidmarks");
        holder.CastShadow = false;
        _mesh = holder.Mesh;

        int v = maxMarks * 4;
        _vertices = new Vector3[v];
        _normals = new Vector3[v];
        _tangents = new Vector4[v];
        _colors = new Color[v];
        _uvs = new Vector2[v];
        _triangles = new int[maxMarks * 6];
        _quadLast = new int[maxMarks];
        _edgesTaken = new bool[maxMarks];
        // The wheels are found when the scene is built (a walk of the whole scene); one made later finds them in
        // its first frame.
        _scenes = GameRuntime.Current.Scenes;
        _scenes.SceneLoaded += AttachWhenLoaded;
    }

    private SceneDirector? _scenes;

    private void AttachWhenLoaded(Scene scene)
    {
        if (scene != SceneObject.Scene) return;
        StopWaitingForLoad();
        if (skidmake || IsDestroyed) return;
        AttachEmitters();
        skidmake = true;
    }

    private void StopWaitingForLoad()
    {
        if (_scenes != null) _scenes.SceneLoaded -= AttachWhenLoaded;
        _scenes = null;
    }

    protected override void OnDestroyed() => StopWaitingForLoad();

    protected override void OnEnabled()
    {
        if (Transform.Position != Vector3.Zero || Transform.Rotation != Quaternion.Identity)
            Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>
    /// Adds one section and returns its serial number (pass it as <paramref name="lastIndex"/> of the next
    /// section of the strip), or -1 if nothing was added.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (skidmarks.Length == 0) return -1; // not created yet
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f || float.IsNaN(intensity)) return -1;

        int slot = numMarks % maxMarks;
        var cur = skidmarks[slot];
        _edgesTaken[slot] = false;
        cur.pos = pos + normal * groundOffset;
        cur.normal = normal;
        cur.intensity = intensity;
        cur.lastIndex = lastIndex;

        if (lastIndex != -1)
        {
            var last = skidmarks[Slot(lastIndex)];
            var along = cur.pos - last.pos;
            var side = Vector3.Cross(along, normal);
            // Two sections at the same spot give no direction; keep the previous one rather than NaN edges.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : new Vector3(last.tangent.X, last.tangent.Y, last.tangent.Z);
            cur.posl = cur.pos + side * markWidth * 0.5f;
            cur.posr = cur.pos - side * markWidth * 0.5f;
            cur.tangent = new Vector4(side, 1f);
            if (last.lastIndex == -1)
            {
                // A strip's first section takes its edges from its successor. Seldom, a second successor
                // changes them again under a quad already in the mesh: redo the mesh then.
                int lastSlot = Slot(lastIndex);
                if (_edgesTaken[lastSlot]) _redoAll = true;
                _edgesTaken[lastSlot] = true;
                last.tangent = cur.tangent;
                last.posl = cur.posl;
                last.posr = cur.posr;
            }
        }

        updated = true;
        return numMarks++;
    }

    private int Slot(int serial)
    {
        int s = serial % maxMarks;
        return s < 0 ? s + maxMarks : s;
    }

    protected override void OnAfterFrame()
    {
        if (!skidmake)
        {
            AttachEmitters();
            skidmake = true;
        }
        if (!updated) return;
        updated = false;
        Rebuild();
    }

    private void AttachEmitters()
    {
        foreach (var col in SceneObject.FindComponents<WheelCollider>())
        {
            if (!col.IsActiveAndEnabled) continue;
            if (col.GetComponent<WheelSkidmarks>() == null) col.AddComponent<WheelSkidmarks>();
        }
    }

    private void Rebuild()
    {
        if (_mesh == null) return;
        // A quad needs its previous section still in the ring (its serial above numMarks - maxMarks).
        int oldest = numMarks - maxMarks;
        if (_redoAll || numMarks < _taken)
        {
            _redoAll = false;
            QuadCount = 0;
            _taken = 0;
        }
        int before = QuadCount;
        var anchor = QuadCount > 0 ? _vertices[0] : Vector3.Zero;
        for (int q = 0; q < QuadCount;)
        {
            if (_quadLast[q] > oldest) { q++; continue; }
            int end = QuadCount - 1;
            if (q != end) MoveQuad(end, q);
            QuadCount = end;
        }
        for (int n = Math.Max(_taken, Math.Max(0, oldest)); n < numMarks; n++)
        {
            var cur = skidmarks[Slot(n)];
            if (cur.lastIndex == -1 || cur.lastIndex <= oldest) continue;
            WriteQuad(QuadCount++, cur, skidmarks[Slot(cur.lastIndex)]);
        }
        _taken = numMarks;
        // Collapse the unused tail onto the first vertex: invisible, and the bounds stay tight. Only quads that
        // were real before, or all of them when the first vertex moved.
        var rest = QuadCount > 0 ? _vertices[0] : Vector3.Zero;
        int from = QuadCount;
        int to = !_meshBound || rest != anchor ? maxMarks : Math.Max(before, QuadCount);
        for (int q = from; q < to; q++) CollapseQuad(q, rest);
        if (!_meshBound)
        {
            _meshBound = true;
            _mesh.Clear();
            _mesh.Vertices = _vertices;
            _mesh.Normals = _normals;
            _mesh.Tangents = _tangents;
            _mesh.Triangles = _triangles;
            _mesh.Colors = _colors;
            _mesh.Uvs = _uvs;
        }
        else _mesh.MarkChanged();
        Rebuilds++;
    }

    private void WriteQuad(int k, markSection cur, markSection last)
    {
        _quadLast[k] = cur.lastIndex;
        int v = k * 4;
        _vertices[v] = last.posl; _vertices[v + 1] = last.posr; _vertices[v + 2] = cur.posl; _vertices[v + 3] = cur.posr;
        _normals[v] = last.normal; _normals[v + 1] = last.normal; _normals[v + 2] = cur.normal; _normals[v + 3] = cur.normal;
        _tangents[v] = last.tangent; _tangents[v + 1] = last.tangent; _tangents[v + 2] = cur.tangent; _tangents[v + 3] = cur.tangent;
        var lc = new Color(0f, 0f, 0f, last.intensity);
        var cc = new Color(0f, 0f, 0f, cur.intensity);
        _colors[v] = lc; _colors[v + 1] = lc; _colors[v + 2] = cc; _colors[v + 3] = cc;
        _uvs[v] = new Vector2(0, 0); _uvs[v + 1] = new Vector2(1, 0); _uvs[v + 2] = new Vector2(0, 1); _uvs[v + 3] = new Vector2(1, 1);
        int t = k * 6;
        _triangles[t] = v; _triangles[t + 1] = v + 2; _triangles[t + 2] = v + 1;
        _triangles[t + 3] = v + 2; _triangles[t + 4] = v + 3; _triangles[t + 5] = v + 1;
    }

    /// <summary>Puts quad <paramref name="from"/> in the place of quad <paramref name="to"/>.</summary>
    private void MoveQuad(int from, int to)
    {
        _quadLast[to] = _quadLast[from];
        int a = from * 4, b = to * 4;
        for (int i = 0; i < 4; i++)
        {
            _vertices[b + i] = _vertices[a + i];
            _normals[b + i] = _normals[a + i];
            _tangents[b + i] = _tangents[a + i];
            _colors[b + i] = _colors[a + i];
        }
        // The UVs and the triangle pattern are the same for every real quad, relative to its first vertex.
        _uvs[b] = new Vector2(0, 0); _uvs[b + 1] = new Vector2(1, 0); _uvs[b + 2] = new Vector2(0, 1); _uvs[b + 3] = new Vector2(1, 1);
        int t = to * 6;
        _triangles[t] = b; _triangles[t + 1] = b + 2; _triangles[t + 2] = b + 1;
        _triangles[t + 3] = b + 2; _triangles[t + 4] = b + 3; _triangles[t + 5] = b + 1;
    }

    private void CollapseQuad(int q, Vector3 rest)
    {
        int v = q * 4, t = q * 6;
        _vertices[v] = _vertices[v + 1] = _vertices[v + 2] = _vertices[v + 3] = rest;
        _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = Color.Clear;
        _triangles[t] = _triangles[t + 1] = _triangles[t + 2] = _triangles[t + 3] = _triangles[t + 4] = _triangles[t + 5] = 0;
    }
}
