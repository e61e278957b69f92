using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RampRider.Engine;
using RampRider.Engine.Rendering;
using EColor = RampRider.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using ECamera = RampRider.Engine.Rendering.Camera;
using EMaterial = RampRider.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using BlendMode = RampRider.Engine.Rendering.BlendMode;
using TextAlignment = RampRider.Engine.Rendering.TextAlignment;

namespace RampRider.Host;

/// <summary>
/// Draws the engine's 3D world: sky, meshes with the lit shader (sun with a shadow map, ambient, fog, point and spot
/// lights), billboard particles, sprites and 3D texts. The engine's left-handed space is mirrored on z into
/// OpenGL's right-handed one here and nowhere else. The mirrored camera sees the same picture, so engine triangles stay
/// clockwise on screen: OpenGL calls them back faces, and the world passes cull its "front" faces instead.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSize = 1024;
    private const int MinInstances = 4;

    private const int CullFront = 0, CullBack = 1; // rlgl's face names, in OpenGL's winding

    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly GpuCache _gpu;
    private readonly FontSet _font;
    // Lit programs by variant: 1 instanced, 2 with point and spot lights, 4 with the shadow map (made on first use).
    private readonly LitProgram[] _programs = new LitProgram[8];
    private int _frameStamp;
    private SceneLighting? _frameLighting;
    private Vector3 _frameCamPos;
    private bool _frameShadows;
    private Shader _depth, _depthInstanced;
    private RMaterial _depthMat, _depthMatInstanced;
    private Texture2D _dot;
    private uint _shadowFbo, _shadowDepth;
    private bool _shadowReady;
    private Matrix4x4 _lightVP;
    private Vector3 _shadowFocus, _shadowSun, _shadowFocusWorld;
    private const float SmallCaster = 1f, SmallCasterReach = 16f;
    private int _shadowAge;
    private bool _shadowDrawn;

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
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private const uint InstanceLocation = 8; // the instance matrix's fixed attribute location (see LitShader)
    private readonly (uint Id, int Bytes)[] _instanceBuffers = new (uint, int)[32];
    private int _instanceNext;
    private readonly List<ECamera> _cams = new();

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
    }

    private sealed class KeyComparer : IComparer<DrawItem>
    {
        public static readonly KeyComparer Instance = new();
        public int Compare(DrawItem a, DrawItem b) => a.Key.CompareTo(b.Key);
    }

    private sealed class FarToNear : IComparer<DrawItem>
    {
        public static readonly FarToNear Instance = new();
        public int Compare(DrawItem a, DrawItem b) => b.Distance.CompareTo(a.Distance);
    }

    private struct LitProgram
    {
        public Shader Shader;
        public RMaterial Material;
        public int UvOffset, UvScale, Emission, Unlit, ViewPos, SunDir, SunColor, AmbSky, AmbGround, FogColor, FogParams;
        public int LightCount, LightPos, LightColor, LightDir, LightVP, ShadowMap;
        public int UploadedMask;
        public int Stamp;
        public int LightBoxMin, LightBoxMax;
    }

    public SceneRenderer(GpuCache gpu, FontSet font)
    {
        _gpu = gpu;
        _font = font;
    }

    /// <summary>Whether the sun casts a shadow map (off: shading and fog alone).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Whether to hand the opaque world to the driver before the rest of the frame is built. A CPU renderer only
    /// starts shading at a flush; this way its workers fill the world's pixels while this thread builds the
    /// particles and the interface, instead of idling until the buffer swap.
    /// </summary>
    public bool FlushAfterOpaque { get; set; }

    /// <summary>Draw calls issued in the last frame (instanced groups count once).</summary>
    public int DrawCalls { get; private set; }

    public void Init()
    {
        _depth = Raylib.LoadShaderFromMemory(LitShader.DepthVertex(false), LitShader.DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(LitShader.DepthVertex(true), LitShader.DepthFragment);
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_depthInstanced, "mvp");
        // raylib takes the instance attribute from the model-matrix slot.
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _depthMat = Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _depthMatInstanced = Raylib.LoadMaterialDefault();
        _depthMatInstanced.Shader = _depthInstanced;
        _dot = _gpu.Get(TextureFactory.SoftDot(32));
        InitShadowMap();
    }

    /// <summary>The lit program for a draw, with this frame's uniforms set.</summary>
    private ref LitProgram Program(bool instanced, bool lights)
    {
        int k = (instanced ? 1 : 0) | (lights ? 2 : 0) | (_frameShadows ? 4 : 0);
        ref var p = ref _programs[k];
        if (p.Shader.Id == 0) p = LoadLit(instanced, lights, _frameShadows);
        if (p.Stamp != _frameStamp)
        {
            p.Stamp = _frameStamp;
            SetFrameUniforms(ref p, _frameLighting!, _frameCamPos, _frameShadows);
        }
        return ref p;
    }

    private static LitProgram LoadLit(bool instanced, bool lights, bool shadow)
    {
        var p = new LitProgram { Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex(instanced, shadow), LitShader.Fragment(lights, shadow)) };
        var s = p.Shader;
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
        // raylib takes the instance attribute from the model-matrix slot.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced ? Raylib.GetShaderLocationAttrib(s, "instanceTransform") : Raylib.GetShaderLocation(s, "matModel");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Raylib.GetShaderLocation(s, "matNormal");
        s.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(s, "colDiffuse");
        s.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(s, "texture0");
        p.UvOffset = Raylib.GetShaderLocation(s, "uvOffset");
        p.UvScale = Raylib.GetShaderLocation(s, "uvScale");
        p.Emission = Raylib.GetShaderLocation(s, "emission");
        p.Unlit = Raylib.GetShaderLocation(s, "unlit");
        p.ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        p.SunDir = Raylib.GetShaderLocation(s, "sunDir");
        p.SunColor = Raylib.GetShaderLocation(s, "sunColor");
        p.AmbSky = Raylib.GetShaderLocation(s, "ambSky");
        p.AmbGround = Raylib.GetShaderLocation(s, "ambGround");
        p.FogColor = Raylib.GetShaderLocation(s, "fogColor");
        p.FogParams = Raylib.GetShaderLocation(s, "fogParams");
        p.LightCount = Raylib.GetShaderLocation(s, "lightCount");
        p.LightPos = Raylib.GetShaderLocation(s, "lightPos");
        p.LightColor = Raylib.GetShaderLocation(s, "lightColor");
        p.LightDir = Raylib.GetShaderLocation(s, "lightDir");
        p.LightBoxMin = Raylib.GetShaderLocation(s, "lightBoxMin");
        p.LightBoxMax = Raylib.GetShaderLocation(s, "lightBoxMax");
        p.LightVP = Raylib.GetShaderLocation(s, "lightVP");
        p.ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        p.Material = Raylib.LoadMaterialDefault();
        p.Material.Shader = s;
        return p;
    }

    private void InitShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        if (_shadowFbo == 0) return;
        _shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _shadowReady = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (_shadowReady)
        {
            Rlgl.EnableTexture(_shadowDepth);
            _shadowReady = GlInfo.MakeBoundTextureCompare();
            Rlgl.DisableTexture();
        }
        if (!_shadowReady) Log.Warning("Shadow maps are not supported here; drawing without sun shadows.");
    }

    // ---- the frame ------------------------------------------------------------

    public void Draw(GameRuntime runtime, int width, int height)
    {
        DrawCalls = 0;
        var world = RenderWorld.For(runtime);
        var lighting = world.Lighting;
        _cams.Clear();
        for (int i = 0; i < world.Cameras.Count; i++)
        {
            var c = world.Cameras[i];
            int at = _cams.Count;
            while (at > 0 && _cams[at - 1].Depth > c.Depth) at--;
            _cams.Insert(at, c);
        }
        if (_cams.Count == 0)
        {
            Raylib.ClearBackground(ToR(lighting.SkyHorizon));
            return;
        }
        for (int ci = 0; ci < _cams.Count; ci++)
        {
            var cam = _cams[ci];
            var camPos = cam.Transform.Position;
            var camFwd = cam.Transform.Forward;
            GatherLights(world, camPos);
            Gather(world, camPos);
            bool shadows = Shadows && _shadowReady && _sunColor != Vector3.Zero && ci == 0;
            // The shadow map before anything else: the first draw that samples it waits until the CPU renderer has
            // finished everything handed over before it, so the less that is, the shorter the wait.
            if (shadows && ShadowMapDue(camPos, camFwd)) RenderShadowMap(_shadowFocus);
            switch (cam.Clear)
            {
                case CameraClear.Sky: Raylib.ClearBackground(ToR(lighting.SkyBottom)); break;
                case CameraClear.SolidColor: Raylib.ClearBackground(ToR(cam.BackgroundColor)); break;
            }

            var rcam = new Camera3D(Flip(camPos), Flip(camPos + camFwd), Flip(cam.Transform.Up), cam.FieldOfView, CameraProjection.Perspective);
            Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
            Raylib.BeginMode3D(rcam);
            Rlgl.SetCullFace(CullFront);
            _frameStamp++;
            _frameLighting = lighting;
            _frameCamPos = camPos;
            _frameShadows = shadows;
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(10);
                Rlgl.EnableTexture(_shadowDepth);
                Rlgl.ActiveTextureSlot(0);
            }
            DrawOpaque();
            if (cam.Clear == CameraClear.Sky)
            {
                // The sky after the opaque world, behind it: only the pixels the world left get shaded, and the
                // first shadowed draw does not wait for the CPU renderer to fill the sky first.
                Raylib.EndMode3D();
                DrawSky(cam, lighting, width, height);
                Raylib.BeginMode3D(rcam);
                Rlgl.SetCullFace(CullFront);
            }
            if (FlushAfterOpaque) { Rlgl.DrawRenderBatchActive(); GlInfo.Flush(); }
            DrawBlend();
            var right = Flip(cam.Transform.Right);
            var up = Flip(cam.Transform.Up);
            DrawBillboards(world, right, up, camPos);
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(10);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
            Rlgl.SetCullFace(CullBack);
            Raylib.EndMode3D();
        }
    }

    private void DrawSky(ECamera cam, SceneLighting l, int w, int h)
    {
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        float horizon;
        if (flat.LengthSquared() < 1e-6f) horizon = fwd.Y > 0 ? h * 2f : -h;
        else
        {
            var p = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
            horizon = h - p.Y; // screen rows count from the top
        }
        int hy = (int)Math.Clamp(horizon, -1, h + 1);
        var top = ToR(l.SkyTop); var mid = ToR(l.SkyHorizon); var bottom = ToR(l.SkyBottom);
        // Below the horizon the ground usually covers the view: the clear's colour is enough there (and cheap).
        // The gradients lie on the far plane with the depth test on, so they fill only what nothing covers.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        if (hy > 0) FarGradient(0, hy, w, top, mid);
        int band = Math.Min(h, hy + h / 12);
        if (band > Math.Max(0, hy)) FarGradient(Math.Max(0, hy), band, w, mid, bottom);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>A full-width band of rows y0 to y1 fading from <paramref name="a"/> to <paramref name="b"/>, at depth 1.</summary>
    private static void FarGradient(int y0, int y1, int w, RColor a, RColor b)
    {
        const float Far = -1f; // raylib's screen projection maps z -1 to the far end of the depth range
        Rlgl.Color4ub(a.R, a.G, a.B, a.A); Rlgl.Vertex3f(0, y0, Far);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A); Rlgl.Vertex3f(0, y1, Far);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A); Rlgl.Vertex3f(w, y1, Far);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A); Rlgl.Vertex3f(w, y0, Far);
    }

    private void GatherLights(RenderWorld world, Vector3 camPos)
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
            // Keep the strongest nearby lights: brightness over distance beyond their reach.
            var pos = l.Transform.Position;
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
            _lightReach[slot] = new Vector4(pos, MathF.Max(0.01f, l.Range));
            (_lightBoxMin[slot], _lightBoxMax[slot]) = l.Kind == LightKind.Spot
                ? ConeBox(pos, l.Transform.Forward, MathF.Max(0.01f, l.Range), Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathX.Deg2Rad)
                : (pos - new Vector3(MathF.Max(0.01f, l.Range)), pos + new Vector3(MathF.Max(0.01f, l.Range)));
            var c = l.Color;
            var dir = Flip(l.Transform.Forward);
            _lightPos[slot] = new Vector4(Flip(pos), MathF.Max(0.01f, l.Range));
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

    private void Gather(RenderWorld world, Vector3 camPos)
    {
        _opaqueCount = 0;
        _blendCount = 0;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr || !mr.Visible || mr.Mesh == null) continue;
            if (!_gpu.TryGet(mr.Mesh, out var gpu)) continue;
            var t = mr.Transform;
            var toWorld = t.LocalToWorld;
            var (centre, radius) = Bounds(mr.Mesh, toWorld, t.LossyScale);
            var (boxMin, boxMax) = WorldBox(mr.Mesh, toWorld);
            var item = new DrawItem
            {
                Renderer = mr,
                Gpu = gpu,
                Model = Matrix4x4.Transpose(toWorld * FlipZ),
                LightMask = LightsReaching(boxMin, boxMax),
                Centre = centre,
                Radius = radius,
                BoxMin = boxMin,
                BoxMax = boxMax,
            };
            var mat = mr.Material;
            if (mat != null && mat.Blend != BlendMode.Opaque)
            {
                item.Distance = Vector3.DistanceSquared(t.Position, camPos);
                if (_blendCount == _blend.Length) Array.Resize(ref _blend, _blend.Length * 2);
                _blend[_blendCount++] = item;
            }
            else
            {
                item.Key = ((long)RuntimeHelpers.GetHashCode(mr.Mesh) << 32) | (uint)(mat == null ? 0 : RuntimeHelpers.GetHashCode(mat));
                if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
                _opaque[_opaqueCount++] = item;
            }
        }
        Array.Sort(_opaque, 0, _opaqueCount, KeyComparer.Instance);
        Array.Sort(_blend, 0, _blendCount, FarToNear.Instance);
    }

    /// <summary>
    /// Whether to redraw the shadow map this frame. On a CPU renderer the shadow pass is a large share of the frame,
    /// so it is redrawn every other frame, and at once when the shadowed area had to move or the sun turned; a
    /// moving caster's shadow may trail by one frame.
    /// </summary>
    private bool ShadowMapDue(Vector3 camPos, Vector3 camFwd)
    {
        // The shadowed area follows the view: a square around a point ahead of the camera, snapped to a 1 m grid.
        var ahead = camPos + new Vector3(camFwd.X, 0, camFwd.Z) * 18f;
        var focus = new Vector3(MathF.Round(ahead.X), MathF.Round(ahead.Y), MathF.Round(ahead.Z));
        bool moved = Vector3.DistanceSquared(focus, _shadowFocus) > 0.5f || Vector3.DistanceSquared(_sunDir, _shadowSun) > 1e-6f;
        _shadowAge++;
        if (!moved && _shadowAge < 2 && _shadowDrawn) return false;
        _shadowFocus = focus;
        _shadowSun = _sunDir;
        _shadowAge = 0;
        _shadowDrawn = true;
        return true;
    }

    /// <summary>A bounding sphere around a mesh placed by <paramref name="world"/>.</summary>
    private static (Vector3 Centre, float Radius) Bounds(RampRider.Engine.Rendering.Mesh mesh, Matrix4x4 world, Vector3 scale)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return (centre, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * s);
    }

    /// <summary>
    /// Whether an object goes into the shadow map: shadow casters, except small ones far from the shadowed area's
    /// centre, whose shadows the fog and the map's texels would blur away anyway.
    /// </summary>
    private bool CastsShadowNow(in DrawItem item)
    {
        if (!item.Renderer.CastShadow) return false;
        if (item.Radius >= SmallCaster) return true;
        var d = item.Centre - _shadowFocusWorld;
        return d.X * d.X + d.Z * d.Z <= SmallCasterReach * SmallCasterReach;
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

    private void RenderShadowMap(Vector3 focus)
    {
        _shadowFocusWorld = focus;
        var sunDirWorld = new Vector3(_sunDir.X, _sunDir.Y, -_sunDir.Z);
        var eye = focus - sunDirWorld * 80f;
        var up = MathF.Abs(sunDirWorld.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var lightCam = new Camera3D(Flip(eye), Flip(focus), Flip(up), 70f, CameraProjection.Orthographic);

        var rt = new RenderTexture2D { Id = _shadowFbo, Texture = new Texture2D { Width = ShadowSize, Height = ShadowSize }, Depth = new Texture2D { Id = _shadowDepth, Width = ShadowSize, Height = ShadowSize } };
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(RColor.White);
        Rlgl.SetClipPlanes(1f, 200f);
        Raylib.BeginMode3D(lightCam);
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        _lightVP = Raymath.MatrixMultiply(view, proj);
        Rlgl.SetCullFace(CullBack); // the engine's front faces are culled here: fewer self-shadow streaks on lit sides
        for (int start = 0; start < _opaqueCount;)
        {
            int end = RunEnd(start);
            if (end - start >= MinInstances) DrawInstanced(start, end, _depthMatInstanced, castersOnly: true);
            else
                for (int i = start; i < end; i++)
                    if (CastsShadowNow(_opaque[i])) { Raylib.DrawMesh(_opaque[i].Gpu, _depthMat, _opaque[i].Model); DrawCalls++; }
            start = end;
        }
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private int RunEnd(int start)
    {
        var a = _opaque[start].Renderer;
        int end = start + 1;
        while (end < _opaqueCount && ReferenceEquals(_opaque[end].Renderer.Mesh, a.Mesh) && ReferenceEquals(_opaque[end].Renderer.Material, a.Material)) end++;
        return end;
    }

    private void SetFrameUniforms(ref LitProgram p, SceneLighting l, Vector3 camPos, bool shadows)
    {
        var s = p.Shader;
        Raylib.SetShaderValue(s, p.ViewPos, Flip(camPos), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.SunDir, _sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.SunColor, _sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.AmbSky, V3(l.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.AmbGround, V3(l.AmbientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogColor, V3(l.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogParams, new Vector3(l.FogStart, l.FogEnd, l.FogEnabled ? 1f : 0f), ShaderUniformDataType.Vec3);
        p.UploadedMask = -1; // lights are uploaded per draw, for the lights that reach it
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(s, p.LightVP, _lightVP);
            Raylib.SetShaderValue(s, p.ShadowMap, 10, ShaderUniformDataType.Int);
        }
    }

    private void SetMaterial(ref LitProgram p, EMaterial? m)
    {
        var tex = m?.Texture != null ? _gpu.Get(m.Texture) : _gpu.White;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToR(m?.Color ?? EColor.White);
        var s = p.Shader;
        Raylib.SetShaderValue(s, p.UvOffset, m?.TextureOffset ?? Vector2.Zero, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, p.UvScale, m?.TextureScale ?? Vector2.One, ShaderUniformDataType.Vec2);
        var e = m?.Emission ?? EColor.Black;
        Raylib.SetShaderValue(s, p.Emission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Unlit, m is { Unlit: true } ? 1 : 0, ShaderUniformDataType.Int);
        if (m is { DoubleSided: true }) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    private void DrawOpaque()
    {
        for (int start = 0; start < _opaqueCount;)
        {
            int end = RunEnd(start);
            var mat = _opaque[start].Renderer.Material;
            if (end - start >= MinInstances)
            {
                int mask = 0;
                for (int i = start; i < end; i++) mask |= _opaque[i].LightMask;
                ref var p = ref Program(true, mask != 0);
                SetMaterial(ref p, mat);
                UseLights(ref p, mask);
                DrawInstanced(start, end, p.Material, castersOnly: false);
            }
            else
            {
                for (int i = start; i < end; i++)
                {
                    ref var p = ref Program(false, _opaque[i].LightMask != 0);
                    SetMaterial(ref p, mat);
                    UseLights(ref p, _opaque[i].LightMask);
                    Raylib.DrawMesh(_opaque[i].Gpu, p.Material, _opaque[i].Model);
                    DrawCalls++;
                }
            }
            start = end;
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawInstanced(int start, int end, RMaterial material, bool castersOnly)
    {
        int n = 0;
        if (_instances.Length < end - start) _instances = new Matrix4x4[Math.Max(end - start, _instances.Length * 2)];
        for (int i = start; i < end; i++)
        {
            if (castersOnly && !CastsShadowNow(_opaque[i])) continue;
            // Instance buffers hold column-major matrices: raylib's layout transposed, which is the engine's own.
            _instances[n++] = Matrix4x4.Transpose(_opaque[i].Model);
        }
        if (n == 0) return;
        fixed (Matrix4x4* m = _instances) DrawInstancedRaw(_opaque[start].Gpu, material, m, n);
        DrawCalls++;
    }

    /// <summary>
    /// An instanced draw through rlgl with instance buffers kept from frame to frame. raylib's own instanced draw
    /// creates and deletes a buffer per call, and deleting a buffer the CPU renderer still has queued makes it
    /// finish all queued drawing first; a ring of buffers, each reused a frame later, avoids that wait.
    /// </summary>
    private void DrawInstancedRaw(RMesh mesh, RMaterial material, Matrix4x4* transforms, int count)
    {
        Rlgl.DrawRenderBatchActive();
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        var col = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var colour = new Vector4(col.R / 255f, col.G / 255f, col.B / 255f, col.A / 255f);
        int colLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colLoc >= 0) Rlgl.SetUniform(colLoc, &colour, (int)ShaderUniformDataType.Vec4, 1);
        int mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var tex = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id != 0 ? tex.Id : _gpu.White.Id);
        int texLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        int zero = 0;
        if (texLoc >= 0) Rlgl.SetUniform(texLoc, &zero, (int)ShaderUniformDataType.Int, 1);

        ref var slot = ref _instanceBuffers[_instanceNext];
        _instanceNext = (_instanceNext + 1) % _instanceBuffers.Length;
        int bytes = count * sizeof(Matrix4x4);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (slot.Id == 0 || slot.Bytes < bytes)
        {
            if (slot.Id != 0) Rlgl.UnloadVertexBuffer(slot.Id);
            slot.Bytes = Math.Max(bytes, 64 * 256);
            slot.Id = Rlgl.LoadVertexBuffer(null, slot.Bytes, true);
        }
        Rlgl.EnableVertexBuffer(slot.Id);
        Rlgl.UpdateVertexBuffer(slot.Id, transforms, bytes, 0);
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.EnableVertexAttribute(InstanceLocation + k);
            Rlgl.SetVertexAttribute(InstanceLocation + k, 4, 0x1406 /* GL_FLOAT */, false, sizeof(Matrix4x4), (int)(k * 16));
            RlglExtra.SetVertexAttributeDivisor(InstanceLocation + k, 1);
        }
        RlglExtra.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawBlend()
    {
        if (_blendCount == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _blendCount; i++)
        {
            var mat = _blend[i].Renderer.Material;
            Raylib.BeginBlendMode(mat!.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            ref var p = ref Program(false, _blend[i].LightMask != 0);
            SetMaterial(ref p, mat);
            UseLights(ref p, _blend[i].LightMask);
            Raylib.DrawMesh(_blend[i].Gpu, p.Material, _blend[i].Model);
            DrawCalls++;
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBillboards(RenderWorld world, Vector3 right, Vector3 up, Vector3 camPos)
    {
        var list = world.Renderers;
        // rlgl batches quads and draws them later: flush before every depth-state change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case ParticleSystem ps when ps.Visible && ps.ParticleCount > 0: DrawParticles(ps, right, up); break;
                case SpriteRenderer sr when sr.Visible && sr.Sprite != null: DrawSprite(sr, right, up); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is WorldText wt && wt.Visible && !string.IsNullOrEmpty(wt.Text)) DrawWorldText(wt, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        Raylib.BeginBlendMode(ps.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_dot.Id); // after Begin: a new draw call starts untextured
        var parts = ps.Particles;
        float endFactor = ps.EndSizeFactor;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            float life = p.Life01;
            float size = p.Size * (1f + (endFactor - 1f) * life) * 0.5f;
            float a = p.Color.A * (ps.FadeOut ? (1f - life) * MathF.Min(1f, life * 8f + 0.2f) : 1f);
            var c = p.Color;
            Rlgl.Color4ub(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(a));
            var centre = Flip(p.Position);
            var r = right * size; var u = up * size;
            Quad(centre - r - u, centre - r + u, centre + r + u, centre + r - u, 0, 0, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private void DrawSprite(SpriteRenderer sr, Vector3 right, Vector3 up)
    {
        var sp = sr.Sprite!;
        var tex = _gpu.Get(sp.Texture);
        float w = sp.Width / sp.PixelsPerUnit, h = sp.Height / sp.PixelsPerUnit;
        float x0 = -sp.Pivot.X * w, y0 = -sp.Pivot.Y * h;
        float u0 = (float)sp.X / sp.Texture.Width, v0 = (float)sp.Y / sp.Texture.Height;
        float u1 = (float)(sp.X + sp.Width) / sp.Texture.Width, v1 = (float)(sp.Y + sp.Height) / sp.Texture.Height;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        Vector3 bl, tl, tr, br;
        if (sr.FaceCamera)
        {
            var c = Flip(sr.Transform.Position);
            var s = sr.Transform.LossyScale;
            var r = right * s.X; var u = up * s.Y;
            bl = c + r * x0 + u * y0; tl = c + r * x0 + u * (y0 + h); tr = c + r * (x0 + w) + u * (y0 + h); br = c + r * (x0 + w) + u * y0;
        }
        else
        {
            var m = sr.Transform.LocalToWorld;
            bl = Flip(Vector3.Transform(new Vector3(x0, y0, 0), m)); tl = Flip(Vector3.Transform(new Vector3(x0, y0 + h, 0), m));
            tr = Flip(Vector3.Transform(new Vector3(x0 + w, y0 + h, 0), m)); br = Flip(Vector3.Transform(new Vector3(x0 + w, y0, 0), m));
        }
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id); // after Begin: a new draw call starts untextured
        var col = sr.Color;
        Rlgl.Color4ub(EColor.ToByte(col.R), EColor.ToByte(col.G), EColor.ToByte(col.B), EColor.ToByte(col.A));
        Quad(bl, tl, tr, br, u0, v0, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private void DrawWorldText(WorldText wt, Vector3 right, Vector3 up)
    {
        var font = _font.Font;
        float size = wt.CharacterSize * wt.Transform.LossyScale.Y;
        float scale = size / font.BaseSize;
        var text = wt.Text;
        // One line only for 3D texts; alignment moves the run relative to the object's position.
        int end = text.IndexOf('\n');
        if (end < 0) end = text.Length;
        float width = _font.Measure(text, 0, end, size);
        float ox = wt.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => -width,
            _ => -width * 0.5f,
        };
        float oy = wt.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => size,
            _ => size * 0.5f,
        };
        var origin = Flip(wt.Transform.Position);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(font.Texture.Id); // after Begin: a new draw call starts untextured
        if (wt.Outline)
        {
            float o = size * 0.05f;
            var oc = wt.OutlineColor;
            for (int k = 0; k < 4; k++)
            {
                var off = right * (k < 2 ? (k == 0 ? -o : o) : 0) + up * (k >= 2 ? (k == 2 ? -o : o) : 0);
                Glyphs(text, end, origin + off - up * 0.0f, right, up, ox, oy, scale, oc, 0.002f * size);
            }
        }
        Glyphs(text, end, origin, right, up, ox, oy, scale, wt.Color, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private void Glyphs(string text, int end, Vector3 origin, Vector3 right, Vector3 up, float ox, float oy, float scale, EColor c, float push)
    {
        var font = _font.Font;
        float tw = font.Texture.Width, th = font.Texture.Height;
        Rlgl.Color4ub(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));
        float x = ox;
        int pad = font.GlyphPadding;
        for (int i = 0; i < end; i++)
        {
            int cp = FontSet.NextCodepoint(text, ref i);
            int gi = _font.GlyphIndex(cp);
            var g = font.Glyphs[gi];
            var rec = font.Recs[gi];
            if (cp != ' ')
            {
                float gx = x + (g.OffsetX - pad) * scale;
                float gy = oy - (g.OffsetY - pad) * scale; // top of the glyph, downwards from the run's top
                float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                var tl = origin + right * gx + up * gy;
                var tr = tl + right * gw;
                var bl = tl - up * gh;
                var br = tr - up * gh;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Quad(bl, tl, tr, br, u0, v0, u1, v1);
            }
            float adv = g.AdvanceX != 0 ? g.AdvanceX : rec.Width;
            x += adv * scale;
        }
    }

    /// <summary>A textured quad: bl, tl, tr, br with texture coordinates (u0, v0) at the top-left... given per corner.</summary>
    private static void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Vector3 V3(EColor c) => new(c.R, c.G, c.B);
    internal static RColor ToR(EColor c) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));

    public void Dispose()
    {
        for (int i = 0; i < _programs.Length; i++)
            if (_programs[i].Shader.Id != 0) { Raylib.UnloadShader(_programs[i].Shader); _programs[i] = default; }
        if (_depth.Id != 0) Raylib.UnloadShader(_depth);
        if (_depthInstanced.Id != 0) Raylib.UnloadShader(_depthInstanced);
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowDepth != 0) Rlgl.UnloadTexture(_shadowDepth);
        _depth = default; _depthInstanced = default;
        _shadowFbo = 0; _shadowDepth = 0; _shadowReady = false;
        for (int i = 0; i < _instanceBuffers.Length; i++)
            if (_instanceBuffers[i].Id != 0) { Rlgl.UnloadVertexBuffer(_instanceBuffers[i].Id); _instanceBuffers[i] = default; }
    }
}
