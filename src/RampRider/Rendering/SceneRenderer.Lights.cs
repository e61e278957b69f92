using System.Numerics;
using Raylib_cs;
using RampRider.Engine;
using RampRider.Engine.Rendering;
using RMesh = Raylib_cs.Mesh;
using BlendMode = RampRider.Engine.Rendering.BlendMode;

namespace RampRider.Host.Rendering;

/// <summary>Gathering a frame: the lights that count, the drawable meshes with their bounds, and which lights reach which mesh.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private readonly Vector4[] _lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[LitShader.MaxLights];
    private readonly float[] _lightScore = new float[LitShader.MaxLights];
    private readonly Vector4[] _lightReach = new Vector4[LitShader.MaxLights]; // engine-space centre, range
    private readonly Vector3[] _lightBoxMin = new Vector3[LitShader.MaxLights]; // engine space: a spot's cone, a point's sphere
    private readonly Vector3[] _lightBoxMax = new Vector3[LitShader.MaxLights];
    private readonly Vector4[] _upPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _upColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _upDir = new Vector4[LitShader.MaxLights];
    private int _lightCount;
    private Vector3 _sunDir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    private Vector3 _sunColor;

    private DrawItem[] _opaque = new DrawItem[256];
    private int _opaqueCount;
    private DrawItem[] _blend = new DrawItem[64];
    private int _blendCount;

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public RMesh Gpu;
        public Matrix4x4 Model;   // GL space, raylib layout
        public long Key;
        public float Distance;
        public int LightMask;     // which of this frame's point and spot lights can reach it
        public Vector3 Centre;    // bounding sphere, engine space
        public float Radius;
        public Vector3 BoxMin, BoxMax; // bounding box, engine space
        public bool Seen;         // inside the camera's view
        public bool Casts;        // a shadow caster inside the shadow map's box (when it is redrawn this frame)
    }

    // Sorting a span with a kept comparison allocates nothing; sorting through an IComparer made a delegate (64 bytes) each time.
    private static readonly Comparison<DrawItem> ByKey = static (a, b) => a.Key.CompareTo(b.Key);
    private static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);

    private void GatherLights(RenderWorld world, Vector3 camPos, in ViewFrustum view)
    {
        _lightCount = 0;
        Light? sun = null;
        float sunPower = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0f) continue;
            if (l.Kind == LightKind.Directional)
            {
                float p = l.Intensity * (l.Color.R + l.Color.G + l.Color.B);
                if (p > sunPower) { sunPower = p; sun = l; }
                continue;
            }
            // A light whose lit region lies outside the view cannot reach a pixel: it takes no slot.
            var pos = l.Transform.Position;
            float range = MathF.Max(0.01f, l.Range);
            var (boxMin, boxMax) = l.Kind == LightKind.Spot
                ? ConeBox(pos, l.Transform.Forward, range, Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathX.Deg2Rad)
                : (pos - new Vector3(range), pos + new Vector3(range));
            if (!view.Touches(boxMin, boxMax)) continue;
            // Keep the strongest nearby lights: brightness over distance beyond their reach.
            float d = Vector3.Distance(pos, camPos);
            float score = l.Intensity * MathF.Max(l.Range, 0.1f) / (1f + MathF.Max(0f, d - l.Range));
            int slot;
            if (_lightCount < LitShader.MaxLights) slot = _lightCount++;
            else
            {
                slot = 0;
                for (int k = 1; k < _lightCount; k++) if (_lightScore[k] < _lightScore[slot]) slot = k;
                if (_lightScore[slot] >= score) continue;
            }
            _lightScore[slot] = score;
            _lightReach[slot] = new Vector4(pos, range);
            _lightBoxMin[slot] = boxMin;
            _lightBoxMax[slot] = boxMax;
            var c = l.Color;
            var dir = Flip(l.Transform.Forward);
            _lightPos[slot] = new Vector4(Flip(pos), range);
            _lightColor[slot] = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, l.Kind == LightKind.Spot ? 1f : 0f);
            _lightDir[slot] = new Vector4(dir, MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathX.Deg2Rad));
        }
        if (sun != null)
        {
            _sunDir = Flip(sun.Transform.Forward);
            _sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        else _sunColor = Vector3.Zero;
    }

    /// <summary>
    /// The meshes of this frame: those the camera can see, and, when the shadow map is redrawn, the casters inside
    /// the map's box (a caster behind the camera can throw a shadow into view).
    /// </summary>
    private void Gather(RenderWorld world, Vector3 camPos, float reach, in ViewFrustum view, bool shadowDue)
    {
        ShadowVolume shadowBox = default;
        if (shadowDue)
        {
            var (eye, along, up) = ShadowView(_shadowFocus);
            shadowBox = new ShadowVolume(eye, along, up, ShadowHalfWidth + 1f, ShadowNear - 1f, ShadowFar + 1f);
        }
        _opaqueCount = 0;
        _blendCount = 0;
        int prefetch = PrefetchPerFrame;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr || !mr.Visible || mr.Mesh == null) continue;
            var t = mr.Transform;
            var toWorld = t.LocalToWorld;
            var (centre, radius) = Bounds(mr.Mesh, toWorld, t.LossyScale);
            if (Vector3.Distance(centre, camPos) - radius > reach)
            {
                Prefetch(mr, ref prefetch);
                continue;
            }
            var (boxMin, boxMax) = WorldBox(mr.Mesh, toWorld);
            bool seen = view.Touches(boxMin, boxMax);
            bool casts = shadowDue && mr.CastShadow && shadowBox.Touches(boxMin, boxMax);
            if (!seen && !casts)
            {
                Prefetch(mr, ref prefetch);
                continue;
            }
            if (!_gpu.TryGet(mr.Mesh, out var gpu)) continue;
            var item = new DrawItem
            {
                Renderer = mr,
                Gpu = gpu,
                Model = Matrix4x4.Transpose(toWorld * FlipZ),
                LightMask = seen ? LightsReaching(boxMin, boxMax) : 0,
                Seen = seen,
                Casts = casts,
                Centre = centre,
                Radius = radius,
                BoxMin = boxMin,
                BoxMax = boxMax,
            };
            var mat = mr.Material;
            if (mat != null && mat.Blend != BlendMode.Opaque)
            {
                if (!seen) continue;
                item.Distance = Vector3.DistanceSquared(t.Position, camPos);
                if (_blendCount == _blend.Length) Array.Resize(ref _blend, _blend.Length * 2);
                _blend[_blendCount++] = item;
            }
            else
            {
                item.Key = ((long)mr.Mesh.Serial << 32) | (uint)(mat == null ? 0 : mat.Serial);
                if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
                _opaque[_opaqueCount++] = item;
            }
        }
        _opaque.AsSpan(0, _opaqueCount).Sort(ByKey);
        _blend.AsSpan(0, _blendCount).Sort(FarToNear);
    }

    /// <summary>
    /// Uploads a few meshes and textures a frame that are not drawn yet (beyond the fog), so the GPU copies of a
    /// course exist before the rider comes near: no upload, and no new cache entry, in the middle of a ride.
    /// </summary>
    private void Prefetch(MeshRenderer mr, ref int budget)
    {
        if (budget <= 0) return;
        if (GpuCache.IsNew(mr.Mesh!)) { _gpu.TryGet(mr.Mesh!, out _); budget--; }
        var tex = mr.Material?.Texture;
        if (tex != null && GpuCache.IsNew(tex)) { _gpu.Get(tex); budget--; }
    }

    private const int PrefetchPerFrame = 8;

    /// <summary>A bounding sphere around a mesh placed by <paramref name="world"/>.</summary>
    private static (Vector3 Centre, float Radius) Bounds(RampRider.Engine.Rendering.Mesh mesh, Matrix4x4 world, Vector3 scale)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return (centre, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * s);
    }

    /// <summary>An engine-space box around a mesh's bounds placed by <paramref name="world"/>.</summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(RampRider.Engine.Rendering.Mesh mesh, Matrix4x4 world)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        return (centre - ext, centre + ext);
    }

    /// <summary>
    /// The box around a spot light's lit region, the cone of <paramref name="half"/> radians cut off by the range's
    /// sphere: far smaller than the sphere's box for a narrow spot, so fewer surfaces take the light's cost.
    /// </summary>
    internal static (Vector3 Min, Vector3 Max) ConeBox(Vector3 apex, Vector3 dir, float range, float half)
    {
        var sphere = (apex - new Vector3(range), apex + new Vector3(range));
        if (half >= 80f * MathX.Deg2Rad || dir.LengthSquared() < 1e-8f) return sphere;
        dir = Vector3.Normalize(dir);
        float cos = MathF.Cos(half), sin = MathF.Sin(half);
        // Along an axis the region reaches the full range if that axis lies inside the cone, else as far as the rim.
        float Reach(float c) => c >= cos ? range : MathF.Max(0f, range * (cos * c + sin * MathF.Sqrt(MathF.Max(0f, 1f - c * c))));
        var max = new Vector3(Reach(dir.X), Reach(dir.Y), Reach(dir.Z));
        var min = new Vector3(Reach(-dir.X), Reach(-dir.Y), Reach(-dir.Z));
        return (apex - min, apex + max);
    }

    /// <summary>The lights whose lit region can touch a box, as bits of this frame's light list.</summary>
    private int LightsReaching(Vector3 boxMin, Vector3 boxMax)
    {
        if (_lightCount == 0) return 0;
        int mask = 0;
        for (int k = 0; k < _lightCount; k++)
        {
            var bMin = _lightBoxMin[k]; var bMax = _lightBoxMax[k];
            if (bMin.X > boxMax.X || bMin.Y > boxMax.Y || bMin.Z > boxMax.Z || bMax.X < boxMin.X || bMax.Y < boxMin.Y || bMax.Z < boxMin.Z) continue;
            // The range's sphere against the box: the nearest point of the box must lie within range.
            var r = _lightReach[k];
            var c = new Vector3(r.X, r.Y, r.Z);
            if (Vector3.DistanceSquared(Vector3.Clamp(c, boxMin, boxMax), c) <= r.W * r.W) mask |= 1 << k;
        }
        return mask;
    }

    /// <summary>Uploads the lights of <paramref name="mask"/> to a program, unless it already has exactly those.</summary>
    private void UseLights(ref LitProgram p, int mask)
    {
        if (p.UploadedMask == mask) return;
        p.UploadedMask = mask;
        int n = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < _lightCount; k++)
        {
            if ((mask & (1 << k)) == 0) continue;
            _upPos[n] = _lightPos[k]; _upColor[n] = _lightColor[k]; _upDir[n] = _lightDir[k];
            // The shader's box is in OpenGL space: z mirrored.
            var bMin = _lightBoxMin[k]; var bMax = _lightBoxMax[k];
            min = Vector3.Min(min, new Vector3(bMin.X, bMin.Y, -bMax.Z));
            max = Vector3.Max(max, new Vector3(bMax.X, bMax.Y, -bMin.Z));
            n++;
        }
        var s = p.Shader;
        Raylib.SetShaderValue(s, p.LightCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        Raylib.SetShaderValue(s, p.LightBoxMin, min, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.LightBoxMax, max, ShaderUniformDataType.Vec3);
        fixed (Vector4* lp = _upPos) Raylib.SetShaderValueV(s, p.LightPos, lp, ShaderUniformDataType.Vec4, n);
        fixed (Vector4* lc = _upColor) Raylib.SetShaderValueV(s, p.LightColor, lc, ShaderUniformDataType.Vec4, n);
        fixed (Vector4* ld = _upDir) Raylib.SetShaderValueV(s, p.LightDir, ld, ShaderUniformDataType.Vec4, n);
    }
}
